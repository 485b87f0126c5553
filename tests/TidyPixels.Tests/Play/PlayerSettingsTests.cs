using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public sealed class PlayerSettingsTests
{
    // The volumes, the music switch and the colour aid are newer than the first-run values: a save
    // without them plays with their defaults, and a value out of range is held within it.
    [Theory]
    [InlineData(null, null, null, null, 100, true, 60, false)]
    [InlineData(35, 0, 20, 1, 35, false, 20, true)]
    [InlineData(250, 7, -4, 2, 100, true, 0, false)]
    public void Settings_are_read_with_their_defaults_and_held_in_range(int? volume, int? music, int? musicVolume, int? aid,
        int wantVolume, bool wantMusic, int wantMusicVolume, bool wantAid)
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        if (volume is int v) store.SetInt(SaveKeys.Volume, v);
        if (music is int m) store.SetInt(SaveKeys.Music, m);
        if (musicVolume is int mv) store.SetInt(SaveKeys.MusicVolume, mv);
        if (aid is int a) store.SetInt(SaveKeys.ColourAid, a);

        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(16, 16)), startup: false, level: 1, store: store);
        game.Step();

        IPlayerSettings settings = game.Get<GameManager>();
        Assert.Equal((wantVolume, wantMusic, wantMusicVolume, wantAid), (settings.Volume, settings.Music, settings.MusicVolume, settings.ColourAid));
        Assert.True(settings.Sound);
    }
}
