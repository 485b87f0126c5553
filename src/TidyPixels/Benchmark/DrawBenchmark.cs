using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// Measures the drawing in a real 1080 x 1920 window with no frame cap: the bundled 16x16, 32x32 and
/// 64x64 levels played by the built-in player, each drawn once per way of drawing the board, in the
/// same run. Every run steps a fixed 1/60 s per frame with the same seed, so each way draws the same
/// frames of the same game: targets lifted, cubes flying up the tube, cubes resting on the board.
/// Each way is played twice: once as the game runs (frame times), once waiting for the GL around the
/// meshes (what the meshes alone cost, free of the picture, the interface and the swap).
/// </summary>
public static class DrawBenchmark
{
    public const int Width = 1080;
    public const int Height = 1920;

    /// <summary>Frames played before the timing starts: the board is built and the first colour picked.</summary>
    public const int StartFrame = 360;

    /// <summary>Frames timed: four seconds of play.</summary>
    public const int TimedFrames = 240;

    /// <summary>The merged board must run at least this many times the frame rate of one call per cube on 64x64.</summary>
    public const double SpeedUpTarget = 5.0;

    /// <summary>The most mesh draw calls a frame may take with the merged board, whatever its size.</summary>
    public const int DrawCallTarget = 50;

    private static readonly int[] Levels = { 1, 12, 16 };
    private static readonly BoardDrawing[] Ways = { BoardDrawing.OneCallEach, BoardDrawing.Instanced, BoardDrawing.Merged };

    public static int Run(GameOptions options, TextWriter output)
    {
        string content = options.ContentDir ?? FileResources.FindContentFolder();
        if (!Directory.Exists(Path.Combine(content, "Levels", "Pixelmap")))
            throw new ContentException(content, "not a content folder (it has no Levels/Pixelmap)");

        var rows = new List<Row>();
        foreach (int level in Levels)
        {
            foreach (var way in Ways)
            {
                var (board, frames) = Measure(content, level, way, options.Seed ?? 1, timeMeshes: false);
                var (_, meshes) = Measure(content, level, way, options.Seed ?? 1, timeMeshes: true);
                var row = new Row(level, board, way, frames, meshes.MedianMeshMs);
                rows.Add(row);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {row.Level} ({row.Board}), {Name(way)}: frame {frames.MedianFrameMs:0.00} ms, meshes {row.MeshMs:0.00} ms, {frames.MaxMeshDrawCalls} mesh draw calls at most"));
            }
        }
        output.WriteLine();
        WriteTable(rows, output);
        return 0;
    }

    private static (string Board, FrameTimer Timing) Measure(string content, int level, BoardDrawing way, int seed, bool timeMeshes)
    {
        var finger = new ScriptedPointer();
        AutoPlayer? player = null;
        string board = "?";
        var timer = new FrameTimer(measureFromFrame: StartFrame);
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
            DesktopHost.Run(new DesktopOptions
            {
                Title = "Tidy Pixels: draw benchmark",
                Width = Width,
                Height = Height,
                RememberWindowSize = false,
                TargetFps = 0,
                OpenAudioDevice = false,
                PauseInBackground = false,
                FixedFrameTime = 1f / 60f,
                QuitAfterFrames = StartFrame + TimedFrames,
                Observer = timer,
                MeshDrawing = BoardDrawings.For(way, timeMeshes),
                ContentDirectory = content,
                DataDirectory = data.FullName,
                Finger = finger,
                FingerOnly = true,
                BeforeStep = e => (player ??= new AutoPlayer(e, finger)).BeforeFrame(),
                AfterStep = e =>
                {
                    player?.AfterFrame();
                    if (board == "?" && e.Managers.Find<LevelGenerator>() is { IsBuilt: true } l)
                        board = string.Create(CultureInfo.InvariantCulture, $"{l.Width}x{l.Height}, {l.TotalCubes} cubes");
                },
            }, services, e => GameSetup.Register(e, new GameSceneOptions { Level = level }), StartupScene.Name);
            return (board, timer);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void WriteTable(List<Row> rows, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Draw benchmark, {DateTime.Now:yyyy-MM-dd}: {Environment.ProcessorCount} cores, {Width}x{Height}, no frame cap, frames {StartFrame}-{StartFrame + TimedFrames - 1} of play (1/60 s steps)"));
        output.WriteLine();
        output.WriteLine("| Level | Board | Drawing | Median frame | fps | fps over one call each | Meshes alone | Meshes, speed-up | Mesh draw calls per frame (median / most) |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var r in rows)
        {
            var baseline = rows.Find(b => b.Level == r.Level && b.Way == BoardDrawing.OneCallEach);
            double ratio = baseline is null ? double.NaN : Fps(r) / Fps(baseline);
            double meshRatio = baseline is null || r.MeshMs <= 0 ? double.NaN : baseline.MeshMs / r.MeshMs;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.Board} | {Name(r.Way)} | {r.Timing.MedianFrameMs:0.00} ms | {Fps(r):0} | {ratio:0.0}x | {r.MeshMs:0.00} ms | {meshRatio:0.0}x | {r.Timing.MedianMeshDrawCalls} / {r.Timing.MaxMeshDrawCalls} |"));
        }
        output.WriteLine();
        output.WriteLine("| Target | Measured | Met |");
        output.WriteLine("| --- | --- | --- |");
        var big = rows.FindLast(r => r.Level == Levels[^1] && r.Way == BoardDrawing.Merged)!;
        var bigBaseline = rows.FindLast(r => r.Level == Levels[^1] && r.Way == BoardDrawing.OneCallEach)!;
        double speedUp = Fps(big) / Fps(bigBaseline);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| 64x64 in play: merged fps at least {SpeedUpTarget:0}x one call per cube | {speedUp:0.0}x | {(speedUp >= SpeedUpTarget ? "yes" : "no")} |"));
        double meshSpeedUp = big.MeshMs > 0 ? bigBaseline.MeshMs / big.MeshMs : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| 64x64 in play: merged meshes drawn at least {SpeedUpTarget:0}x as fast as one call per cube | {meshSpeedUp:0.0}x | {(meshSpeedUp >= SpeedUpTarget ? "yes" : "no")} |"));
        int most = 0;
        foreach (var r in rows)
        {
            if (r.Way == BoardDrawing.Merged)
                most = Math.Max(most, r.Timing.MaxMeshDrawCalls);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| Merged: at most {DrawCallTarget} mesh draw calls per frame, every board | {most} | {(most <= DrawCallTarget ? "yes" : "no")} |"));
    }

    private static double Fps(Row r) => r.Timing.MedianFrameMs > 0 ? 1000.0 / r.Timing.MedianFrameMs : 0;

    private static string Name(BoardDrawing way) => way switch
    {
        BoardDrawing.OneCallEach => "one call per cube",
        BoardDrawing.Instanced => "instanced",
        _ => "merged",
    };

    private sealed record Row(int Level, string Board, BoardDrawing Way, FrameTimer Timing, double MeshMs);
}
