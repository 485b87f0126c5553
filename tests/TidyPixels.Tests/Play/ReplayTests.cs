/*
 * Plays whole levels through a running test game to check when finishing one counts. A replay must
 * leave the store exactly as it was and lead back to the saved level, while an ordinary level
 * enters the gallery only after NEXT has stored the payment. Both tests auto-play to the finish
 * screen, check the state there, then let the same player go on until a scene load shows that NEXT
 * was pressed.
 */
using System.Text.Json;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class ReplayTests
{
    [Fact]
    public void A_replay_pays_nothing_moves_no_progress_and_next_goes_back_to_the_saved_level()
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Level, 40);
        store.SetInt(SaveKeys.Money, 500);
        store.SetInt(SaveKeys.Ftue, 1);
        // ToDictionary makes a separate copy, so later writes to the store cannot change what it
        // is compared with.
        var before = store.Values.ToDictionary();
        using var game = TestGame.Start(store: store, options: new GameSceneOptions { Level = 1, Replay = true });
        // Lines logged while the game starts are skipped below; only those from the replay itself
        // are searched.
        int eventsBefore = game.Analytics.Lines.Count;

        game.Run(1.2);
        Assert.True(game.Get<GameManager>().Replay is not null);
        Assert.Equal(1, game.Get<GameManager>().Level);
        game.Tap(game.Get<UI>().StartButton);
        var player = game.AutoPlayUntil(() => game.Game.FinishShown, 200, "finish screen");
        var finish = game.Get<UI>().FinishPanel;
        Assert.Equal(0, finish.Reward);
        Assert.Equal("WELL PLAYED!", game.Engine.Find("Reward Text")!.Require<UIText>().Text);
        // The load count is read before NEXT, so any later load ends the wait.
        int loads = game.Engine.Scenes.Loads;
        game.AutoPlayUntil(() => game.Engine.Scenes.Loads > loads, 20, "NEXT pressed", player);

        Assert.Equal(before, store.Values.ToDictionary());
        // A replay is not the player's progression: analytics heard of no level start, stage or completion.
        Assert.DoesNotContain(game.Analytics.Lines.Skip(eventsBefore), l => l.Contains("Level", StringComparison.Ordinal) || l.StartsWith("progression", StringComparison.Ordinal));
        game.Step();
        // The replay option holds for one round only: after the load the manager has no replay and
        // takes level 40 from the save.
        Assert.False(game.Get<GameManager>().Replay is not null);
        Assert.Equal(40, game.Get<GameManager>().Level);
    }

    [Fact]
    public void A_finished_level_enters_the_gallery_only_once_next_has_paid_and_saved_it()
    {
        // Declared before the game, so it is disposed after it and the folder outlives the running
        // game.
        using var data = new TempFolder();
        var gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null);
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Level, 3);
        store.SetInt(SaveKeys.Ftue, 1);
        using var game = TestGame.Start(store: store, options: new GameSceneOptions { Gallery = gallery });
        game.Run(1.2);
        game.Tap(game.Get<UI>().StartButton);
        var player = game.AutoPlayUntil(() => game.Game.FinishShown, 200, "finish screen");

        // Revealed but not paid: a quit here plays level 3 again, so the gallery must not offer it yet.
        Assert.False(gallery.IsFinished(3, store.GetInt(SaveKeys.Level)));
        Assert.False(File.Exists(data.File(Gallery.FileName)));
        // The level pays: its coin shows beside the reward.
        Assert.True(game.Engine.Find("Reward Coin")!.ActiveInHierarchy);

        int loads = game.Engine.Scenes.Loads;
        game.AutoPlayUntil(() => game.Engine.Scenes.Loads > loads, 20, "NEXT pressed", player);
        Assert.Equal(4, store.GetInt(SaveKeys.Level));
        // The second argument is the saved level: level 3 was not finished while that was 3, and
        // is now that it is 4.
        Assert.True(gallery.IsFinished(3, 4));
        Assert.Contains("3", File.ReadAllText(data.File(Gallery.FileName)));
    }
}
