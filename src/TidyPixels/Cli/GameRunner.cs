using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>Runs what the command line asked for and turns every problem into one line and an exit code.</summary>
public static class GameRunner
{
    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        try
        {
            if (options.CheckLevels)
                return CheckLevels(options.CheckLevelsDir ?? options.ContentDir ?? FileResources.FindContentFolder(), output);
            if (options.BenchDraw)
                return DrawBenchmark.Run(options, output);
            if (options.BenchDrawQuick)
                return QuickDrawBenchmark.Run(options, output);
            using var session = GameSession.Open(options, output, error);
            using var stop = new StopSignals();
            int code = options.Headless ? HeadlessRun.Run(session, options, output, error, stop) : RunWindow(session, options, error, stop);
            if (stop.Signal is { } signal)
                session.Log.Write($"Stopped by {signal}; saved as on quit");
            return code;
        }
        catch (Exception e) when (e is ContentException or DesktopException)
        {
            error.WriteLine("tidy-pixels: " + e.Message);
            return 1;
        }
    }

    private static int CheckLevels(string folder, TextWriter output)
    {
        var problems = LevelFolderCheck.Check(folder);
        foreach (var p in problems)
            output.WriteLine(p);
        if (problems.Count == 0)
            output.WriteLine($"{folder}: every level is playable");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int RunWindow(GameSession session, GameOptions options, TextWriter error, StopSignals stop)
    {
        var finger = new ScriptedPointer();
        AutoPlayer? player = null;
        GameRun? run = null;
        var end = new AutoplayEnd(options.Levels);
        var desktop = new DesktopOptions
        {
            // The folder the session checked, so the window's fonts and sounds come from the same place as the levels.
            ContentDirectory = session.ContentFolder,
            DataDirectory = session.DataFolder,
            // The built-in player's finger alone moves the demo; otherwise the mouse, touch, keys and gamepad play.
            Pointer = options.Autoplay ? finger : null,
            ReadKeys = !options.Autoplay,
            ScreenshotPath = options.Screenshot,
            QuitAfterFrames = options.Screenshot is null ? null : options.Frames ?? 120,
            // A screenshot of frame N shows the same moment on any machine: every frame is 1/60 s.
            FixedFrameTime = options.Screenshot is null ? null : 1f / 60f,
            BeforeStep = options.Autoplay ? e => (player ??= new AutoPlayer(e, finger)).BeforeFrame() : null,
            AfterStep = options.Autoplay ? _ => player?.AfterFrame() : null,
            QuitWhen = options.Autoplay ? e => stop.Requested || end.Reached(e, player) : _ => stop.Requested,
            FileDropped = path => run?.DropPicture(path),
        };
        // The window puts its own pointer, screen, light pulse and sound device in place of the headless ones.
        var result = DesktopHost.Run(desktop, session.Services() with { Pointer = finger }, e => run = GameSetup.Install(e, session.SceneOptions), StartupScene.Name);
        if (options.Screenshot is { } shot && result.Frames < desktop.QuitAfterFrames)
        {
            // The game ended first (the demo was through, or the player quit): no frame was saved.
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"tidy-pixels: {Path.GetFullPath(shot)}: not saved, the game ended at frame {result.Frames}, before frame {desktop.QuitAfterFrames}"));
            return 1;
        }
        return 0;
    }
}
