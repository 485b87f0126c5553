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
    private readonly DesktopKeys _keys = new();
    private readonly DesktopHaptics _haptics = new();
    private readonly RaylibAudio? _ownAudio;
    private readonly FrameRenderer _renderer = null!;
    private readonly Engine _engine = null!;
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
        string content = options.ContentDirectory ?? FileResources.FindContentFolder();

        var (width, height) = options.RememberWindowSize
            ? WindowSettings.Load(_dataDirectory, log)
            : (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        width = options.Width ?? width;
        height = options.Height ?? height;

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(width, height, options.Title);
        if (!IsWindowReady())
            throw new DesktopException("cannot open a window: no display could be reached (is DISPLAY set?)");

        try
        {
            SetWindowMinSize(270, 480);
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(options.TargetFps);

            if (options.OpenAudioDevice)
                _ownAudio = new RaylibAudio(content, log);
            _renderer = new FrameRenderer(content, log, options.MeshDrawing);

            IPointerSource pointer = options.Finger is null ? _pointer : new MixedPointer(_pointer, options.Finger, options.FingerOnly);
            _engine = new Engine(services with
            {
                Audio = _ownAudio ?? services.Audio,
                Haptics = _haptics,
                Pointer = pointer,
                Screen = new RaylibScreen(),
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
    /// the player closes the window or presses Esc (or <see cref="DesktopOptions.QuitAfterFrames"/>).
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
            if (WindowShouldClose() || IsKeyPressed(KeyboardKey.Escape))
                break;
            if (IsKeyPressed(KeyboardKey.F11))
                ToggleBorderlessWindowed();

            UpdatePause();
            float dt = _options.FixedFrameTime ?? Math.Min(GetFrameTime(), MaxFrameTime);
            _haptics.Update(dt);

            observer?.StepStarting();
            if (!_engine.IsPaused)
            {
                _pointer.Update();
                if (_options.Shortcuts is { } shortcuts)
                {
                    KeyReader.Read(_keys);
                    shortcuts.OnKeys(_engine, _keys);
                }
                _options.BeforeStep?.Invoke(_engine);
                _engine.Step(dt);
                _options.AfterStep?.Invoke(_engine);
            }

            bool lastFrame = _frames + 1 >= quitAfter;
            string? screenshot = lastFrame ? _options.ScreenshotPath : null;
            bool watched = _options.FrameRead is not null && _options.ReadFrameWhen?.Invoke(_engine) == true;
            bool capture = (lastFrame && _captureLastFrame) || watched;
            observer?.DrawStarting();
            var image = _renderer.Draw(_engine, _haptics.Nudge, capture, screenshot);
            if (watched && image is not null)
                _options.FrameRead!(_engine, image);
            if (lastFrame && image is not null)
                _captured = image;
            observer?.DrawDone(readBack: capture || screenshot is not null);
            _renderer.EndFrame();
            observer?.FrameDone(_renderer.Stats);

            _frames++;
            if (_options.QuitWhen?.Invoke(_engine) == true)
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
        if (_options.RememberWindowSize && !IsWindowState(ConfigFlags.BorderlessWindowMode) && !IsWindowMinimized())
            WindowSettings.Save(_dataDirectory, GetScreenWidth(), GetScreenHeight(), _engine.Log);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _engine?.Dispose();
        DisposeDevices();
    }

    private void DisposeDevices()
    {
        _renderer?.Dispose();
        _ownAudio?.Dispose();
        if (IsWindowReady())
            CloseWindow();
    }
}
