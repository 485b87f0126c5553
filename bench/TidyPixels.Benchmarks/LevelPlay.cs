using System.Diagnostics;
using TidyPixels.Game;

namespace TidyPixels.Benchmarks;

/// <summary>Whole levels played headless by the built-in player.</summary>
internal static class LevelPlay
{
    /// <summary>The bundled levels the level play benchmark and the quick look play: 32x32, 16x24 and 64x64 boards.</summary>
    public static readonly int[] Bundled = { 12, 16, 98 };

    private static readonly Dictionary<int, Play> s_plays = new();

    /// <summary>One play to the finish: the game seconds it lasted, the wall seconds it took and the board's size.</summary>
    public readonly record struct Play(double GameSeconds, double WallSeconds, int Width, int Height)
    {
        public string Board => $"{Width}x{Height}";
    }

    /// <summary>Plays a bundled level from start-up to the finish screen.</summary>
    public static Play PlayBundled(int level)
    {
        var sw = Stopwatch.StartNew();
        using var rig = Rig.Start(level);
        rig.PlayUntil(() => rig.FinishShown, 1200, $"finish of level {level}");
        double wall = sw.Elapsed.TotalSeconds;
        var board = rig.Game.Get<LevelGenerator>();
        return new Play(rig.Host.Time, wall, board.Width, board.Height);
    }

    /// <summary>A play of a bundled level, for its game seconds and board (the same on every play).</summary>
    public static Play Of(int level)
    {
        if (!s_plays.TryGetValue(level, out var play))
            s_plays[level] = play = PlayBundled(level);
        return play;
    }

    /// <summary>Plays a 64x64 board to the finish and gives the process's peak working set, in bytes.</summary>
    public static long PeakWorkingSetOf64()
    {
        using (var rig = Rig.Start(1, Rig.BoardLevel(64)))
            rig.PlayUntil(() => rig.FinishShown, 1200, "finish of the 64x64 board");
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64;
    }
}
