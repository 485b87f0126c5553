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
        var before = store.Values.ToDictionary();
        using var game = TestGame.Start(store: store, options: new GameSceneOptions { Level = 1, Replay = true });

        game.Run(1.2);
        Assert.True(game.Get<GameManager>().Replay is not null);
        Assert.Equal(1, game.Get<GameManager>().Level);
        game.Tap(game.Get<UI>().StartButton);
        var player = game.AutoPlayUntil(() => game.Game.FinishShown, 200, "finish screen");
        var finish = game.Get<UI>().FinishPanel;
        Assert.Equal(0, finish.Reward);
        Assert.Equal("WELL PLAYED!", game.Engine.Find("Reward Text")!.Require<UIText>().Text);
        int loads = game.Engine.Scenes.Loads;
        game.AutoPlayUntil(() => game.Engine.Scenes.Loads > loads, 20, "NEXT pressed", player);

        Assert.Equal(before, store.Values.ToDictionary());
        game.Step();
        Assert.False(game.Get<GameManager>().Replay is not null);
        Assert.Equal(40, game.Get<GameManager>().Level);
    }
}
