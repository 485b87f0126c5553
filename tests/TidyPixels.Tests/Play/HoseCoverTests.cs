using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>
/// The hose fades over a target by looking only at the board cells that can lie under it on screen:
/// played to the end, every frame gives the answer that looking at every target gives.
/// </summary>
public class HoseCoverTests
{
    [Theory]
    [InlineData(64, 64, 1080, 1920)]
    [InlineData(64, 44, 1920, 1080)]
    [InlineData(20, 40, 540, 960)]
    public void Looking_under_the_hose_only_finds_a_covered_target_whenever_looking_at_all_of_them_does(int w, int h, int screenW, int screenH)
    {
        using var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(w, h, colours: 4)), startup: false, screen: new FixedScreen(screenW, screenH));
        var player = new AutoPlayer(game.Engine, game.Pointer) { PickDelay = 0.2f };
        var look = game.Get<TubeController>().GameObject.Require<HoseLook>();
        var camera = game.Engine.MainCamera!;
        int covered = 0, clear = 0;
        double limit = game.Host.Time + 600;
        while (player.LevelsCompleted == 0)
        {
            Assert.True(game.Host.Time < limit, "the level was not finished");
            player.BeforeFrame();
            game.Step();
            player.AfterFrame();
            if (game.Find<LevelGenerator>() is not { IsBuilt: true })
                continue;
            var view = camera.ViewOn(game.Engine.Pointer.ScreenSize);
            bool everywhere = false, near = false;
            game.Call(() =>
            {
                everywhere = look.Covers(view, everyTarget: true);
                near = look.Covers(view, everyTarget: false);
            });
            Assert.True(everywhere == near, $"at {game.Host.Time:0.00} s the hose covers a target: {everywhere}, seen under it: {near}");
            if (everywhere)
                covered++;
            else
                clear++;
        }
        // Both answers come up often, so the cells looked at were put to the test.
        Assert.True(covered > 100 && clear > 100, $"{covered} frames covered, {clear} clear");
    }
}
