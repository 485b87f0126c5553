using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels;

/// <summary>
/// Measures the drawing in a real window with no frame cap, in one run: the empty frame (clear and
/// swap), the bundled levels played by the built-in player and drawn the program's way (merged), every
/// cube instanced, and one draw call per cube as the reference, at 1080 x 1920 and, for the largest
/// board, at 270 x 480. Every run steps a fixed 1/60 s per frame with the same seed, so each way draws
/// the same frames of the same game: targets lifted, cubes flying up the tube, cubes resting on the
/// board. The empty frame is measured before and after the game's frames of its size and pooled, so
/// that a drift of the machine shows in both. Level 98 is also played as a 128 x 128 board (its
/// picture scaled up) for the triangles of a large board. Last, every bundled level is played a shorter
/// while in each way, the median frame per level is plotted to a PNG, and one frame of level 98 has its
/// fragments per pixel counted and drawn.
/// </summary>
public static class DrawBenchmark
{
    /// <summary>
    /// Both sizes are portrait with the same 9:16 shape, so the interface keeps its layout:
    /// Canvas.ScaleFor gives 1 for 1080 x 1920 and 0.25 for 270 x 480. The small window has a
    /// sixteenth of the pixels, which shows how much of a frame's time depends on the pixel count.
    /// </summary>
    public const int Width = 1080;
    public const int Height = 1920;
    public const int SmallWidth = 270;
    public const int SmallHeight = 480;

    /// <summary>Frames played before the timing starts: the board is built and the first colour picked.</summary>
    public const int StartFrame = 360;

    /// <summary>Frames timed: four seconds of play.</summary>
    public const int TimedFrames = 240;

    /// <summary>The shorter timing of each level for the plot.</summary>
    public const int SweepStartFrame = 300;

    /// <summary>
    /// At 1/60 s a step this is two seconds of play; with SweepStartFrame before it, each sweep
    /// window quits after 420 frames.
    /// </summary>
    public const int SweepFrames = 120;

    /// <summary>The plot's file, in the current folder.</summary>
    public const string PlotFile = "frame-time-per-level.png";

    public const double MedianOverEmptyTarget = 2.5;
    public const double P95OverEmptyTarget = 3.5;
    public const double CpuOverEmptyTarget = 3.0;
    public const double SpeedUpTarget = 2.5;
    public const int TriangleTarget = 12_000;
    public const int DrawCallTarget = 50;
    public const double SmallMedianOverEmptyTarget = 3.0;

    /// <summary>The side of the large board made from level 98 for the triangle count (each pixel of its picture four cells).</summary>
    public const int LargeBoardSide = 128;

    // The first 64 x 64 board of the bundled levels (pancakes): the largest the game ships.
    internal const int BigLevel = 98;
    /// <summary>
    /// BigLevel must stay in this list, because WriteTables looks up its rows without allowing for
    /// their absence.
    /// </summary>
    private static readonly int[] Levels = { 1, 12, BigLevel };
    /// <summary>
    /// The order matters: the position of a way here is also its first index in the sweep array and
    /// its index in the plot's colours. OneCallEach and Merged must both stay, since the target
    /// table divides one by the other.
    /// </summary>
    private static readonly BoardDrawing[] Ways = { BoardDrawing.OneCallEach, BoardDrawing.Instanced, BoardDrawing.Merged };

    public static int Run(GameOptions options, TextWriter output)
    {
        string content = options.ContentDir ?? FileResources.FindContentFolder();
        if (!Directory.Exists(Path.Combine(content, "Levels", "Pixelmap")))
            throw new ContentException(content, "not a content folder (it has no Levels/Pixelmap)");
        int seed = options.Seed ?? 1;
        var empty = new List<float>();
        var emptyCpu = new List<double>();
        var firstEmpty = Empty(content, Width, Height);
        firstEmpty.CopyFrameMs(empty);
        emptyCpu.Add(firstEmpty.MedianCpuMs);
        var rows = new List<Row>();
        foreach (int level in Levels)
        {
            foreach (var way in Ways)
            {
                var (board, timing) = Measure(content, level, way, seed, Width, Height, StartFrame, TimedFrames);
                var row = new Row(level, board, way, timing);
                rows.Add(row);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level} ({board}), {Name(way)}: median {timing.MedianFrameMs:0.00} ms, 95th percentile {timing.P95FrameMs:0.00} ms, {timing.MaxTriangles} triangles and {timing.MaxDrawCalls} draw calls at most"));
            }
        }
        var lastEmpty = Empty(content, Width, Height);
        lastEmpty.CopyFrameMs(empty);
        emptyCpu.Add(lastEmpty.MedianCpuMs);

