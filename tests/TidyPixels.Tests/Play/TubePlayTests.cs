/*
 * Plays whole levels to the finish with the built-in player moving only the scripted pointer, then
 * checks that every cube of the board was taken. Bundled levels run from the start-up scene, and
 * generated boards cover unusual shapes and colour counts.
 */
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class TubePlayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(16)]
    public void A_bundled_level_is_cleared_by_hand_with_the_pointer_alone(int level)
    {
        using var game = TestGame.Start(level: level);
        game.AutoPlayUntil(() => game.Game.FinishShown, 400, "finish screen");
        var board = game.Get<LevelGenerator>();
        Assert.Equal(board.TotalCubes, board.BlowedCubes);
        // One such line is expected for each of the four quarters, so a skipped or repeated
        // quarter fails here even when the cube counts agree.
        Assert.Equal(4, game.Lines.Count(l => l.StartsWith("Current state ", StringComparison.Ordinal)));
        Assert.NotEmpty(game.Audio.Played);
        Assert.True(game.Haptics.Pulses > 0);
    }

    [Theory]
    [InlineData(31, 21, 4)]
    [InlineData(8, 30, 3)]
    [InlineData(9, 9, 10)]
    [InlineData(6, 40, 2)]
    public void The_built_in_player_finishes_boards_of_odd_sizes(int w, int h, int colours)
    {
        var map = Fixtures.Board(w, h, colours);
        using var game = TestGame.Start(Fixtures.Levels(map), level: 1);
        game.AutoPlayUntil(() => game.Game.FinishShown, 600, $"finish of {w}x{h}");
        // Comes before the play goes on, since the next level brings its own board and counts.
        Assert.Equal(game.Get<LevelGenerator>().TotalCubes, game.Get<LevelGenerator>().BlowedCubes);
        // And on to the next level, through the next button.
        game.AutoPlayUntil(() => game.Store.GetInt("Level") == 2, 20, "next level saved");
        Assert.Equal(1, game.Store.GetInt("FTUE"));
    }
}
