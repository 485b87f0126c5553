/*
 * Turns the summaries of a benchmark run into a Markdown table on the console. Print looks up each
 * report by class name, method name and, where needed, parameter value through Find, then collects
 * rows and writes them all at the end. A benchmark that was filtered out or has no statistics
 * comes back as null and its rows are dropped, so a partial run prints a shorter table. The
 * verdicts are only text: nothing is returned, so a missed target does not change the program's
 * exit code.
 */
using System.Globalization;
using BenchmarkDotNet.Reports;

namespace TidyPixels.Benchmarks;

/// <summary>Sets the figures of a run beside the game's performance targets, as one table.</summary>
internal static class Targets
{
    public static void Print(IReadOnlyList<Summary> summaries, long? peakWorkingSet)
    {
        var rows = new List<(string Figure, string Measured, string Target, string Met)>();

        var steady = Find(summaries, nameof(SteadyPlayBenchmarks), nameof(SteadyPlayBenchmarks.Frame), null);
        if (steady is not null)
        {
            // -1 stands for an unknown allocation figure: it prints as "?" and, not being 0,
            // counts as a missed target.
            long bytes = steady.GcStats.GetBytesAllocatedPerOperation(steady.BenchmarkCase) ?? -1;
            rows.Add(("Steady play, 64x64: one frame", Time(steady), "-", "-"));
            rows.Add(("Steady play, 64x64: bytes allocated per frame", bytes < 0 ? "?" : $"{bytes} B", "0 B after warm-up", Met(bytes == 0)));
        }

        var b64 = Find(summaries, nameof(BoardBuildBenchmarks), nameof(BoardBuildBenchmarks.Build), 64);
        var b128 = Find(summaries, nameof(BoardBuildBenchmarks), nameof(BoardBuildBenchmarks.Build), 128);
        foreach (int size in new[] { 16, 32, 64, 128 })
        {
            if (Find(summaries, nameof(BoardBuildBenchmarks), nameof(BoardBuildBenchmarks.Build), size) is { } build)
                rows.Add(($"Board build, {size}x{size}", Time(build), "-", "-"));
        }
        if (b64 is not null && b128 is not null)
        {
            // A 128x128 board has four times the cells of a 64x64 one, so a build that grows in
            // step with the cells lands near 4x and passes.
            double ratio = Mean(b128) / Mean(b64);
            rows.Add(("Board build, 128x128 over 64x64", Ratio(ratio), "at most 5x", Met(ratio <= 5)));
        }

        var g4 = Find(summaries, nameof(BroadPhaseBenchmarks), nameof(BroadPhaseBenchmarks.Grid), 4096);
        var g16 = Find(summaries, nameof(BroadPhaseBenchmarks), nameof(BroadPhaseBenchmarks.Grid), 16384);
        var a16 = Find(summaries, nameof(BroadPhaseBenchmarks), nameof(BroadPhaseBenchmarks.AllPairs), 16384);
        if (g4 is not null)
            rows.Add(("Broad phase, 4,096 colliders", Time(g4), "-", "-"));
        if (g16 is not null)
            rows.Add(("Broad phase, 16,384 colliders", Time(g16), "-", "-"));
        if (a16 is not null)
            rows.Add(("All pairs, 16,384 colliders", Time(a16), "-", "-"));
        if (g4 is not null && g16 is not null)
        {
            double ratio = Mean(g16) / Mean(g4);
            rows.Add(("Broad phase, 16,384 over 4,096", Ratio(ratio), "at most 5x", Met(ratio <= 5)));
        }
        if (g16 is not null && a16 is not null)
        {
            // The slower method is on top here, so larger is better: 2 ms for all pairs against 50
            // µs for the grid gives 40x.
            double ratio = Mean(a16) / Mean(g16);
            rows.Add(("Broad phase speed-up over all pairs, 16,384", Ratio(ratio), "at least 20x", Met(ratio >= 20)));
        }

        foreach (int number in LevelPlay.Bundled)
        {
            // The name must match a method of LevelPlayBenchmarks, so a bundled level without its
            // own method there gets no rows.
            var level = Find(summaries, nameof(LevelPlayBenchmarks), $"Level{number}", null);
            if (level is null || GameSpeedColumn.Speed(FindSummary(summaries, level), level.BenchmarkCase) is not { } speed)
                continue;
            // Speed has already asked for this play, so it comes from the cache and the level is
            // not played again.
            var play = LevelPlay.Of(number);
            rows.Add(($"Level {number} ({play.Board}) played headless: wall time", Time(level), "-", "-"));
            rows.Add(($"Level {number} ({play.Board}) played headless: game s per wall s", $"{speed:0}x ({play.GameSeconds:0.0} game s)", "at least 1000x", Met(speed >= 1000)));
        }

        rows.Add(("Peak working set, 64x64 level played to the finish",
            peakWorkingSet is { } ws ? $"{ws / (1024.0 * 1024.0):0} MiB" : "not measured", "reported", "-"));

        Console.WriteLine();
        Console.WriteLine($"Tidy Pixels performance targets ({Environment.ProcessorCount} cores, {DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)})");
        Console.WriteLine();
        Console.WriteLine("| Figure | Measured | Target | Met |");
        Console.WriteLine("| --- | --- | --- | --- |");
        foreach (var r in rows)
            Console.WriteLine($"| {r.Figure} | {r.Measured} | {r.Target} | {r.Met} |");
    }

    /// <summary>
    /// Gives the first match in summary order. The parameter is compared with every int parameter
    /// of the case whatever its name, which is enough while each class has a single one. Skipping
    /// reports without statistics is what lets Mean dereference them.
    /// </summary>
    private static BenchmarkReport? Find(IReadOnlyList<Summary> summaries, string type, string method, int? parameter)
    {
        foreach (var s in summaries)
        {
            foreach (var r in s.Reports)
            {
                var d = r.BenchmarkCase.Descriptor;
                if (d.Type.Name != type || d.WorkloadMethod.Name != method || r.ResultStatistics is null)
                    continue;
                if (parameter is null || r.BenchmarkCase.Parameters.Items.Any(p => p.Value is int v && v == parameter))
                    return r;
            }
        }
        return null;
    }

    /// <summary>
    /// Throws unless the report came from these same summaries, as those from Find do.
    /// </summary>
    private static Summary FindSummary(IReadOnlyList<Summary> summaries, BenchmarkReport report) =>
        summaries.First(s => s.Reports.Contains(report));

    private static double Mean(BenchmarkReport r) => r.ResultStatistics!.Mean;

    /// <summary>
    /// The mean is in nanoseconds; 2,500,000 prints as "2.50 ms".
    /// </summary>
    private static string Time(BenchmarkReport r)
    {
        double ns = Mean(r);
        return ns switch
        {
            >= 1e9 => $"{ns / 1e9:0.00} s",
            >= 1e6 => $"{ns / 1e6:0.00} ms",
            >= 1e3 => $"{ns / 1e3:0.0} µs",
            _ => $"{ns:0} ns",
        };
    }

    /// <summary>
    /// Rounds for display only, while targets test the full value: 5.04 shows as "5.0x" yet misses
    /// "at most 5x".
    /// </summary>
    private static string Ratio(double r) => $"{r:0.0}x";

    private static string Met(bool met) => met ? "yes" : "**no**";
}
