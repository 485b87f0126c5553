using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class TwoGamesTests
{
    [Fact]
    public void Two_games_stepped_in_turn_on_one_thread_each_play_their_own_level_to_the_end()
    {
        // Two boards of different sizes, so that a manager of one game seen by the other shows at once.
        var content = Fixtures.Levels(Fixtures.Board(16, 16, colours: 2), Fixtures.Board(24, 24, colours: 3, seed: 3));
        using var a = TestGame.Start(content, level: 1, seed: 1);
        using var b = TestGame.Start(content, level: 2, seed: 2);
        var playerA = new AutoPlayer(a.Engine, a.Pointer);
        var playerB = new AutoPlayer(b.Engine, b.Pointer);

        double end = a.Host.Time + 600;
        // Start-up, the level, and the level again once next is pressed: three loads for a level played through.
        static bool Through(TestGame game) => game.Engine.Scenes.Loads >= 3;
        while (!Through(a) || !Through(b))
        {
            Assert.True(a.Host.Time < end, $"not both through: {a.Engine.Scenes.Loads} and {b.Engine.Scenes.Loads} scene loads");
            foreach (var (game, player) in new[] { (a, playerA), (b, playerB) })
            {
                // A game that is through waits, in the next level's start menu, for the other.
                if (Through(game))
                    continue;
                player.BeforeFrame();
                game.Step();
                player.AfterFrame();
                if (game.Find<LevelGenerator>() is { IsBuilt: true } level)
                    Assert.Equal(game == a ? 16 : 24, level.Width);
            }
        }

        foreach (var (game, level) in new[] { (a, 1), (b, 2) })
        {
            // Each store holds only its own progress and each log and report only its own level.
            Assert.Equal(level + 1, game.Store.GetInt(SaveKeys.Level));
            Assert.True(game.Store.GetInt(SaveKeys.Money) > 0);
            Assert.Single(game.Lines, "Change camera state to FinishCamera");
            Assert.Contains($"progression Complete {level}", game.Analytics.Lines);
            Assert.DoesNotContain($"progression Complete {3 - level}", game.Analytics.Lines);
            // Each run connects its attribution service once, whatever the other run did.
            Assert.Single(game.Analytics.Lines, "attribution.connect");
        }
    }
}
