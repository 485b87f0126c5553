using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// The draw benchmark's largest board alone, for quick comparisons while working on the renderer: the
/// empty frame and the 64 x 64 level drawn merged, at 270 x 480 and at 1080 x 1920, each measured in a
/// few rounds that take turns (empty, game, empty, game ...) so that a change in the machine's load
/// shows in both. Prints one line per run and the medians of the rounds.
/// </summary>
public static class SmallWindowBenchmark
{
    public const int Rounds = 3;

    private static readonly (int Width, int Height)[] Sizes =
    {
        (DrawBenchmark.SmallWidth, DrawBenchmark.SmallHeight),
        (DrawBenchmark.Width, DrawBenchmark.Height),
    };

    public static int Run(GameOptions options, TextWriter output)
    {
        string content = options.ContentDir ?? FileResources.FindContentFolder();
        if (!Directory.Exists(Path.Combine(content, "Levels", "Pixelmap")))
            throw new ContentException(content, "not a content folder (it has no Levels/Pixelmap)");
        int seed = options.Seed ?? 1;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level {DrawBenchmark.BigLevel} drawn merged against the empty frame, {Rounds} rounds; load average at the start {DrawBenchmark.LoadAverage()}"));
        foreach (var (width, height) in Sizes)
        {
            var empty = new List<double>();
            var game = new List<double>();
            var cpu = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                var e = DrawBenchmark.Empty(content, width, height);
                var (_, g) = DrawBenchmark.Measure(content, DrawBenchmark.BigLevel, BoardDrawing.Merged, seed, width, height,
                    DrawBenchmark.StartFrame, DrawBenchmark.TimedFrames);
                empty.Add(e.MedianFrameMs);
                game.Add(g.MedianFrameMs);
                cpu.Add(g.MedianCpuMs);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{width}x{height} round {round + 1}: empty {e.MedianFrameMs:0.00} ms (processor {e.MedianCpuMs:0.00} ms); game median {g.MedianFrameMs:0.00} ms, 95th percentile {g.P95FrameMs:0.00} ms, processor {g.MedianCpuMs:0.00} ms, step {g.MedianStepMs:0.00} ms, drawing issued {g.MedianDrawMs:0.00} ms, {g.MedianTriangles} triangles, {g.MedianDrawCalls} draw calls (median)"));
            }
            double emptyMs = Median(empty), gameMs = Median(game);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{width}x{height}: empty {emptyMs:0.00} ms, game {gameMs:0.00} ms ({gameMs / emptyMs:0.00}x), processor {Median(cpu):0.00} ms per frame"));
        }
        output.WriteLine($"load average at the end {DrawBenchmark.LoadAverage()}");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
