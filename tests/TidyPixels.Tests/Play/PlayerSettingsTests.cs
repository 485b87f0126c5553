/*
 * Checks how the player's settings are read from an in-memory store, changed, reported and saved.
 * Each test seeds the store with the first-run values, builds PlayerSettings over it and counts
 * Changed reports and store saves from there. Switches must save with the change itself, while
 * volumes report as they move and save only when told the slider was let go. A second
 * PlayerSettings over the same store shows what was really stored.
 */
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public sealed class PlayerSettingsTests
{
    private static MemoryStore FirstRun()
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        return store;
    }

    /// <summary>
    /// ColourAid is the fallback here and in Set, so a new switch needs its own arm in both or its
    /// test would exercise the colour aid instead.
    /// </summary>
    private static bool Get(PlayerSettings settings, string key) => key switch
    {
        SaveKeys.Sound => settings.Sound,
        SaveKeys.Vibrate => settings.Vibrate,
        SaveKeys.Music => settings.Music,
        _ => settings.ColourAid,
    };

    private static void Set(PlayerSettings settings, string key, bool on)
    {
        switch (key)
        {
            case SaveKeys.Sound:
                settings.Sound = on;
                break;
            case SaveKeys.Vibrate:
                settings.Vibrate = on;
                break;
            case SaveKeys.Music:
                settings.Music = on;
                break;
            default:
                settings.ColourAid = on;
                break;
        }
    }

    // The volumes, the music switch and the colour aid are newer than the first-run values: a save
    // without them plays with their defaults, and a value out of range is held within it. Sound is on
    // only for 1, music off only for 0.
    [Theory]
    [InlineData(null, null, null, null, null, true, 100, true, 60, false)]
    [InlineData(0, 35, 0, 20, 1, false, 35, false, 20, true)]
    [InlineData(2, 250, 7, -4, 2, false, 100, true, 0, false)]
    public void Settings_are_read_with_their_defaults_and_held_in_range(int? sound, int? volume, int? music, int? musicVolume, int? aid,
        bool wantSound, int wantVolume, bool wantMusic, int wantMusicVolume, bool wantAid)
    {
        var store = FirstRun();
        // A null leaves the key as the first-run seeding left it. In the third row sound 2 is off
        // because it is not 1, music 7 is on because it is not 0, and the volumes 250 and -4
        // become 100 and 0.
        if (sound is int s) store.SetInt(SaveKeys.Sound, s);
        if (volume is int v) store.SetInt(SaveKeys.Volume, v);
        if (music is int m) store.SetInt(SaveKeys.Music, m);
        if (musicVolume is int mv) store.SetInt(SaveKeys.MusicVolume, mv);
        if (aid is int a) store.SetInt(SaveKeys.ColourAid, a);

        var settings = new PlayerSettings(store);
        Assert.Equal((wantSound, wantVolume, wantMusic, wantMusicVolume, wantAid),
            (settings.Sound, settings.Volume, settings.Music, settings.MusicVolume, settings.ColourAid));
        // No row touches Vibrate, so it must still be on from the first-run values.
        Assert.True(settings.Vibrate);
    }

    [Theory]
    [InlineData(SaveKeys.Sound)]
    [InlineData(SaveKeys.Vibrate)]
    [InlineData(SaveKeys.Music)]
    [InlineData(SaveKeys.ColourAid)]
    public void A_switch_is_saved_the_moment_it_changes_and_reported_once(string key)
    {
        var store = FirstRun();
        var settings = new PlayerSettings(store);
        int reports = 0;
        settings.Changed += () => reports++;
        bool first = Get(settings, key);
        // The baseline is taken after seeding and construction, so only saves caused by the
        // setters count.
        int saves = store.Saves;

        Set(settings, key, !first);
        // Sound starts on, so its first change stores 0; the colour aid starts off, so its first
        // change stores 1.
        Assert.Equal((!first, !first ? 1 : 0, saves + 1, 1), (Get(settings, key), store.GetInt(key), store.Saves, reports));
        // Set to what it already is: nothing is written and nothing reported.
        Set(settings, key, !first);
        Assert.Equal((saves + 1, 1), (store.Saves, reports));
        Assert.Equal(!first, Get(new PlayerSettings(store), key));

        Set(settings, key, first);
        Assert.Equal((first, saves + 2, 2), (Get(new PlayerSettings(store), key), store.Saves, reports));
    }

    [Theory]
    [InlineData(SaveKeys.Volume)]
    [InlineData(SaveKeys.MusicVolume)]
    public void A_volume_is_applied_and_reported_while_its_slider_moves_and_saved_when_it_is_let_go(string key)
    {
        var store = FirstRun();
        var settings = new PlayerSettings(store);
        // The key picks both setter and getter, so one sequence covers both volumes.
        Action<int, bool> set = key == SaveKeys.Volume ? settings.SetVolume : settings.SetMusicVolume;
        Func<int> volume = key == SaveKeys.Volume ? () => settings.Volume : () => settings.MusicVolume;
        int reports = 0;
        settings.Changed += () => reports++;
        int saves = store.Saves;

        set(40, false);
        set(30, false);
        // The volumes start at 100 and 60, so 40 and 30 are two real changes: two reports, no
        // save.
        Assert.Equal((30, 2, saves), (volume(), reports, store.Saves));
        // Let go where it stands: saved, and no second report of the same value.
        set(30, true);
        Assert.Equal((30, 2, saves + 1), (store.GetInt(key), reports, store.Saves));

        // A step of the keys moves and saves in one go; the ends hold.
        set(250, true);
        Assert.Equal((100, 100, 3, saves + 2), (volume(), store.GetInt(key), reports, store.Saves));
        set(-10, true);
        // Fresh settings read the store, which shows the lower end was saved as well as applied.
        var read = new PlayerSettings(store);
        Assert.Equal((0, 0), (volume(), key == SaveKeys.Volume ? read.Volume : read.MusicVolume));
    }
}
