using System.Diagnostics;

namespace TidyPixels.Benchmarks;

/// <summary>Whole levels played headless by the built-in player.</summary>
internal static class LevelPlay
{
    private static double? _level12Seconds;

    /// <summary>Plays bundled level 12 (32x32) from start-up to the finish screen: game seconds and wall seconds.</summary>
    public static (double GameSeconds, double WallSeconds) PlayBundled12()
    {
        var sw = Stopwatch.StartNew();
        using var rig = Rig.Start(12);
        rig.PlayUntil(() => rig.FinishShown, 600, "finish of level 12");
        return (rig.Host.Time, sw.Elapsed.TotalSeconds);
    }

    /// <summary>How many game seconds level 12 lasts for the built-in player (the same on every play).</summary>
    public static double GameSecondsOfLevel12 => _level12Seconds ??= PlayBundled12().GameSeconds;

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
