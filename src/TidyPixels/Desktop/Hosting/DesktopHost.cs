using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// The game in a desktop window: opens the window, the audio device and the renderer, runs the frame
/// loop (input, step, draw) and closes everything cleanly. The engine gets the services it is given,
/// whole, with the window's own pointer, screen and light pulse (and sound device, unless told
/// otherwise) in place of theirs.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The longest step a frame may take; a longer stall (a dragged window, a breakpoint) is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    private const int BackgroundFps = 15;

    private readonly DesktopOptions _options;
    private readonly string _dataDirectory;
    private readonly RaylibPointer _pointer = new();
    private readonly KeyPresses _keyPresses = new();
    private readonly DesktopHaptics _haptics = new();
    private readonly RaylibWindow _window = new();
    private readonly RaylibAudio? _ownAudio;
    private readonly FrameRenderer _renderer = null!;
    private readonly Engine _engine = null!;
    private readonly ILog _log;
    private readonly ScreenshotKey? _screenshots;
    private int _frames;
    private bool _captureLastFrame;
    private RenderedImage? _captured;
    private bool _shutDown;
    private bool _disposed;

    private DesktopHost(DesktopOptions options, EngineServices services, Action<Engine> registerScenes, string firstScene)
    {
        _options = options;
        var log = services.Log;
        _dataDirectory = options.DataDirectory ?? DataFolder.Resolve();
        // The window's own fonts and sounds: what the given content folder lacks comes from the bundled one.
        var content = FileResources.ForContent(options.ContentDirectory, log);

        var (width, height) = options.RememberWindowSize
            ? WindowSettings.Load(_dataDirectory, log)
            : (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        bool chosenByCode = options.Width is not null || options.Height is not null;
        width = options.Width ?? width;
        height = options.Height ?? height;

        // raylib crashes the process when it cannot open its window, so ask first.
        var probe = WindowProbe.Ask();
        if (probe.Problem is { } problem)
            throw new DesktopException("cannot open a window: " + problem);
        if (!chosenByCode)
            (width, height) = WindowSettings.FitWithin(width, height, probe.ScreenWidth, probe.ScreenHeight);

        RaylibLog.Attach(log);
        _log = log;
        // High-DPI: the frame buffer has the screen's own pixels (a 200 % screen gets twice as many each
        // way), and the game lays out and draws in those, so it is sharp at any scale.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        if (options.ScreenshotFolder is { } shots)
            _screenshots = ScreenshotKey.Open(shots, log);
        // The interface's glyphs are laid out on a worker thread while the window opens. The
        // renderer reads both faces from one folder: the one the regular face comes from.
        var fonts = InterfaceFonts.Start(content.FolderOf("Fonts/DejaVuSans", ".ttf"));
        using (RaylibLog.Opening(WindowFailed))
            InitWindow(width, height, options.Title);
        if (!IsWindowReady())
        {
            _screenshots?.Dispose();
            RaylibLog.Detach(log);
            throw new DesktopException("cannot open a window: raylib could not make it (its reason is in game.log)");
        }

        try
        {
            SetWindowMinSize(270, 480);
            SetIcon(content, log);
            if (!chosenByCode)
                BringWithinMonitor();
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(options.TargetFps);
            if (options.RememberWindowSize && WindowSettings.LoadFullScreen(_dataDirectory))
                _window.SetFullScreen(true);

            if (options.Pointer is null)
            {
                // raylib's own reading misses a click whose press and release fall in one frame.
                var clicks = MouseButtonEvents.Attach(out string why);
                if (clicks is null)
                    log.Write("mouse: a click shorter than a frame may be missed (" + why + ")");
                _pointer.CountClicks(clicks);
            }
            if (options.OpenAudioDevice)
                _ownAudio = new RaylibAudio(content, log);
            _renderer = new FrameRenderer(fonts, log, options.MeshDrawing);

            _engine = new Engine(services with
            {
                Audio = _ownAudio ?? services.Audio,
                Haptics = _haptics,
                Pointer = options.Pointer ?? (IPointerSource)_pointer,
                Keys = options.ReadKeys ? new KeyReader(_keyPresses) : null,
                Screen = new RaylibScreen(),
                Window = _window,
            });
            registerScenes(_engine);
            _engine.Scenes.Load(firstScene);
        }
        catch
        {
            DisposeDevices();
            throw;
        }
    }

    /// <summary>
    /// Opens the window, registers the game's scenes, loads <paramref name="firstScene"/> and runs until
    /// the player closes the window or the game quits (or <see cref="DesktopOptions.QuitAfterFrames"/>); when
    /// the keys are not read, Esc closes it too.
    /// The store is saved and the window size remembered on the way out.
    /// </summary>
    public static DesktopRunResult Run(DesktopOptions options, EngineServices services, Action<Engine> registerScenes, string firstScene)
    {
        using var host = new DesktopHost(options, services, registerScenes, firstScene);
        return host.RunLoop();
    }

    /// <summary>
    /// Draws <paramref name="frames"/> frames of the scene in a window of the options' size, stepping a
    /// fixed 1/60 s each unless the options say otherwise, and returns the last frame's pixels. Nothing
    /// is remembered, no sound device is opened and the game never pauses. Needs a display.
    /// </summary>
    public static DesktopRunResult RenderFramesToImage(DesktopOptions options, EngineServices services, Action<Engine> registerScenes,
        string firstScene, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var run = options with
        {
            RememberWindowSize = false,
            PauseInBackground = false,
            FixedFrameTime = options.FixedFrameTime ?? 1f / 60f,
            QuitAfterFrames = frames,
            OpenAudioDevice = false,
        };
        using var host = new DesktopHost(run, services, registerScenes, firstScene);
        host._captureLastFrame = true;
        return host.RunLoop();
    }

    private DesktopRunResult RunLoop()
    {
        int quitAfter = _options.QuitAfterFrames ?? int.MaxValue;
        if (_options.ScreenshotPath is not null && _options.QuitAfterFrames is null)
            quitAfter = 1;
        var observer = _options.Observer;
        while (_frames < quitAfter)
        {
            observer?.FrameStarting();
            // The queue of presses keeps a tap shorter than a frame, which the keys' states miss.
            _keyPresses.Collect();
            // With the keys read, Esc belongs to the game (its pause panel); closing the window quits.
            if (WindowShouldClose() || (!_options.ReadKeys && _keyPresses.Contains(KeyboardKey.Escape)))
                break;
            if (_keyPresses.Contains(KeyboardKey.F11))
                _window.SetFullScreen(!_window.IsFullScreen);
            if (_options.ResizeWindow?.Invoke(_engine) is var (newWidth, newHeight))
                SetWindowSize(newWidth, newHeight);
            // raylib saved the picture as the key went down, at the end of the last frame.
            if (_screenshots is not null && IsKeyPressed(KeyboardKey.F12) && _screenshots.Keep(DateTime.Now) is { } shot)
                _options.ScreenshotSaved?.Invoke(shot);

            UpdatePause();
            float dt = _options.FixedFrameTime ?? Math.Min(GetFrameTime(), MaxFrameTime);
            _haptics.Update(dt);

            observer?.StepStarting();
            int loadsBefore = _engine.Scenes.Loads;
            if (!_engine.IsPaused)
            {
                // The devices are read now; the engine reads the keys as its frame begins.
                if (_options.Pointer is null)
                    _pointer.Update();
                TakeDroppedFiles();
                _options.BeforeStep?.Invoke(_engine);
                int loads = _engine.Scenes.Loads;
                _engine.Step(dt);
                // A scene loaded at the end of that step has not had its first frame: drawn now, it
                // would flash as built (START, blank toggles, empty texts). Its first frame runs
                // before anything is drawn, and so does that of a scene it opens at once.
                for (int settle = 0; settle < 4 && _engine.Scenes.Loads != loads; settle++)
                {
                    loads = _engine.Scenes.Loads;
                    _engine.Step(dt);
                }
                _options.AfterStep?.Invoke(_engine);
            }

            bool lastFrame = _frames + 1 >= quitAfter;
            string? screenshot = lastFrame ? _options.ScreenshotPath : null;
            bool watched = _options.FrameRead is not null && _options.ReadFrameWhen?.Invoke(_engine) == true;
            bool capture = (lastFrame && _captureLastFrame) || watched;
            // A frame that built a new scene (a level, the gallery) has spent its time on that: the
            // window keeps the last picture a moment longer and the new scene is drawn in the next
            // frame, so neither frame stalls. The very first frame has nothing to keep.
            bool keepLastPicture = _engine.Scenes.Loads != loadsBefore && _frames > 0 && !capture && screenshot is null;
            bool counted = !keepLastPicture && _options.FragmentsCounted is not null
                && _options.CountFragmentsWhen?.Invoke(_engine) == true && _renderer.CountNextFrame();
            observer?.DrawStarting();
            var image = keepLastPicture ? null : _renderer.Draw(_engine, _haptics.Nudge, capture, screenshot);
            if (counted && _renderer.Fragments is { } fragments)
                _options.FragmentsCounted!(_engine, fragments);
            if (watched && image is not null)
                _options.FrameRead!(_engine, image);
            if (lastFrame && image is not null)
                _captured = image;
            observer?.DrawDone(readBack: capture || screenshot is not null || counted);
            _renderer.EndFrame();
            observer?.FrameDone(_renderer.Stats);

            _frames++;
            if (_engine.QuitRequested || _options.QuitWhen?.Invoke(_engine) == true)
                break;
        }
        Shutdown();
        return new DesktopRunResult
        {
            Frames = _frames,
            LastFrame = _renderer.CopyStats(),
            RenderWidth = _renderer.RenderWidth,
            RenderHeight = _renderer.RenderHeight,
            Image = _captured,
        };
    }

    /// <summary>
    /// The display went away between the probe and the window (or failed in a way the probe does not
    /// see). raylib would carry on and crash the process, so it ends here, the way every other
    /// problem ends: one line and exit 1.
    /// </summary>
    private static void WindowFailed(string why)
    {
        Console.Error.WriteLine("tidy-pixels: cannot open a window: " + why);
        Environment.Exit(1);
    }

    /// <summary>
    /// A remembered size can be larger than this monitor (saved on a bigger one, or edited): the window is
    /// made to fit it, keeping its shape, and moved wholly onto it, so the size saved on the way out fits too.
    /// </summary>
    private static void BringWithinMonitor()
    {
        int monitor = GetCurrentMonitor();
        int monitorWidth = GetMonitorWidth(monitor);
        int monitorHeight = GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return;
        var (width, height) = WindowSettings.FitWithin(GetScreenWidth(), GetScreenHeight(), monitorWidth, monitorHeight);
        if (width != GetScreenWidth() || height != GetScreenHeight())
            SetWindowSize(width, height);
        var origin = GetMonitorPosition(monitor);
        var at = GetWindowPosition();
        int x = Math.Clamp((int)at.X, (int)origin.X, (int)origin.X + monitorWidth - width);
        int y = Math.Clamp((int)at.Y, (int)origin.Y, (int)origin.Y + monitorHeight - height);
        if (x != (int)at.X || y != (int)at.Y)
            SetWindowPosition(x, y);
    }

    // Files dropped on the window go to the game one by one, before the frame that shows what they did.
    private unsafe void TakeDroppedFiles()
    {
        if (!IsFileDropped())
            return;
        var files = LoadDroppedFiles();
        var paths = new List<string>((int)files.Count);
        for (int i = 0; i < files.Count; i++)
            paths.Add(new string((sbyte*)files.Paths[i]));
        UnloadDroppedFiles(files);
        foreach (var path in paths)
            _options.FileDropped?.Invoke(path);
    }

    private void UpdatePause()
    {
        if (!_options.PauseInBackground)
            return;
        bool background = !IsWindowFocused() || IsWindowMinimized();
        if (background == _engine.IsPaused)
            return;
        _engine.SetPaused(background);
        // Nothing moves while paused: a slow redraw keeps the window alive without burning the CPU.
        SetTargetFPS(background ? BackgroundFps : _options.TargetFps);
    }

    private void Shutdown()
    {
        if (_shutDown)
            return;
        _shutDown = true;
        _engine.Store.Save();
        if (!_options.RememberWindowSize || IsWindowMinimized())
            return;
        // In full screen the window's own size is the monitor's: the one to remember is the size it had before.
        if (_window.IsFullScreen)
        {
            if (_window.WindowedSize is var (w, h))
                WindowSettings.Save(_dataDirectory, w, h, _engine.Log, fullScreen: true);
        }
        else
        {
            WindowSettings.Save(_dataDirectory, GetScreenWidth(), GetScreenHeight(), _engine.Log);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _engine?.Dispose();
        DisposeDevices();
    }

    /// <summary>The window's icon, for the task bar and the window switcher; a missing one is a line in the log.</summary>
    private static void SetIcon(FileResources content, ILog log)
    {
        string file = content.FileOf("Icons/tidy-pixels-64", ".png");
        if (!File.Exists(file))
        {
            log.Write(file + ": missing, so the window has no icon");
            return;
        }
        var icon = LoadImage(file);
        if (!IsImageValid(icon))
        {
            log.Write(file + ": not a readable PNG, so the window has no icon");
            return;
        }
        // The window system takes the icon as 8-bit RGBA.
        ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    private void DisposeDevices()
    {
        _renderer?.Dispose();
        _ownAudio?.Dispose();
        if (IsWindowReady())
            CloseWindow();
        _screenshots?.Dispose();
        RaylibLog.Detach(_log);
    }
}
