using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Play;

/// <summary>
/// How many drags a sweeping player needs per quarter, on the bundled levels of 16, 32 and 64 cubes
/// a side and a tall one, in portrait and landscape, pressing on the move pad's face or on the board.
/// </summary>
public class SweepTests(ITestOutputHelper output)
{
    /// <summary>The most drags a quarter may take, colours and all.</summary>
    private const int MostDrags = 8;

    public static TheoryData<int, int, int, bool> Cases()
    {
        var data = new TheoryData<int, int, int, bool>();
        foreach (int level in new[] { 1, 43, 98, 79 })
        {
            foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            {
                data.Add(level, w, h, false);
                data.Add(level, w, h, true);
            }
        }
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void A_sweep_clears_every_quarter_in_a_few_drags_whatever_the_board(int levelNumber, int sw, int sh, bool onBoard)
    {
        using var game = TestGame.Start(startup: false, level: levelNumber);
        var fixedScreen = (FixedScreen)game.Engine.Pointer.Screen;
        fixedScreen.Width = sw;
        fixedScreen.Height = sh;
        game.Step();
        game.Call(() => game.Get<GameManager>().StartGame());
        var level = game.Get<LevelGenerator>();
        var player = new SweepPlayer(game, onBoard);
        var drags = new List<int>();
        for (int q = 0; q < 4; q++)
            drags.Add(player.ClearQuarter());
        string line = $"level {levelNumber} {level.Width}x{level.Height} at {sw}x{sh} {(onBoard ? "board" : "pad")}: drags per quarter {string.Join(", ", drags)}";
        output.WriteLine(line);
        // A drag carries the mouth as far on the screen as the finger, and the camera shows the whole
        // quarter: a big board's quarter takes no more drags than the window's size allows for.
        Assert.True(drags.TrueForAll(d => d is >= 1 and <= MostDrags), line);
    }
}
