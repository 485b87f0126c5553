/*
 * Runs timed measurements one after another and writes their figures to the given writer as text
 * with a Markdown table. Run finds the content folder, then for each window size alternates an
 * empty-frame run with a game run and keeps the resulting FrameTimer figures. The local Median
 * reduces those rounds to one value per column, and the finished table rows wait in a list until
 * both sizes are measured. Measuring itself is left to DrawBenchmark, whose constants also set the
 * level, sizes and frame range. No state outlives a call to Run.
 */
using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// The draw benchmark's largest board alone (--bench-draw-quick), for comparing one change with another
/// in a minute or two: the empty frame and the 64 x 64 level drawn the program's way (merged), at
/// 1080 x 1920 and at 270 x 480, each measured in a few rounds that take turns (empty, game, empty,
/// game ...) so that a change in the machine's load shows in both. Prints one line per round, a table of
/// the rounds' medians and the draw calls of each source, then one frame's fragments per pixel (with its
/// picture) and the triangles of level 98 as a 128 x 128 board.
/// </summary>
public static class QuickDrawBenchmark
{
    /// <summary>
    /// An odd count gives Median a true middle value: with 3 rounds it picks the second smallest,
    /// so one disturbed round cannot set the result.
    /// </summary>
    public const int Rounds = 3;

    /// <summary>
    /// The order here is the order of measuring and of the table's rows.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes =
    {
        (DrawBenchmark.Width, DrawBenchmark.Height),
        (DrawBenchmark.SmallWidth, DrawBenchmark.SmallHeight),
    };

    public static int Run(GameOptions options, TextWriter output)
    {
        // An explicit folder wins over the search. The check below comes before any measuring, so
        // a wrong folder ends the run with an exception instead of a partial report.
        string content = options.ContentDir ?? FileResources.FindContentFolder();
        if (!Directory.Exists(Path.Combine(content, "Levels", "Pixelmap")))
            throw new ContentException(content, "not a content folder (it has no Levels/Pixelmap)");
        // One seed, 1 unless given, serves every game run as well as the overdraw and large board
        // steps.
        int seed = options.Seed ?? 1;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Quick draw benchmark, {DateTime.Now:yyyy-MM-dd HH:mm}: level {DrawBenchmark.BigLevel} merged, {Environment.ProcessorCount} cores, no frame cap, frames {DrawBenchmark.StartFrame}-{DrawBenchmark.StartFrame + DrawBenchmark.TimedFrames - 1} of play, {Rounds} rounds; load average at the start {DrawBenchmark.LoadAverage()}"));
        // Rows and source lines are held back because the round lines are printed while measuring
        // and would otherwise split the table.
        var rows = new List<string>();
        var sources = new List<string>();
        foreach (var (width, height) in Sizes)
        {
            // Fresh lists for each size keep one window's rounds out of the other's medians.
            var empty = new List<double>();
            var emptyCpu = new List<double>();
            var rounds = new List<FrameTimer>();
            for (int round = 0; round < Rounds; round++)
            {
                var e = DrawBenchmark.Empty(content, width, height);
                var (_, g) = DrawBenchmark.Measure(content, DrawBenchmark.BigLevel, BoardDrawing.Merged, seed, width, height,
                    DrawBenchmark.StartFrame, DrawBenchmark.TimedFrames);
                empty.Add(e.MedianFrameMs);
                emptyCpu.Add(e.MedianCpuMs);
                rounds.Add(g);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{width}x{height} round {round + 1}: empty {e.MedianFrameMs:0.00} ms (processor {e.MedianCpuMs:0.00} ms); game median {g.MedianFrameMs:0.00} ms, 95th percentile {g.P95FrameMs:0.00} ms, processor {g.MedianCpuMs:0.00} ms, step {g.MedianStepMs:0.00} ms, drawing issued {g.MedianDrawMs:0.00} ms, {g.MedianTriangles} triangles, {g.MedianDrawCalls} draw calls (median)"));
                output.WriteLine($"  drawing thread by part (medians, ms): {g.MedianPhases()}");
            }
            double emptyMs = Median(empty);
            // A median of the rounds' medians, not of all frames pooled: rounds of 4, 9 and 5 ms
            // give 5 ms. The 95th percentile is treated the same way.
            double medianMs = Median(rounds.Select(r => r.MedianFrameMs));
            double p95Ms = Median(rounds.Select(r => r.P95FrameMs));
            double cpuMs = Median(rounds.Select(r => r.MedianCpuMs));
            double emptyCpuMs = Median(emptyCpu);
            var last = rounds[^1];
            // Ratios divide two medians, so 6 ms over an empty 2 ms prints 3.00x. In the last two
            // columns the median comes from the last round alone, but the maximum from all rounds.
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {width}x{height} | {emptyMs:0.00} ms | {medianMs:0.00} ms | {p95Ms:0.00} ms | {medianMs / emptyMs:0.00}x | {p95Ms / emptyMs:0.00}x | {cpuMs:0.0} ms | {cpuMs / emptyCpuMs:0.00}x | {last.MedianTriangles} / {rounds.Max(r => r.MaxTriangles)} | {last.MedianDrawCalls} / {rounds.Max(r => r.MaxDrawCalls)} |"));
            sources.Add($"Draw calls per frame at {width}x{height} (medians, last round): {last.MedianDrawCallSources}");
        }
        output.WriteLine();
        output.WriteLine("Medians of the rounds:");
        output.WriteLine();
        output.WriteLine("| Window | Empty frame | Median frame | 95th percentile | Median over empty | 95th percentile over empty | Processor time per frame (median) | Processor time over the empty frame's | Triangles (median / most) | Draw calls (median / most) |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var row in rows)
            output.WriteLine(row);
        output.WriteLine();
        foreach (var line in sources)
            output.WriteLine(line);
        // Read before the two extra steps below, so that their own work does not count in the load
        // reported for the rounds.
        output.WriteLine($"Load average at the end {DrawBenchmark.LoadAverage()}");
        DrawBenchmark.Overdraw(content, seed, DrawBenchmark.Width, DrawBenchmark.Height, output);
        // Measured once with no empty frame beside it, so its times are printed without a ratio.
        var large = DrawBenchmark.MeasureLargeBoard(content, seed);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level {DrawBenchmark.BigLevel} as a {DrawBenchmark.LargeBoardSide}x{DrawBenchmark.LargeBoardSide} board at {DrawBenchmark.Width}x{DrawBenchmark.Height}: {large.MedianTriangles} triangles per frame (median), {large.MaxTriangles} at most; median frame {large.MedianFrameMs:0.00} ms, processor {large.MedianCpuMs:0.0} ms, {large.MedianDrawCalls} draw calls"));
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        // Sorts a copy and takes the upper middle for an even count: 4 values give index 2. An
        // empty sequence would throw, so callers must pass at least one value.
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
