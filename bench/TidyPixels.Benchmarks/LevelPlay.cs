using System.Diagnostics;

namespace TidyPixels.Benchmarks;

/// <summary>Whole levels played headless by the built-in player.</summary>
internal static class LevelPlay
{
    private static readonly Dictionary<int, double> s_gameSeconds = new();

    /// <summary>Plays a bundled level from start-up to the finish screen: game seconds and wall seconds.</summary>
    public static (double GameSeconds, double WallSeconds) PlayBundled(int level)
    {
        var sw = Stopwatch.StartNew();
        using var rig = Rig.Start(level);
        rig.PlayUntil(() => rig.FinishShown, 1200, $"finish of level {level}");
        return (rig.Host.Time, sw.Elapsed.TotalSeconds);
    }

    /// <summary>How many game seconds a bundled level lasts for the built-in player (the same on every play).</summary>
    public static double GameSecondsOf(int level)
    {
        if (!s_gameSeconds.TryGetValue(level, out double seconds))
            s_gameSeconds[level] = seconds = PlayBundled(level).GameSeconds;
        return seconds;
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
