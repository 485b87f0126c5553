/*
 * Plays a scripted game until AutoplayEnd reports that the demo may close, then reads the store to
 * see that the finished level was kept and its reward paid.
 */
using TidyPixels.Game;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Cli;

public class AutoplayEndTests
{
    [Fact]
    public void The_demo_window_closes_only_after_next_has_paid_and_kept_the_finished_level()
    {
        var content = Fixtures.Levels(Fixtures.Board(16, 16, colours: 2), Fixtures.Board(16, 16, colours: 2, seed: 3));
        using var game = TestGame.Start(content, level: 1, seed: 1);
        var end = new AutoplayEnd(1);
        var player = new AutoPlayer(game.Engine, game.Pointer);
        game.AutoPlayUntil(() => end.Reached(game.Engine, player), 600, "the demo's end", player);

        Assert.Equal(1, player.LevelsCompleted);
        // The store holds the next level to play, so finishing level 1 leaves 2.
        Assert.Equal(2, game.Store.GetInt(SaveKeys.Level));
        Assert.True(game.Store.GetInt(SaveKeys.Money) > 0, "the reward was not paid");
    }
}
