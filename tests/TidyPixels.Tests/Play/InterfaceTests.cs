/*
 * Plays levels through TestGame and checks what the player sees and what the game leaves behind:
 * texts, hints, praise, rewards, saved values and analytics lines. A test first fills the store or
 * picks the board, because the game reads them as it starts, then moves the game on by frames,
 * seconds or an automatic player until a condition holds. It then looks objects up by name or type
 * and compares their state. The games are disposed with their test, so tests share no state.
 * Timing matters: many checks follow a short run that lets a scene, hint or panel react first.
 */
using System.Text.Json;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Play;

public class InterfaceTests
{
    private static bool FinishShown(TestGame game) => game.Game.FinishShown;

    [Fact]
    public void Every_word_on_screen_spells_color_one_way()
    {
        // Declared first, so disposed last: the folder outlives the game whose gallery is opened
        // in it.
        using var folder = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        // Set after the defaults so that they can't overwrite it. With this at 1 the game waits at
        // the start menu, which the first wait below relies on.
        store.SetInt(SaveKeys.Ftue, 1);
        using var game = TestGame.Start(store: store, options: new GameSceneOptions { Gallery = Gallery.Open(folder.Path, NullLog.Instance, TextWriter.Null) });
        var seen = new List<string>();
        // Adds to one list and never clears it, so the checks at the end cover the start menu and
        // the three screens opened after it.
        void Read() => seen.AddRange(game.Engine.FindAll<UIText>().Select(t => t.Text));

        // The level scene holds the start menu, the key legend, the pause panel and the hints, shown or not.
        game.RunUntil(() => game.Find<UI>()?.StartMenuShown == true, 10, "start menu");
        Read();
        foreach (var open in new Action[] { () => game.Game.GameRun.OpenEditor(fresh: true), game.Game.GameRun.OpenGallery, game.Game.GameRun.OpenShop })
        {
            game.Call(open);
            game.Run(0.5);
            Read();
        }
        // These three finds also guard the last check: on an empty list, or one missing these
        // texts, a search for a forbidden spelling would prove nothing.
        Assert.Contains("Color aid", seen);
        Assert.Contains(seen, t => t.Contains("Color: 1-0", StringComparison.Ordinal));
        Assert.Contains(seen, t => t.Contains("1-0 colors", StringComparison.Ordinal));
        // Case is ignored so that a capitalised word at the start of a label is caught too.
        Assert.DoesNotContain(seen, t => t.Contains("colour", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_new_player_plays_level_one_to_the_next_level_with_reports_and_saves_on_disk()
    {
        using var folder = new TempFolder();
        var log = new CapturedLog();
        var store = JsonFileStore.Open(folder.Path, log);
        using var analytics = new JsonlAnalytics(folder.Path, log);
        // A key of 32 capitals is accepted, as the single attribution_connect line counted below
        // shows; the refused forms have their own test.
        var services = new AnalyticsServices { AppEvents = analytics, GameAnalytics = analytics, Attribution = analytics, AttributionKey = new string('A', 32) };
        // The game is disposed at the end of this block, before its files are read. The analytics
        // object lives until the method ends, so its lines have to be readable while it is still
        // open.
        using (var game = TestGame.Start(store: store, analytics: services))
        {
            var player = game.AutoPlayUntil(() => FinishShown(game), 200, "finish screen");
            // The same player is handed on, so it carries on from the finish screen into the next
            // level.
            game.AutoPlayUntil(() => game.Engine.Scenes.Loads == 3, 20, "next level loaded", player);

            // The second level: a returning player waits at the start menu until start is pressed.
            game.Run(3);
            // The automatic player has stopped and nothing was pressed in those seconds, so a
            // level not yet running shows that the game waits for the button.
            Assert.Equal(2, game.Get<GameManager>().Level);
            Assert.False(game.Get<GameManager>().IsGame);
            Assert.Equal("Level 2", game.Engine.Find("Level Text")!.Require<UIText>().Text);
            game.Tap(game.Get<UI>().StartButton);
            Assert.True(game.Get<GameManager>().IsGame);
        }

        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder.File("prefs.json")))!;
        Assert.Equal(2, saved["Level"]);
        Assert.Equal(1, saved["FTUE"]);
        // The reward is 10 to 29 times the level, here 1, and this player began with no earlier
        // save.
        Assert.InRange(saved["Money"], 10, 29);

        var lines = File.ReadAllLines(folder.File("analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Turns a report into one short text: an app event Level_Start with Level_number 1 becomes
        // "Level_Start Level_number=1", a progression becomes "Start 1", and any other kind is
        // just its own name.
        string Describe(JsonElement e) => e.GetProperty("kind").GetString() switch
        {
            "app_event" => e.GetProperty("name").GetString() + " " + string.Join(",", e.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value}")),
            "progression" => e.GetProperty("status").GetString() + " " + e.GetProperty("progression").GetString(),
            var k => k!,
        };
        // Only known housekeeping kinds are dropped. A kind nobody expected stays in the list and
        // fails the comparison, which checks order and number as well as content.
        var events = lines.Select(Describe).Where(d => !d.StartsWith("app_", StringComparison.Ordinal) && d != "analytics_init" && d != "attribution_connect").ToList();
        Assert.Equal(new[]
        {
            "Level_Start Level_number=1", "Start 1",
            "LevelStageComplete Level_number=1,MiniGame Complete=0",
            "LevelStageComplete Level_number=1,MiniGame Complete=1",
            "LevelStageComplete Level_number=1,MiniGame Complete=2",
            "LevelStageComplete Level_number=1,MiniGame Complete=3",
            "Level_Complete Level_number=1", "Complete 1",
            "Level_Start Level_number=2", "Start 2",
        }, events);
        Assert.All(lines.Where(l => l.GetProperty("kind").GetString() == "app_event"), l => Assert.Equal(0, l.GetProperty("valueToSum").GetDouble()));
        Assert.Equal(1, lines.Count(l => l.GetProperty("kind").GetString() == "attribution_connect"));
        // The key is handed to the analytics but must not reach the file.
        Assert.DoesNotContain(new string('A', 32), File.ReadAllText(folder.File("analytics.jsonl")));
    }

    [Fact]
    public void The_finish_pays_a_reward_of_10_to_29_times_the_level_and_the_next_button_saves_it_once()
    {
        var store = new MemoryStore();
        // A level above 1 and money above 0 make both the multiplying and the adding visible: a
        // draw of 15 pays 15 × 7 = 105 and leaves 405.
        store.SetInt("Level", 7);
        store.SetInt("Money", 300);
        store.SetInt("FTUE", 1);
        store.SetInt("Vibrate", 1);
        using var game = TestGame.Start(store: store, seed: 11);
        var player = game.AutoPlayUntil(() => FinishShown(game), 300, "finish screen");
        var panel = game.Get<UI>().FinishPanel;
        // The remainder is checked first because whole-number division would hide it: 75 / 7 gives
        // 10 and would pass the range.
        Assert.Equal(0, panel.Reward % 7);
        Assert.InRange(panel.Reward / 7, 10, 29);
        Assert.Equal($"REWARD: {panel.Reward}$", game.Engine.Find("Reward Text")!.Require<UIText>().Text);
        Assert.Equal($"REWARD: {panel.Reward}$", game.Engine.Find("Reward Text Shadow")!.Require<UIText>().Text);
        Assert.True(game.Engine.Find("Rotate Pad")!.ActiveSelf);

        // Counted after the level is played, so that pulses from play don't mix with the one the
        // button gives.
        int pulses = game.Haptics.Pulses;
        game.Run(1.2);
        game.Call(() => panel.NextButtonClick());
        // The second click must change nothing: with a reward of 105 the money stays 405 rather
        // than 510, the level 8 rather than 9, and one pulse is added.
        game.Call(() => panel.NextButtonClick());
        Assert.Equal(300 + panel.Reward, store.GetInt("Money"));
        Assert.Equal(8, store.GetInt("Level"));
        Assert.Equal(pulses + 1, game.Haptics.Pulses);
        _ = player;
    }

    [Fact]
    public void Each_cleared_quarter_is_praised_with_its_own_draws_and_the_banner_goes_after_1_5_s()
    {
        using var game = TestGame.Start(seed: 4);
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true }, 1, "level built");
        var banner = game.Engine.Find("Praise Panel")!;
        var text = game.Engine.Find("Praise Text")!.Require<UIText>();
        var seen = new List<string>();
        game.AutoPlayUntil(() =>
        {
            // Runs again and again while the banner stays up, so only a change is noted: the list
            // alternates "shown" and "gone". The count is tested first because an empty list has
            // no last item.
            if (banner.ActiveSelf && (seen.Count == 0 || seen[^1] != "shown"))
            {
                seen.Add("shown");
                Assert.Contains(text.Text, game.Get<UI>().Praises);
            }
            else if (!banner.ActiveSelf && seen.Count > 0 && seen[^1] == "shown")
            {
                seen.Add("gone");
            }
            // One "gone" for each quarter, so the fourth means that all four praises came and
            // went.
            return seen.Count(s => s == "gone") == 4;
        }, 200, "four praises");
        Assert.Equal(new[] { 0f, 0f }, game.Get<UI>().Smiles.Select(s => s.Color.A));
    }

    [Fact]
    public void The_hints_ask_for_a_colour_then_for_the_tube_and_go_when_the_tube_works()
    {
        using var game = TestGame.Start();
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true }, 1, "level built");
        var choose = game.Engine.Find("Hint Choose Color")!;
        var clear = game.Engine.Find("Hint Clear Picture")!;
        game.Run(0.3);
        Assert.True(choose.ActiveSelf);
        Assert.Equal("Choose color", choose.Transform.GetChild(1).GameObject.Require<UIText>().Text);
        Assert.False(clear.ActiveSelf);
        // One player serves both waits below, so the second goes on from the colour the first one
        // picked.
        var player = new AutoPlayer(game.Engine, game.Pointer);
        game.AutoPlayUntil(() => game.Get<UI>().ActiveColorButton >= 0, 10, "a colour picked", player);
        Assert.False(choose.ActiveSelf);
        Assert.True(clear.ActiveSelf);
        Assert.Equal("Clear the picture", clear.Transform.GetChild(1).GameObject.Require<UIText>().Text);
        game.AutoPlayUntil(() => game.Get<TubeController>().IsWorking, 10, "tube working", player);
        Assert.False(clear.ActiveSelf);
    }

    /// <summary>
    /// A new player who holds the pad from the start has the tube working before any colour is picked: the
    /// swipe hint would ask for what is already done. And whatever hint is up as the picture is cleared, none
    /// (nor the hand) stays over the finish screen.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_hint_asks_for_the_tube_while_it_works_and_none_is_left_on_the_finish_screen(bool padHeldFromTheStart)
    {
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(8, 8, 2)), startup: false, level: 1);
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true }, 1, "level built");
        var clear = game.Engine.Find("Hint Clear Picture")!;
        var hints = new[] { game.Engine.Find("Hint Choose Color")!, clear, game.Engine.Find("Hint Hand")! };
        game.Run(0.3);
        if (padHeldFromTheStart)
        {
            // The pointer goes down here and is released only after the level is finished, so the
            // pad stays held while the palette picks its colour.
            var pad = game.ScreenPointOf(game.Engine.Find("Move Pad Look")!.Require<UIImage>());
            game.Pointer.MoveTo(pad.X, pad.Y);
            game.Pointer.Press();
            game.RunUntil(() => game.Get<TubeController>().IsWorking, 2, "tube working");
            // The palette picks a colour by itself a few seconds on; the pad is still held.
            game.RunUntil(() => game.Get<UI>().ActiveColorButton >= 0, 6, "a colour picked");
            // One more frame lets the hints respond to the colour just picked.
            game.Step();
            Assert.All(hints, h => Assert.False(h.ActiveSelf, $"{h.Name} shows while the tube works"));
        }
        else
        {
            game.Tap(game.Get<UI>().ColorButtons[0].Require<UIButton>());
            // This case needs the swipe hint up as clearing begins, to show that finishing takes
            // it away.
            Assert.True(clear.ActiveSelf);
        }
        game.SuckUntilFinished();
        game.Pointer.Release();
        // Checked on every one of 60 frames, so a hint that flashes up for a single frame fails
        // too.
        for (int f = 0; f < 60; f++)
        {
            game.Step();
            Assert.All(hints, h => Assert.False(h.ActiveSelf, $"frame {f}: {h.Name} shows on the finish screen"));
        }
    }

    [Fact]
    public void Attribution_connects_once_per_run_and_again_on_each_return_from_the_background()
    {
        using var game = TestGame.Start();
        game.Run(1);
        Assert.Single(game.Analytics.Lines, "attribution.connect");
        game.Engine.SetPaused(true);
        // Going to the background adds no connect; the second one comes from the return.
        Assert.Single(game.Analytics.Lines, "attribution.connect");
        game.Engine.SetPaused(false);
        Assert.Equal(2, game.Analytics.Lines.Count(l => l == "attribution.connect"));

        // A reloaded level brings a second attribution object: it leaves without connecting.
        game.Engine.Scenes.Load(GameScene.Name);
        game.Run(1);
        Assert.Equal(2, game.Analytics.Lines.Count(l => l == "attribution.connect"));
        Assert.Single(game.Engine.FindAll<AttributionInit>());
    }

    /// <summary>
    /// Each bad key breaks one thing: the first is absent, the second has the right 32 characters
    /// but small letters, the third has capitals but only 31 characters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234")]
    public void A_missing_or_malformed_attribution_key_means_no_connect(string? key)
    {
        using var game = TestGame.Start(attributionKey: key);
        // The test above sees its connect within the same second, so a missing line here is not
        // just a late one.
        game.Run(1);
        Assert.DoesNotContain("attribution.connect", game.Analytics.Lines);
    }

    [Fact]
    public void Without_the_start_up_object_no_app_event_is_sent_but_progressions_are()
    {
        using var game = TestGame.Start(startup: false);
        game.AutoPlayUntil(() => FinishShown(game), 200, "finish screen");
        Assert.DoesNotContain(game.Analytics.Lines, l => l.StartsWith("event ", StringComparison.Ordinal));
        // No store or level is given, and the progressions carry level 0; with the start-up object
        // a new player's first level is reported as 1.
        Assert.Contains("progression Start 0", game.Analytics.Lines);
        Assert.Contains("progression Complete 0", game.Analytics.Lines);
    }

    [Fact]
    public void A_second_press_on_start_while_it_slides_away_starts_nothing_more()
    {
        var store = new MemoryStore();
        store.SetInt("Level", 2);
        store.SetInt("FTUE", 1);
        using var game = TestGame.Start(store: store);
        game.Run(1.2);
        // Called directly, not tapped, so the second press reaches the handler even though the
        // button is moving.
        game.Call(() => game.Get<UI>().StartButtonClick());
        game.Run(0.15);
        game.Call(() => game.Get<UI>().StartButtonClick());
        // Starting the level logs this camera move, so a single line means a single start.
        Assert.Single(game.Lines, "Change camera state to LeftBottom");
    }
}
