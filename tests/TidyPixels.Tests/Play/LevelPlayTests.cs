/*
 * Plays level one from a fresh start to the finish screen, then judges the run by the log it left
 * behind. Play has to end before the checks begin, since they read the whole log: first the order
 * of building, stages and camera moves, then how palette lines and stage lines interleave. The
 * counts held by the level generator and the progress bar must agree with that log at the end.
 */
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class LevelPlayTests
{
    [Fact]
    public void A_first_run_plays_level_one_from_start_up_to_the_finish_with_every_stage_logged_in_order()
    {
        using var game = TestGame.Start();
        // Find may give null until the generator exists; the pattern is then false, and
        // GameManager is not asked for yet.
        game.RunUntil(() => game.Find<LevelGenerator>() is { IsBuilt: true } && game.Get<GameManager>().IsGame, 5, "level started by itself");
        Assert.Equal(1, game.Get<GameManager>().Level);

        // The condition itself does the playing: each evaluation takes a target before it looks
        // for the finish screen.
        game.RunUntil(() =>
        {
            game.SuckOneTarget();
            return game.Game.FinishShown;
        }, 240, "finish screen");

        var lines = game.Lines;
        int Index(string line)
        {
            // A missing line gives -1, which would pass the "comes before" comparisons below, so
            // it has to fail here.
            int i = lines.ToList().IndexOf(line);
            Assert.True(i >= 0, $"log has no line '{line}'");
            return i;
        }

        // Building, then the stages and the camera, each in order.
        Assert.True(Index("0") < Index("1") && Index("1") < Index("2") && Index("2") < Index("3"));
        var states = lines.Where(l => l.StartsWith("Current state ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Current state 0", "Current state 1", "Current state 2", "Current state 3" }, states);
        var cameras = lines.Where(l => l.StartsWith("Change camera state to ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "LeftBottom", "LeftTop", "RightTop", "RightBottom", "FinishCamera" },
            cameras.Select(l => l["Change camera state to ".Length..]));

        // One palette line per used-up colour; the last of each quarter says no button is left (10).
        var level = game.Get<LevelGenerator>();
        // Summed per quarter, so a colour found in two quarters counts twice, as it is used up
        // twice.
        int colours = Enumerable.Range(0, 4).Sum(q => level.ColoursIn((QuarterState)q));
        var palette = lines.Where(l => l.StartsWith("Делаем активной кнопку №", StringComparison.Ordinal)).ToList();
        Assert.Equal(colours, palette.Count);
        Assert.Equal(4, palette.Count(l => l == "Делаем активной кнопку №10"));
        int quarterEnds = 0;
        foreach (var line in lines)
        {
            if (line == "Делаем активной кнопку №10")
                quarterEnds++;
            // Each stage line must follow its own quarter's closing line and precede the next one:
            // "Current state 0" is met with quarterEnds at 1, "Current state 3" with it at 4.
            if (line.StartsWith("Current state ", StringComparison.Ordinal))
                Assert.Equal(line, "Current state " + (quarterEnds - 1));
        }

        Assert.Equal(1f, game.Engine.Find("Progress Filler")!.Require<UIImage>().FillAmount, 5);
        Assert.Equal(level.TotalCubes, level.BlowedCubes);
    }
}
