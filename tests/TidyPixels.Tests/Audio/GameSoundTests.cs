using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Audio;

/// <summary>The game's sounds as the audio device hears them: played headless with the real clips' levels.</summary>
public class GameSoundTests
{
    private const float SourceVolume = 0.8f;

    private static bool FinishShown(TestGame game) => game.Game.FinishShown;

    /// <summary>A returning player's save (the start menu waits for START) with the given sound settings.</summary>
    private static MemoryStore Save(bool sound = true, int volume = 100, bool music = true, int musicVolume = 60)
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Ftue, 1);
        store.SetInt(SaveKeys.Sound, sound ? 1 : 0);
        store.SetInt(SaveKeys.Volume, volume);
        store.SetInt(SaveKeys.Music, music ? 1 : 0);
        store.SetInt(SaveKeys.MusicVolume, musicVolume);
        return store;
    }

    private static TestGame Start(MemoryStore store, int levels = 1) =>
        TestGame.Start(Fixtures.Levels(Enumerable.Repeat(Fixtures.Board(16, 16), levels).ToArray()), store: store,
            audio: new SilentAudio(contentDirectory: Fixtures.ContentFolder));

    /// <summary>Sucks up the quarter's targets, one a frame (no tube, so no plops), until the quarter is over.</summary>
    private static void ClearQuarter(TestGame game, QuarterState quarter) =>
        game.RunUntil(() =>
        {
            game.SuckOneTarget();
            return game.Get<LevelGenerator>().CurrentState != quarter || AllCleared(game);
        }, 60, $"quarter {quarter} cleared");

    private static bool AllCleared(TestGame game) => game.Get<LevelGenerator>().BlowedCubes == game.Get<LevelGenerator>().TotalCubes;

    [Theory]
    [InlineData(true, 100)]
    [InlineData(true, 40)]
    [InlineData(false, 100)]
    public void A_whole_level_plays_each_events_sound_in_order_at_the_players_volume_or_none_with_sound_off(bool sound, int volume)
    {
        using var game = Start(Save(sound, volume), levels: 2);
        var audio = game.Audio;
        game.Run(1.5);
        game.Tap(game.Button("Vibrate Button"));
        game.Run(0.3);
        game.Tap(game.Get<UI>().StartButton);
        double started = audio.Mixer.Time;
        var level = game.Get<LevelGenerator>();

        var expected = new List<string> { "click", "click" };
        for (int q = 0; q < 4; q++)
        {
            var quarter = (QuarterState)q;
            game.RunUntil(() => level.CurrentState == quarter, 5, $"quarter {quarter}");
            if (q == 1)
            {
                // The player picks this one (once the palette has laid out its buttons); the others are left to the palette.
                game.Run(0.5);
                game.Tap(game.Get<UI>().ColorButtons[1].Require<UIButton>());
                expected.Add("click");
            }
            else
            {
                expected.Add("autopick");
            }
            ClearQuarter(game, quarter);
            expected.AddRange(Enumerable.Repeat("colourdone", level.ColoursIn(quarter) - 1));
            expected.Add("praise");
        }
        expected.Add("reveal");
        game.RunUntil(() => FinishShown(game), 10, "finish screen");
        game.Run(1.2);
        game.Tap(game.Get<UI>().NextButton!);
        // NEXT pays the reward: its coins answer the press in place of a click, and ring on into the next level.
        expected.Add("coins");
        game.RunUntil(() => game.Find<GameManager>() is { Level: 2 }, 2, "next level");
        game.Run(2);
        // The next level's scene answers its own buttons.
        game.Tap(game.Get<UI>().StartButton);
        expected.Add("click");

        var heard = audio.Played.Select(p => p["Sounds/".Length..]).ToList();
        if (!sound)
        {
            Assert.Empty(heard);
            Assert.NotNull(audio.Music);
            return;
        }
        Assert.Equal(expected, heard);
        var decisions = audio.Mixer.Decisions;
        // Each asked for at the player's volume, and none lost in the mix, not even the reveal on the last praise.
        Assert.All(decisions, d => Assert.Equal(SourceVolume * volume / 100f, d.Volume, 4));
        Assert.All(decisions, d => Assert.True(d.Sounds, $"{d.Clip} at {d.Time:0.00} s: {d.Outcome}"));
        // The palette waits four seconds for the player before it picks.
        Assert.Equal(started + 4, decisions.First(d => d.Clip == "Sounds/autopick").Time, 1);
        var last = decisions.Where(d => d.Clip is "Sounds/praise" or "Sounds/reveal").TakeLast(2).ToList();
        Assert.Equal(last[0].Time, last[1].Time, 6);
    }

    [Fact]
    public void A_fast_sweep_through_a_whole_level_never_holds_more_than_three_plops_or_clips()
    {
        using var game = Start(Save());
        var audio = game.Audio;
        game.Run(1.5);
        game.Tap(game.Get<UI>().StartButton);
        var plop = audio.Load("Sounds/plop1");
        int most = 0;
        var player = new AutoPlayer(game.Engine, game.Pointer);
        while (!FinishShown(game))
        {
            Assert.True(game.Host.Time < 200, "the level was not finished in 200 s");
            player.BeforeFrame();
            game.Step();
            player.AfterFrame();
            most = Math.Max(most, audio.Mixer.Sounding(plop));
        }

        var plops = audio.Mixer.Decisions.Where(d => d.Clip.StartsWith("Sounds/plop", StringComparison.Ordinal)).ToList();
        Assert.Equal(AudioMixer.VoicesPerSound, most);
        // The sweep was fast enough to need the rule: some plops were dropped rather than stacked.
        Assert.Contains(plops, d => d.Outcome is MixOutcome.VoiceLimit or MixOutcome.TooSoon);
        Assert.InRange(MixerTests.Mix(audio.Mixer.Decisions, Fixtures.ContentFolder), 0.3f, AudioMixer.Ceiling);
    }

    [Fact]
    public void Any_button_by_pointer_or_shortcut_is_answered_by_one_sound_and_the_sound_switch_is_heard_only_when_on()
    {
        using var game = Start(Save());
        var audio = game.Audio;
        game.Run(1.5);
        int pressed = 0;
        UIButton plain = null!, replay = null!;
        game.Call(() =>
        {
            // Buttons another panel might add later: one that only acts, one that starts a picture.
            var canvas = game.Engine.Canvases[0].Transform;
            plain = AddButton(game.Engine, canvas, "Extra Button", new Vector3(300f, 0f, 0f), () => pressed++);
            replay = AddButton(game.Engine, canvas, "Replay Button", new Vector3(-300f, 0f, 0f), () => SoundController.Instance.PlayStart());
        });
        game.Step();

        game.Tap(plain);
        Assert.True(game.Engine.Ui.Activate(plain));
        game.Tap(replay);
        game.Tap(game.Button("Sound Button"));
        game.Tap(plain);
        game.Tap(game.Button("Sound Button"));

        Assert.Equal(3, pressed);
        // Sound off is silent at once, even for its own press; turned back on, its press is heard.
        Assert.Equal(new[] { "click", "click", "start", "click" }, audio.Played.Select(p => p["Sounds/".Length..]));
    }

    private static UIButton AddButton(Platform.Engine e, Transform parent, string name, Vector3 at, Action click)
    {
        var o = e.Create(name, parent);
        o.Transform.LocalPosition = at;
        var b = o.AddComponent<UIButton>();
        b.Size = new Vector2(160f, 160f);
        b.Click = click;
        return b;
    }

    /// <summary>Notes the music's volume every frame, across level loads, with the phase of the test it was in.</summary>
    private sealed class MusicWatch : Behaviour
    {
        private float _last;

        public string Phase { get; set; } = "";

        public List<(string Phase, float Step)> Steps { get; } = new();

        public float Most(string phase) => Steps.Where(s => s.Phase == phase).Max(s => s.Step);

        protected internal override void OnFrame()
        {
            float now = Engine.Audio.Music is null ? 0f : Engine.Audio.MusicVolume;
            Steps.Add((Phase, Math.Abs(now - _last)));
            _last = now;
        }
    }

    [Fact]
    public void Music_glides_between_screens_follows_its_own_switch_and_volume_at_once_and_plays_on_across_a_level_load()
    {
        using var game = Start(Save(musicVolume: 60), levels: 2);
        var audio = game.Audio;
        MusicWatch watch = null!;
        game.Call(() =>
        {
            watch = game.Engine.Create("Music Watch").AddComponent<MusicWatch>();
            watch.KeepAcrossScenes();
        });
        // As the pause panel does it: the scene's settings, taking effect at once.
        void Set(string key, int value) => game.Call(() =>
        {
            var settings = GameManager.Instance.Settings;
            if (key == SaveKeys.Music)
                settings.Music = value != 0;
            else
                settings.SetMusicVolume(value, save: true);
        });

        // The start menu: in from silence to the player's volume.
        watch.Phase = "menu";
        game.Run(2);
        var track = audio.Music;
        Assert.Equal("Sounds/music", track?.Name);
        Assert.Equal(0.6f, audio.MusicVolume, 3);

        watch.Phase = "play";
        game.Tap(game.Get<UI>().StartButton);
        game.Run(1.5);
        Assert.Equal(0.6f * SoundController.PlayMusicShare, audio.MusicVolume, 3);

        // The pause panel's changes: heard within a fifth of a second.
        watch.Phase = "player";
        Set(SaveKeys.MusicVolume, 20);
        game.Run(0.2);
        Assert.Equal(0.2f * SoundController.PlayMusicShare, audio.MusicVolume, 3);
        Set(SaveKeys.Music, 0);
        game.Run(0.2);
        Assert.Null(audio.Music);
        Assert.Equal(0f, audio.MusicGain);
        Set(SaveKeys.Music, 1);
        game.Run(0.2);
        Assert.Same(track, audio.Music);
        Assert.Equal(0.2f * SoundController.PlayMusicShare, audio.MusicVolume, 3);
        Assert.Equal(2, audio.MusicStarts);

        // Under play it holds; the finish screen brings it forward; the next level opens on its start menu at that level.
        watch.Phase = "clearing";
        for (int q = 0; q < 4; q++)
        {
            var quarter = (QuarterState)q;
            game.RunUntil(() => game.Get<LevelGenerator>().CurrentState == quarter && game.Get<UI>().ActiveColorButton >= 0, 5, $"quarter {quarter} picked");
            ClearQuarter(game, quarter);
        }
        watch.Phase = "finish";
        game.Run(5);
        Assert.True(FinishShown(game));
        Assert.Equal(0.2f, audio.MusicVolume, 3);
        watch.Phase = "next level";
        game.Tap(game.Get<UI>().NextButton!);
        game.Run(2);
        Assert.Equal(2, game.Get<GameManager>().Level);
        Assert.Same(track, audio.Music);
        Assert.Equal(2, audio.MusicStarts);
        Assert.Equal(0.2f, audio.MusicVolume, 3);

        // Every change is a glide: screens slowly, the player's own changes quickly, nothing in one jump.
        foreach (var phase in new[] { "menu", "play", "finish" })
            Assert.InRange(watch.Most(phase), 0.5f * SoundController.ScreenGlide / 60f, SoundController.ScreenGlide / 60f + 1e-4f);
        Assert.InRange(watch.Most("player"), 0.5f * SoundController.PlayerGlide / 60f, SoundController.PlayerGlide / 60f + 1e-4f);
        Assert.Equal(0f, watch.Most("clearing"));
        Assert.Equal(0f, watch.Most("next level"));
    }

    [Fact]
    public void The_music_waits_while_the_game_is_in_the_background()
    {
        using var game = Start(Save());
        game.Run(1);
        game.Engine.SetPaused(true);
        Assert.True(game.Audio.MusicPaused);
        game.Engine.SetPaused(false);
        Assert.False(game.Audio.MusicPaused);
        Assert.Equal(1, game.Audio.MusicStarts);
    }
}
