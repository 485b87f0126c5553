/*
 * Turns the command line into DesktopOptions, hands them to DesktopHost.Run with the demo scene to
 * register, and maps the outcome to an exit code. A bad option stops the program with 2 before any
 * window work begins. A DesktopException or ContentException becomes one line on stderr and 1,
 * while other exceptions pass through; a normal end gives 0. The statistics are printed only after
 * Run has returned, since they come from its result.
 */
using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Desktop.Demo;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// The desktop program. For now it opens the window on the demo scene; options:
/// --screenshot PATH --frames N (save frame N and quit), --demo-size N (board side), --content DIR,
/// --uncapped (no 60 fps cap), --msaa, --stats (print frame times and draw calls at the end).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? screenshot = null;
        int? frames = null;
        int demoSize = 16;
        string? content = null;
        bool uncapped = false;
        bool msaa = false;
        bool stats = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard in each valued case sends an option without its value to default, so
                // args[++i] cannot run past the end.
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                // The value is parsed while i still points at the option, so "--frames 0" falls to
                // default and the message names '--frames', not '0'.
                case "--frames" when i + 1 < args.Length && TryPositive(args[i + 1], out int n):
                    frames = n;
                    i++;
                    break;
                case "--demo-size" when i + 1 < args.Length && TryPositive(args[i + 1], out int s) && s <= 256:
                    demoSize = s;
                    i++;
                    break;
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                case "--msaa":
                    msaa = true;
                    break;
                case "--stats":
                    stats = true;
                    break;
                default:
                    Console.Error.WriteLine($"tidy-pixels: unknown or incomplete option '{args[i]}' " +
                        "(options: --screenshot PATH, --frames N, --demo-size N (1-256), --content DIR, --uncapped, --msaa, --stats)");
                    return 2;
            }
        }

        // A screenshot run has to end by itself and be repeatable: without --frames it gets 60
        // frames, each a fixed 1/60 s, and does not pause in the background.
        var options = new DesktopOptions
        {
            ContentDirectory = content,
            ScreenshotPath = screenshot,
            QuitAfterFrames = frames ?? (screenshot is null ? null : 60),
            FixedFrameTime = screenshot is null ? null : 1f / 60f,
            PauseInBackground = screenshot is null,
            TargetFps = uncapped ? 0 : 60,
            Msaa = msaa,
        };
        try
        {
            var result = DesktopHost.Run(options, e => DemoScene.Register(e, demoSize), DemoScene.Name);
            if (stats)
                PrintStats(result, demoSize);
            return 0;
        }
        catch (Exception e) when (e is DesktopException or ContentException)
        {
            Console.Error.WriteLine("tidy-pixels: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone: "+5", " 5" and "1,000" fail, as do "0" and numbers
    /// too large for int.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static void PrintStats(DesktopRunResult r, int demoSize)
    {
        var f = r.LastFrame;
        // The invariant culture keeps the decimal point the same on every machine, as in 16.67.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"demo {demoSize}x{demoSize} at {r.RenderWidth}x{r.RenderHeight}: {r.Frames} frames, frame median {r.MedianFrameMs:F2} ms " +
            $"(p95 {r.P95FrameMs:F2}), step {r.MedianStepMs:F2} ms, draw {r.MedianDrawMs:F2} ms; " +
            $"draw calls {f.DrawCalls} (mesh {f.MeshDrawCalls} for {f.MeshInstances} instances, sprites {f.Sprites}, " +
            $"effects {f.ParticleEffects}, ui {f.UiElements}); drawing allocated {r.DrawAllocatedBytes} B over {r.SteadyFrames} steady frames"));
    }
}