        var large = MeasureLargeBoard(content, seed);

        var smallEmpty = new List<float>();
        Empty(content, SmallWidth, SmallHeight).CopyFrameMs(smallEmpty);
        var (_, small) = Measure(content, BigLevel, BoardDrawing.Merged, seed, SmallWidth, SmallHeight, StartFrame, TimedFrames);
        Empty(content, SmallWidth, SmallHeight).CopyFrameMs(smallEmpty);

        var sampled = SweepLevels(LevelCatalog.Count(new FileResources(content)));
        var sweep = new double[Ways.Length, sampled.Length];
        for (int i = 0; i < sampled.Length; i++)
        {
            for (int w = 0; w < Ways.Length; w++)
                sweep[w, i] = Measure(content, sampled[i], Ways[w], seed, Width, Height, SweepStartFrame, SweepFrames).Timing.MedianFrameMs;
        }

        output.WriteLine();
        var figures = new Figures(FrameTimer.Percentile(empty, 0.5), (emptyCpu[0] + emptyCpu[1]) / 2, FrameTimer.Percentile(smallEmpty, 0.5), small, large);
        WriteTables(rows, figures, output);
        WritePlot(sweep, sampled, PlotFile);
        output.WriteLine();
        output.WriteLine($"Frame time per level plotted to {Path.GetFullPath(PlotFile)}");
        Overdraw(content, seed, Width, Height, output);
        return 0;
    }

    /// <summary>Clear and swap alone: a scene with nothing in it.</summary>
    internal static FrameTimer Empty(string content, int width, int height)
    {
        // The first 60 frames are left out as warm-up. The same 60 is added to the window's frame
        // count below, so that TimedFrames frames remain to be timed; change both together.
        var timer = new FrameTimer(measureFromFrame: 60);
        var data = Directory.CreateTempSubdirectory("tidy-bench-draw-");
        try
        {
            DesktopHost.Run(Window(content, data.FullName, width, height, 60 + TimedFrames, timer, null),
                new EngineServices { Log = NullLog.Instance, Store = new MemoryStore(), Audio = new SilentAudio() },
                e => e.Scenes.Register("Empty", _ => { }), "Empty");
            return timer;
        }
        finally
        {
            // Runs even when the window fails, so no temporary folder stays behind.
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The settings common to the empty and the game windows, kept in one place so that the two
    /// differ in their scene and not in their window. A null way leaves MeshDrawing null, as Merged
    /// does too through BoardDrawings.For. Measure adds the pointer and the step callbacks to the
    /// result.
    /// </summary>
    private static DesktopOptions Window(string content, string data, int width, int height, int frames, FrameTimer timer, BoardDrawing? way) => new()
    {
        Title = "Tidy Pixels: draw benchmark",
        Width = width,
        Height = height,
        RememberWindowSize = false,
        TargetFps = 0,
        OpenAudioDevice = false,
        PauseInBackground = false,
        FixedFrameTime = 1f / 60f,
        QuitAfterFrames = frames,
        Observer = timer,
        MeshDrawing = way is { } w ? BoardDrawings.For(w) : null,
        ContentDirectory = content,
        DataDirectory = data,
    };

    /// <summary>
    /// Level 98 as a board of <see cref="LargeBoardSide"/> x <see cref="LargeBoardSide"/> cells, played in
    /// a copy of the content folder whose level 98 picture is scaled up (each pixel four), timed as the others.
    /// </summary>
    internal static FrameTimer MeasureLargeBoard(string content, int seed)
    {
        var copy = Directory.CreateTempSubdirectory("tidy-bench-draw-content-");
        try
        {
            CopyFolder(content, copy.FullName);
            var pixelmap = Path.Combine(copy.FullName, "Levels", "Pixelmap", $"{BigLevel}.png");
            // raylib's image functions report each file they touch; only what goes wrong is worth a line here.
            SetTraceLogLevel(TraceLogLevel.Warning);
            var image = LoadImage(pixelmap);
            if (image.Width == 0)
                throw new ContentException(content, $"level {BigLevel}'s picture could not be read");
            ImageResizeNN(ref image, LargeBoardSide, LargeBoardSide);
            bool written = ExportImage(image, pixelmap);
            UnloadImage(image);
            if (!written)
                throw new DesktopException($"{pixelmap}: the scaled picture could not be written");
            return Measure(copy.FullName, BigLevel, BoardDrawing.Merged, seed, Width, Height, StartFrame, TimedFrames).Timing;
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>The frame of level 98 whose fragments are counted: the middle of the timed frames.</summary>
    public const int OverdrawFrame = StartFrame + TimedFrames / 2;

    /// <summary>The overdraw picture's file, in the current folder.</summary>
    public const string OverdrawFile = "overdraw-98.png";

    /// <summary>
    /// Plays level 98 drawn merged to <see cref="OverdrawFrame"/>, counts that frame's fragments per
    /// pixel, prints the figures and writes the picture of them (halved) to <see cref="OverdrawFile"/>.
    /// </summary>
    internal static void Overdraw(string content, int seed, int width, int height, TextWriter output)
    {
        FragmentCounts? counts = null;
        int frame = 0;
        Measure(content, BigLevel, BoardDrawing.Merged, seed, width, height, OverdrawFrame, 1, w => w with
        {
            CountFragmentsWhen = _ => ++frame == OverdrawFrame + 1,
            FragmentsCounted = (_, c) => counts = c,
        });
        if (counts is null)
        {
            output.WriteLine("Overdraw: not counted (the GL offers no stencil read-back)");
            return;
        }
        counts.WriteHeatPicture(OverdrawFile, shrink: 2);
        double all = FragmentCounts.Mean(counts.All), scene = FragmentCounts.Mean(counts.Scene);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Overdraw, level {BigLevel} at {width}x{height}, frame {OverdrawFrame + 1}: {all:0.00} fragments per pixel besides the clear (the scene {scene:0.00}, the interface {all - scene:0.00}); pixels given 3 or more {FragmentCounts.ShareAtLeast(counts.All, 3):P0}, 5 or more {FragmentCounts.ShareAtLeast(counts.All, 5):P0}; picture in {Path.GetFullPath(OverdrawFile)}"));
    }

    internal static (string Board, FrameTimer Timing) Measure(string content, int level, BoardDrawing way, int seed, int width, int height, int from, int frames,
        Func<DesktopOptions, DesktopOptions>? adjust = null)
    {
        var finger = new ScriptedPointer();
        AutoPlayer? player = null;
        string board = "?";
        var timer = new FrameTimer(measureFromFrame: from);
        var data = Directory.CreateTempSubdirectory("tidy-bench-draw-");
        try
        {
            var services = new EngineServices
            {
                Log = NullLog.Instance,
                Store = new MemoryStore(),
                Random = new SeededRandom(seed),
                Resources = new FileResources(content),
                Audio = new SilentAudio(),
                Analytics = NoAnalytics.Services(),
                CollectOnSceneLoad = true,
            };
            var window = Window(content, data.FullName, width, height, from + frames, timer, way) with
            {
                Pointer = finger,
                BeforeStep = e => (player ??= new AutoPlayer(e, finger)).BeforeFrame(),
                AfterStep = e =>
                {
                    player?.AfterFrame();
                    if (board == "?" && e.Managers.Find<LevelGenerator>() is { IsBuilt: true } l)
                        board = string.Create(CultureInfo.InvariantCulture, $"{l.Width}x{l.Height}, {l.TotalCubes} cubes");
                },
            };
            if (adjust is not null)
                window = adjust(window);
            DesktopHost.Run(window, services, e => GameSetup.Register(e, new GameSceneOptions { Level = level }), StartupScene.Name);
            return (board, timer);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void WriteTables(List<Row> rows, Figures f, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Draw benchmark, {DateTime.Now:yyyy-MM-dd}: {Environment.ProcessorCount} cores, no frame cap, frames {StartFrame}-{StartFrame + TimedFrames - 1} of play (1/60 s steps)"));
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Empty frame (clear and swap): {f.EmptyMs:0.00} ms at {Width}x{Height} (processor time {f.EmptyCpuMs:0.0} ms), {f.SmallEmptyMs:0.00} ms at {SmallWidth}x{SmallHeight}; load average at the end {LoadAverage()}"));
        output.WriteLine();
        output.WriteLine("| Level | Board | Drawing | Median frame | 95th percentile | Over the empty frame (median) | Faster than one call per cube | Triangles per frame (median / most) | Draw calls per frame (median / most) | Chunk rebuilds | Processor time per frame, all threads (median) |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var r in rows)
        {
            var baseline = rows.Find(b => b.Level == r.Level && b.Way == BoardDrawing.OneCallEach);
            double speedUp = baseline is null ? double.NaN : baseline.Timing.MedianFrameMs / r.Timing.MedianFrameMs;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.Board} | {Name(r.Way)} | {r.Timing.MedianFrameMs:0.00} ms | {r.Timing.P95FrameMs:0.00} ms | {r.Timing.MedianFrameMs / f.EmptyMs:0.0}x | {speedUp:0.0}x | {r.Timing.MedianTriangles} / {r.Timing.MaxTriangles} | {r.Timing.MedianDrawCalls} / {r.Timing.MaxDrawCalls} | {r.Timing.BoardRebuilds} | {r.Timing.MedianCpuMs:0.0} ms |"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {BigLevel} at {SmallWidth}x{SmallHeight} | | merged | {f.Small.MedianFrameMs:0.00} ms | {f.Small.P95FrameMs:0.00} ms | {f.Small.MedianFrameMs / f.SmallEmptyMs:0.0}x | | {f.Small.MedianTriangles} / {f.Small.MaxTriangles} | {f.Small.MedianDrawCalls} / {f.Small.MaxDrawCalls} | {f.Small.BoardRebuilds} | {f.Small.MedianCpuMs:0.0} ms |"));

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {BigLevel} as a {LargeBoardSide}x{LargeBoardSide} board | | merged | {f.Large.MedianFrameMs:0.00} ms | {f.Large.P95FrameMs:0.00} ms | {f.Large.MedianFrameMs / f.EmptyMs:0.0}x | | {f.Large.MedianTriangles} / {f.Large.MaxTriangles} | {f.Large.MedianDrawCalls} / {f.Large.MaxDrawCalls} | {f.Large.BoardRebuilds} | {f.Large.MedianCpuMs:0.0} ms |"));

        var big = rows.FindLast(r => r.Level == BigLevel && r.Way == BoardDrawing.Merged)!.Timing;
        var reference = rows.FindLast(r => r.Level == BigLevel && r.Way == BoardDrawing.OneCallEach)!.Timing;
        output.WriteLine();
        output.WriteLine($"Draw calls per frame, level {BigLevel} merged at {Width}x{Height} (medians): {big.MedianDrawCallSources}");
        output.WriteLine();
        output.WriteLine($"| Target (level {BigLevel}, 64x64, merged, {Width}x{Height} unless said) | Measured | Met |");
        output.WriteLine("| --- | --- | --- |");
        Target(output, $"median frame at most {MedianOverEmptyTarget:0.#}x the empty frame", big.MedianFrameMs / f.EmptyMs, MedianOverEmptyTarget, atMost: true, "x");
        Target(output, $"95th percentile at most {P95OverEmptyTarget:0.#}x the empty frame", big.P95FrameMs / f.EmptyMs, P95OverEmptyTarget, atMost: true, "x");
        Target(output, $"processor time per frame at most {CpuOverEmptyTarget:0.#}x the empty frame's", big.MedianCpuMs / f.EmptyCpuMs, CpuOverEmptyTarget, atMost: true, "x");
        Target(output, $"at least {SpeedUpTarget:0.0}x faster than one call per cube (medians)", reference.MedianFrameMs / big.MedianFrameMs, SpeedUpTarget, atMost: false, "x");
        Target(output, $"at most {TriangleTarget:N0} triangles per frame", big.MaxTriangles, TriangleTarget, atMost: true, "");
        Target(output, $"{LargeBoardSide}x{LargeBoardSide} board: at most {TriangleTarget:N0} triangles per frame", f.Large.MaxTriangles, TriangleTarget, atMost: true, "");
        Target(output, $"at most {DrawCallTarget} draw calls per frame", big.MaxDrawCalls, DrawCallTarget, atMost: true, "");
        Target(output, $"at {SmallWidth}x{SmallHeight}: median at most {SmallMedianOverEmptyTarget:0.#}x the empty frame of that size", f.Small.MedianFrameMs / f.SmallEmptyMs, SmallMedianOverEmptyTarget, atMost: true, "x");
    }

    /// <summary>
    /// Writes one verdict row; a value equal to the target meets it in both directions. The
    /// comparison uses the unrounded value, so 3.004 against at most 3 prints as 3.00x and still
    /// says no. The unit also picks the format: two decimals for "x", whole numbers otherwise.
    /// </summary>
    private static void Target(TextWriter output, string what, double measured, double target, bool atMost, string unit)
    {
        bool met = atMost ? measured <= target : measured >= target;
        string value = unit == "x" ? measured.ToString("0.00", CultureInfo.InvariantCulture) + "x" : measured.ToString("N0", CultureInfo.InvariantCulture);
        output.WriteLine($"| {what} | {value} | {(met ? "yes" : "no")} |");
    }

    /// <summary>
    /// The levels the sweep plays: every one of a small content folder, and about twenty spread over a
    /// large one (the first, the last and evenly between), so the run stays within minutes.
    /// </summary>
    private static int[] SweepLevels(int count)
    {
        const int most = 20;
        if (count <= most)
            return Enumerable.Range(1, count).ToArray();
        var levels = new SortedSet<int>();
        // The product is divided as a double, so nothing is cut off before rounding. With 100
        // levels the step is 99 / 19, about 5.21, giving 1, 6, 11 and so on up to 100. Above
        // twenty levels the step is longer than 1, so no level comes twice.
        for (int i = 0; i < most; i++)
            levels.Add(1 + (int)Math.Round(i * (count - 1) / (double)(most - 1)));
        return levels.ToArray();
    }

    /// <summary>Median frame time per level played, one line per way of drawing, drawn with raylib's image functions.</summary>
    private static void WritePlot(double[,] sweep, int[] sampled, string path)
    {
        // The margins leave a plot area of 700 x 500 pixels; the wide one on the right holds the
        // legend.
        const int w = 1040, h = 620, left = 80, right = 260, top = 50, bottom = 70;
        int levels = sweep.GetLength(1);
        double most = 1;
        foreach (var v in sweep)
            most = Math.Max(most, v);
        // Rounds the top of the scale up to a multiple of 5, so that it falls on a grid line: 12.3
        // ms gives 15. As most starts at 1, the scale is at least 5 and Y never divides by zero.
        most = Math.Ceiling(most / 5) * 5;
        // One colour per entry of Ways, in the same order; a new way needs a colour here too.
        var colours = new[] { new Raylib_cs.Color(214, 69, 65, 255), new Raylib_cs.Color(240, 160, 40, 255), new Raylib_cs.Color(40, 110, 200, 255) };

        // The image functions need raylib's default font, which comes with a window.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        // The hidden flag has to be set before this call to take effect. The window's size does
        // not matter, since the plot is drawn into an image and not on the window.
        InitWindow(64, 64, "plot");
        try
        {
            var image = GenImageColor(w, h, Raylib_cs.Color.White);
            // Takes the place in sampled, counted from 1, so the levels are evenly spaced whatever
            // their numbers: of twenty, the first is at 80, the second at 117 and the last at 780.
            // The Max keeps a single level from dividing by zero and puts it at the left edge.
            int X(double level) => left + (int)Math.Round((level - 1) / Math.Max(1, levels - 1) * (w - left - right));
            // Image rows count downwards, so the height is subtracted from the bottom: with a top
            // of 15 ms, 0 is at 550, 6 at 350 and 15 at 50.
            int Y(double ms) => h - bottom - (int)Math.Round(ms / most * (h - top - bottom));
            var grid = new Raylib_cs.Color(225, 225, 225, 255);
            var ink = new Raylib_cs.Color(40, 40, 40, 255);
            for (double ms = 0; ms <= most + 1e-9; ms += 5)
            {
                ImageDrawLine(ref image, left, Y(ms), w - right, Y(ms), grid);
                ImageDrawText(ref image, ms.ToString("0", CultureInfo.InvariantCulture), left - 30, Y(ms) - 8, 20, ink);
            }
            // The position comes from the place in the list, but the text is the real level
            // number.
            for (int level = 1; level <= levels; level++)
                ImageDrawText(ref image, sampled[level - 1].ToString(CultureInfo.InvariantCulture), X(level) - 6, h - bottom + 10, 20, ink);
            ImageDrawLine(ref image, left, top, left, h - bottom, ink);
            ImageDrawLine(ref image, left, h - bottom, w - right, h - bottom, ink);
            ImageDrawText(ref image, $"Median frame time (ms) per level, {Width}x{Height}, llvmpipe", left, 15, 20, ink);
            ImageDrawText(ref image, "level", (left + w - right) / 2 - 20, h - 30, 20, ink);
            for (int way = 0; way < Ways.Length; way++)
            {
                for (int level = 1; level <= levels; level++)
                {
                    // The loop counts from 1 and the array from 0, hence level - 1 here and level
                    // - 2 for the previous point. The first point has no previous one and gets
                    // only its dot.
                    var at = new Vector2(X(level), Y(sweep[way, level - 1]));
                    if (level > 1)
                        ImageDrawLineEx(ref image, new Vector2(X(level - 1), Y(sweep[way, level - 2])), at, 3, colours[way]);
                    ImageDrawCircle(ref image, (int)at.X, (int)at.Y, 4, colours[way]);
                }
                // Legend entries sit in the right margin, 30 pixels apart, in the order of Ways.
                ImageDrawRectangle(ref image, w - right + 20, top + 20 + way * 30, 24, 6, colours[way]);
                ImageDrawText(ref image, Name(Ways[way]), w - right + 52, top + 12 + way * 30, 20, ink);
            }
            // ExportImage reports failure only by its result, so it is turned into an exception
            // here; the tables have been written by then.
            if (!ExportImage(image, path))
                throw new DesktopException($"{Path.GetFullPath(path)}: the plot could not be written");
            UnloadImage(image);
        }
        finally
        {
            CloseWindow();
            SetConfigFlags(0);
        }
    }

    /// <summary>The machine's one-minute load average (Linux), to judge how busy it was; "-" elsewhere.</summary>
    internal static string LoadAverage()
    {
        try
        {
            // The first field is the one-minute average: "0.52 0.48 0.40 1/523 4242" gives "0.52".
            // Where the file does not exist, the read throws a kind of IOException, which leads to
            // the "-".
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "-";
        }
    }

    /// <summary>
    /// The wording shared by the progress lines, the table and the plot's legend; any value not
    /// listed reads as merged.
    /// </summary>
    private static string Name(BoardDrawing way) => way switch
    {
        BoardDrawing.OneCallEach => "one call per cube",
        BoardDrawing.Instanced => "instanced",
        _ => "merged",
    };

    /// <summary>
    /// Keeps the whole timer rather than chosen figures, so that WriteTables can take medians,
    /// percentiles and counts from it later.
    /// </summary>
    private sealed record Row(int Level, string Board, BoardDrawing Way, FrameTimer Timing);

    private sealed record Figures(double EmptyMs, double EmptyCpuMs, double SmallEmptyMs, FrameTimer Small, FrameTimer Large);
}
