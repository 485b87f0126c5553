using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>Runs what the command line asked for and turns every problem into one line and an exit code.</summary>
public static class GameRunner
{
    /// <summary>The exit code of a run that stopped on an error of the game's own (its stack is in game.log).</summary>
    public const int Crashed = 4;

    public static int Run(GameOptions options, TextWriter output, TextWriter error) => Run(options, output, error, null);

    /// <summary>As <see cref="Run(GameOptions, TextWriter, TextWriter)"/>; <paramref name="play"/>, when given, plays the opened session in place of the game (tests).</summary>
    internal static int Run(GameOptions options, TextWriter output, TextWriter error, Func<GameSession, int>? play)
    {
        bool opened = false;
        try
        {
            if (options.CheckLevels)
                return CheckLevels(options.CheckLevelsDir ?? options.ContentDir ?? FileResources.FindContentFolder(), output);
            if (options.BenchDraw)
                return DrawBenchmark.Run(options, output);
            if (options.BenchDrawQuick)
                return QuickDrawBenchmark.Run(options, output);
            using var session = GameSession.Open(options, output, error);
            opened = true;
            try
            {
                return Play(session, options, output, error, play);
            }
            catch (Exception e) when (e is ContentException or DesktopException)
            {
                // The run's own log has its first line already: the reason follows it there.
                session.Log.Write((e is DesktopException ? "The game could not start: " : "The game stopped: ") + e.Message);
                throw;
            }
        }
        catch (Exception e) when (e is ContentException or DesktopException)
        {
            error.WriteLine("tidy-pixels: " + e.Message);
            if (!opened)
                LogStartFailure(options, e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Plays the session; an error the game did not expect ends the run with its stack in game.log and
    /// one line on the terminal saying where to find it, never the stack itself.
    /// </summary>
    private static int Play(GameSession session, GameOptions options, TextWriter output, TextWriter error, Func<GameSession, int>? play)
    {
        // An error on another thread ends the process before it can reach the catch below: it is logged the same way first.
        UnhandledExceptionEventHandler elsewhere = (_, args) =>
        {
            if (args.ExceptionObject is Exception e)
                Environment.Exit(ReportCrash(session, e, error));
        };
        AppDomain.CurrentDomain.UnhandledException += elsewhere;
        try
        {
            if (play is not null)
                return play(session);
            using var stop = new StopSignals();
            int code = options.Headless ? HeadlessRun.Run(session, options, output, error, stop) : RunWindow(session, options, error, stop);
            if (stop.Signal is { } signal)
                session.Log.Write($"Stopped by {signal}; saved as on quit");
            return code;
        }
        catch (Exception e) when (e is not (ContentException or DesktopException))
        {
            return ReportCrash(session, e, error);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= elsewhere;
        }
    }

    private static int ReportCrash(GameSession session, Exception e, TextWriter error)
    {
        session.Log.Write($"The game stopped on an unexpected error: {e.GetType().FullName}: {OneLine(e.Message)}");
        foreach (var line in e.ToString().Split('\n'))
            session.Log.Write(line.TrimEnd('\r'));
        error.WriteLine($"tidy-pixels: the game stopped on an unexpected error ({OneLine(e.Message)}); what happened is in {Path.Combine(session.DataFolder, "game.log")}");
        return Crashed;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>
    /// A run that could not start (no window, another copy on the data folder) leaves its one line in
    /// the data folder's game.log too, where a player who saw no terminal can find it.
    /// </summary>
    private static void LogStartFailure(GameOptions options, string message)
    {
        if (options.CheckLevels || options.Headless)
            return;
        try
        {
            string data = Platform.DataFolder.Resolve(options.DataDir);
            if (!Directory.Exists(data))
                return;
            using var log = new FileLog(Path.Combine(data, "game.log"), TextWriter.Null);
            log.Write(BuildInfo.StartLine(DateTimeOffset.Now));
            log.Write("The game could not start: " + message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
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
            // Full paths: the window works from the screenshots folder.
            ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            ScreenshotFolder = Path.Combine(session.DataFolder, "screenshots"),
            ScreenshotSaved = path => run?.Say("Screenshot saved: " + path, "Screenshot saved: screenshots/" + Path.GetFileName(path)),
            QuitAfterFrames = options.Screenshot is null ? null : options.Frames ?? 120,
            // A screenshot of frame N shows the same moment on any machine: every frame is 1/60 s.
            FixedFrameTime = options.Screenshot is null ? null : 1f / 60f,
            BeforeStep = options.Autoplay ? e => (player ??= new AutoPlayer(e, finger)).BeforeFrame() : null,
            AfterStep = options.Autoplay ? _ => player?.AfterFrame() : null,
            QuitWhen = options.Autoplay ? e => stop.Requested || end.Reached(e, player) : _ => stop.Requested,
            FileDropped = path => run?.DropPicture(path),
        };
        // The game's drawn pictures are painted on a worker thread while the window opens, ready for the first scene.
        _ = Task.Run(Art.PaintAll);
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
