/*
 * Runs the game in a raylib window for the two static entry points, Run and RenderFramesToImage.
 * Each builds a host, whose constructor opens the window before the audio device, textures,
 * renderers and engine, then calls RunLoop and disposes the host. Every pass of the loop updates
 * the pause state, steps the engine unless it is paused, draws, and records timings in fields that
 * become the DesktopRunResult. Screenshot and capture requests wait in fields until DrawFrame
 * serves them. Shutdown has to come before Dispose, because it reads the size of a window that is
 * still open.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// The game in a desktop window: opens the window, the audio device and the renderers, builds the
/// engine's services, runs the frame loop (input, step, draw) and closes everything cleanly. All
/// raylib calls of the program go through here and the renderers it owns.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The longest step a frame may take; a longer stall (a dragged window, a breakpoint) is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    private const int BackgroundFps = 15;
    /// <summary>
    /// Size of the sample buffers, which are written as rings: timed frame 5000 lands in slot 5000
    /// % 4096 = 904, over an older sample. A long run therefore reports on its latest 4096 timed
    /// frames, without allocating while it plays.
    /// </summary>
    private const int TimingSamples = 4096;
    /// <summary>
    /// Used in two ways: DrawFrame's allocations are not counted before this frame index, and
    /// Percentile drops this many leading samples when it is told to skip the start.
    /// </summary>
    private const int WarmUpFrames = 10;

    private readonly DesktopOptions _options;
    private readonly ILog _log;
    private readonly string _dataDirectory;
    private readonly RaylibPointer _pointer = new();
    /// <summary>
    /// What the engine reads as its pointer: the mouse pointer itself, or a MixedPointer around it
    /// when the options bring a finger.
    /// </summary>
    private readonly IPointerSource _finger;
    private readonly RaylibScreen _screen = new();
    private readonly DesktopKeys _keys = new();
    /// <summary>
    /// Set when the host opened the audio device itself, and null when the options supplied one.
    /// DisposeDevices closes just this one, so a supplied device stays with its owner.
    /// </summary>
    private readonly RaylibAudio? _ownAudio;
    /// <summary>
    /// Null when the options supply another kind of haptics; the loop then has nothing to update
    /// and the scene is drawn with a zero nudge.
    /// </summary>
    private readonly DesktopHaptics? _haptics;
    private readonly TextureCache _textures;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    /// <summary>
    /// The five sample arrays share one slot index per frame, so a new figure has to be written in
    /// the same block of RunLoop as the others.
    /// </summary>
    private readonly float[] _frameMs = new float[TimingSamples];
    private readonly float[] _stepMs = new float[TimingSamples];
    private readonly float[] _drawMs = new float[TimingSamples];
    private readonly float[] _meshCalls = new float[TimingSamples];
    private readonly float[] _meshMs = new float[TimingSamples];
    private long _rebuilds;
    private int _frames;
    private int _timed;
    private long _steadyDrawAllocated;
    private int _steadyFrames;
    /// <summary>
    /// Path of a pending screenshot, set by RequestScreenshot or by RunLoop on its last frame.
    /// DrawFrame clears it, so one request gives one file.
    /// </summary>
    private string? _screenshotRequest;
    private bool _captureRequest;
    private RenderedImage? _captured;
    private bool _disposed;

    private DesktopHost(DesktopOptions options, Action<Engine> registerScenes, string firstScene)
    {
        _options = options;
        _finger = options.Finger is null ? _pointer : new MixedPointer(_pointer, options.Finger, options.FingerOnly);
        _log = options.Log ?? new ConsoleLog();
        _dataDirectory = options.DataDirectory ?? DefaultDataDirectory();
        ContentDirectory = options.ContentDirectory ?? FindContentDirectory();

        var (width, height) = options.RememberWindowSize
            ? WindowSettings.Load(_dataDirectory, _log)
            : (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        // Each dimension is overridden separately: with a Width of 800 and no Height, the
        // remembered or default height stays.
        width = options.Width ?? width;
        height = options.Height ?? height;

        SetTraceLogLevel(TraceLogLevel.Warning);
        // AlwaysRunWindow keeps raylib's loop turning while the window is minimised, so
        // UpdatePause can decide what happens there.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        // raylib reads these flags while it creates the window, so they must be set before
        // InitWindow; the antialiasing hint has no effect afterwards.
        SetConfigFlags(flags);
        InitWindow(width, height, options.Title);
        if (!IsWindowReady())
            throw new DesktopException("cannot open a window: no display could be reached (is DISPLAY set?)");

        // A constructor that throws leaves the caller no object to dispose, so from here on a
        // failure must release the window and whatever was built before it.
        try
        {
            SetWindowMinSize(270, 480);
            // raylib closes on Esc by default. With its exit key removed, the loop's own check is
            // what handles Esc.
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(options.TargetFps);

            IAudioDevice audio;
            if (options.Audio is null)
            {
                _ownAudio = new RaylibAudio(ContentDirectory, _log);
                audio = _ownAudio;
            }
            else
            {
                audio = options.Audio;
            }
            IHaptics haptics = options.Haptics ?? new DesktopHaptics();
            // Also matches a DesktopHaptics passed in through the options, so that one is updated
            // and nudges the view too.
            _haptics = haptics as DesktopHaptics;

            // Textures live in the window's GL context, so this must follow InitWindow. Both
            // renderers share this cache.
            _textures = new TextureCache();
            _scene = new SceneRenderer(_textures, options.BoardDrawing, options.TimeMeshes);
            _ui = new UiRenderer(_textures, ContentDirectory, _log);

            Engine = new Engine(new EngineServices
            {
                Store = options.Store ?? new MemoryStore(),
                Log = _log,
                Random = options.Random ?? new SeededRandom(),
                Resources = options.Resources ?? new MemoryResources(),
                Audio = audio,
                Haptics = haptics,
                Pointer = _finger,
                Screen = _screen,
                Extras = options.Extras ?? new Dictionary<Type, object>(),
                Analytics = options.Analytics ?? NoAnalytics.Services(),
                CollectOnSceneLoad = true,
            });
            // Scenes are loaded by name, so they must be registered before the first Load.
            registerScenes(Engine);
            Engine.Scenes.Load(firstScene);
        }
        catch
        {
            DisposeDevices();
            throw;
        }
    }

    public Engine Engine { get; } = null!;

    public string ContentDirectory { get; }

    /// <summary>What the last frame drew.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>
    /// Opens the window, registers the game's scenes, loads <paramref name="firstScene"/> and runs until
    /// the player closes the window or presses Esc (or <see cref="DesktopOptions.QuitAfterFrames"/>).
    /// The store is saved and the window size remembered on the way out.
    /// </summary>
    public static DesktopRunResult Run(DesktopOptions options, Action<Engine> registerScenes, string firstScene)
    {
        using var host = new DesktopHost(options, registerScenes, firstScene);
        return host.RunLoop();
    }

    /// <summary>
    /// Draws <paramref name="frames"/> frames of the scene in a window of the options' size, stepping a
    /// fixed 1/60 s each unless the options say otherwise, and returns the last frame's pixels. Nothing
    /// is remembered and the game never pauses. Needs a display.
    /// </summary>
    public static DesktopRunResult RenderFramesToImage(DesktopOptions options, Action<Engine> registerScenes, string firstScene, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        // Works on a copy of the options, so the caller's record keeps its values. Audio falls
        // back to a silent device, which keeps the host from opening a real one.
        var run = options with
        {
            RememberWindowSize = false,
            PauseInBackground = false,
            FixedFrameTime = options.FixedFrameTime ?? 1f / 60f,
            QuitAfterFrames = frames,
            Audio = options.Audio ?? new SilentAudio(),
        };
        using var host = new DesktopHost(run, registerScenes, firstScene);
        // Must be set before RunLoop, which reads it when it reaches the last frame.
        host._captureRequest = true;
        return host.RunLoop();
    }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are made).</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    private DesktopRunResult RunLoop()
    {
        // Without a frame limit the loop runs until something else ends it, except that a
        // ScreenshotPath alone means a single frame.
        int quitAfter = _options.QuitAfterFrames ?? int.MaxValue;
        if (_options.ScreenshotPath is not null && _options.QuitAfterFrames is null)
            quitAfter = 1;
        long last = Stopwatch.GetTimestamp();
        while (_frames < quitAfter)
        {
            if (WindowShouldClose() || IsKeyPressed(KeyboardKey.Escape))
                break;
            if (IsKeyPressed(KeyboardKey.F11))
                ToggleBorderlessWindowed();

            UpdatePause();
            // A stall of 2 s steps the game by 0.1 s. A FixedFrameTime is used as given, without
            // that cut.
            float dt = _options.FixedFrameTime ?? Math.Min(GetFrameTime(), MaxFrameTime);
            _haptics?.Update(dt);

            long t0 = Stopwatch.GetTimestamp();
            if (!Engine.IsPaused)
            {
                // Pointer, then shortcuts, then BeforeStep: all input has to be in place before
                // Step so that the game reacts in this frame.
                _pointer.Update();
                if (_options.Shortcuts is { } shortcuts)
                {
                    KeyReader.Read(_keys);
                    shortcuts.OnKeys(Engine, _keys);
                }
                _options.BeforeStep?.Invoke(Engine);
                Engine.Step(dt);
                _options.AfterStep?.Invoke(Engine);
            }
            long t1 = Stopwatch.GetTimestamp();

            // _frames still counts the finished frames here: with a limit of 3, this is true when
            // it is 2. A run that ends by Esc, a closed window or QuitWhen may never see it true.
            bool last1 = _frames + 1 >= quitAfter;
            if (last1 && _options.ScreenshotPath is not null)
                _screenshotRequest = _options.ScreenshotPath;
            bool capture = last1 && (_captureRequest || _screenshotRequest is not null);
            long before = GC.GetAllocatedBytesForCurrentThread();
            DrawFrame(captureNow: last1 && _captureRequest);
            long t2 = Stopwatch.GetTimestamp();
            // _frames is the zero-based index of the current frame. With MeasureFromFrame at 0
            // counting starts at frame 10, with 300 at frame 300. The captured last frame is left
            // out because reading it back allocates the pixel array.
            int measureFrom = Math.Max(WarmUpFrames, _options.MeasureFromFrame);
            if (_frames >= measureFrom && !capture)
            {
                _steadyDrawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
                _steadyFrames++;
            }
            _textures.EndFrame();

            long now = Stopwatch.GetTimestamp();
            if (_frames >= _options.MeasureFromFrame)
            {
                int slot = _timed % TimingSamples;
                // Measured from the end of one frame's work to the end of the next, so it covers
                // the whole pass, while the step and draw times cover their parts of it.
                _frameMs[slot] = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                _stepMs[slot] = (float)Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                _drawMs[slot] = (float)Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                _meshCalls[slot] = Stats.MeshDrawCalls;
                _meshMs[slot] = (float)Stats.MeshMs;
                // Stats is reset for each frame, so the run's total has to be added up here.
                _rebuilds += Stats.BoardRebuilds;
                _timed++;
            }
            last = now;
            // Counted before QuitWhen is asked, so the frame that ends the run is included in
            // Frames.
            _frames++;
            if (_options.QuitWhen?.Invoke(Engine) == true)
                break;
        }
        Shutdown();
        int n = Math.Min(_timed, TimingSamples);
        // The first frames carry start-up work (shader compile, first uploads): leave them out unless
        // the measuring starts later anyway.
        bool skipFirst = _options.MeasureFromFrame == 0;
        return new DesktopRunResult
        {
            Frames = _frames,
            TimedFrames = _timed,
            MedianFrameMs = Percentile(_frameMs, n, 0.5, skipFirst),
            P95FrameMs = Percentile(_frameMs, n, 0.95, skipFirst),
            MedianStepMs = Percentile(_stepMs, n, 0.5, skipFirst),
            MedianDrawMs = Percentile(_drawMs, n, 0.5, skipFirst),
            MedianMeshDrawCalls = (int)Percentile(_meshCalls, n, 0.5, skipFirst),
            MaxMeshDrawCalls = (int)Percentile(_meshCalls, n, 1.0, skipFirst),
            MedianMeshMs = Percentile(_meshMs, n, 0.5, skipFirst),
            BoardRebuilds = _rebuilds,
            LastFrame = CopyStats(),
            DrawAllocatedBytes = _steadyDrawAllocated,
            SteadyFrames = _steadyFrames,
            RenderWidth = _lastRenderWidth,
            RenderHeight = _lastRenderHeight,
            Image = _captured,
        };
    }

    private int _lastRenderWidth;
    private int _lastRenderHeight;

    /// <summary>
    /// Acts when the window's state and the engine's differ, so the pause and the frame rate are
    /// set once per change and not on every frame. Paused frames are still drawn and counted.
    /// </summary>
    private void UpdatePause()
    {
        if (!_options.PauseInBackground)
            return;
        bool background = !IsWindowFocused() || IsWindowMinimized();
        if (background == Engine.IsPaused)
            return;
        Engine.SetPaused(background);
        // Nothing moves while paused: a slow redraw keeps the window alive without burning the CPU.
        SetTargetFPS(background ? BackgroundFps : _options.TargetFps);
    }

    private void DrawFrame(bool captureNow)
    {
        BeginDrawing();
        Stats.Reset();
        // Read anew each frame because the player can resize the window; the values of the last
        // frame go into the result.
        _lastRenderWidth = GetRenderWidth();
        _lastRenderHeight = GetRenderHeight();
        var screen = new Vector2(_lastRenderWidth, _lastRenderHeight);
        // The scene goes first so that the interface lies on top of it.
        _scene.Draw(Engine, _haptics?.Nudge ?? Vector3.Zero, Stats);
        _ui.Draw(Engine, screen, Stats);
        if (_screenshotRequest is not null || captureNow)
        {
            // Read back before the buffers swap: afterwards the back buffer is undefined.
            Rlgl.DrawRenderBatchActive();
            // Reads what GL has already drawn, so without the flush above, shapes still waiting in
            // raylib's batch would be missing. One read serves both the capture and the file.
            var image = LoadImageFromScreen();
            try
            {
                if (captureNow)
                    _captured = CopyPixels(image);
                if (_screenshotRequest is { } path)
                {
                    _screenshotRequest = null;
                    Export(image, path);
                }
            }
            finally
            {
                // The image's pixels are native memory that the garbage collector does not free,
                // and Export can throw, hence the finally.
                UnloadImage(image);
            }
        }
        EndDrawing();
    }

    /// <summary>
    /// Copies the pixels into a managed array, four bytes each, so that they outlive the native
    /// image: 270 x 480 gives 518,400 bytes.
    /// </summary>
    private static unsafe RenderedImage CopyPixels(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
        return new RenderedImage(image.Width, image.Height, bytes);
    }

    /// <summary>
    /// Turns a folder or file failure into a DesktopException that names the absolute path, so a
    /// relative path shows where it really pointed. ExportImage reports failure by returning false,
    /// not by throwing.
    /// </summary>
    private static void Export(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DesktopException($"{full}: cannot make the folder for the screenshot ({e.Message})");
        }
        if (!ExportImage(image, full))
            throw new DesktopException($"{full}: the screenshot could not be written");
    }

    /// <summary>
    /// A separate copy, since Stats is one object reused by every frame. A counter added to
    /// FrameStats must be added here too, or the result shows its default.
    /// </summary>
    private FrameStats CopyStats() => new()
    {
        MeshDrawCalls = Stats.MeshDrawCalls,
        MeshInstances = Stats.MeshInstances,
        BoardMeshes = Stats.BoardMeshes,
        MergedCubes = Stats.MergedCubes,
        BoardRebuilds = Stats.BoardRebuilds,
        MeshMs = Stats.MeshMs,
        Sprites = Stats.Sprites,
        ParticleEffects = Stats.ParticleEffects,
        UiElements = Stats.UiElements,
        DrawCalls = Stats.DrawCalls,
    };

    /// <summary>
    /// Picks the nearest-ranked sample, with no interpolation. For n = 110 with the start skipped,
    /// 100 samples remain and q = 0.95 gives index round(0.95 x 99) = 94; q = 1 gives the largest.
    /// With no samples it returns 0.
    /// </summary>
    private static double Percentile(float[] samples, int n, double q, bool skipFirst)
    {
        // Short runs keep their first samples: at n = 20 nothing is dropped, at n = 21 ten are,
        // which leaves 11.
        int start = skipFirst && n > 2 * WarmUpFrames ? WarmUpFrames : 0;
        if (n - start <= 0)
            return 0;
        // Sorts a copy, so the sample arrays keep their order.
        var sorted = new float[n - start];
        Array.Copy(samples, start, sorted, 0, sorted.Length);
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Round(q * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }

    private bool _shutDown;

    private void Shutdown()
    {
        if (_shutDown)
            return;
        _shutDown = true;
        Engine.Store.Save();
        // A borderless window has the monitor's size and a minimised one no useful size, so in
        // both cases the size saved earlier is left alone.
        if (_options.RememberWindowSize && !IsWindowState(ConfigFlags.BorderlessWindowMode) && !IsWindowMinimized())
            WindowSettings.Save(_dataDirectory, GetScreenWidth(), GetScreenHeight(), _log);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // The engine goes before the devices because it holds the audio and screen services that
        // depend on them.
        Engine?.Dispose();
        DisposeDevices();
    }

    /// <summary>
    /// Also called when the constructor fails halfway, so any of these fields may still be null. GL
    /// resources must be released before CloseWindow destroys their context, and the renderers go
    /// before the texture cache they share.
    /// </summary>
    private void DisposeDevices()
    {
        _ui?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        _ownAudio?.Dispose();
        if (IsWindowReady())
            CloseWindow();
    }

    /// <summary>The user's local application data folder for the game.</summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "TidyPixels");

    /// <summary>"content" beside the program, or in the working folder or one above it (a run from the source tree).</summary>
    public static string FindContentDirectory()
    {
        // Climbs from each start to the root of the drive and takes the nearest match. From
        // /game/bin/Debug it tries /game/bin/Debug/content, /game/bin/content, /game/content and
        // /content; the working folder has its turn if none of them exists.
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate))
                    return candidate;
            }
        }
        // Nothing was found, so this path does not exist at this point. It is returned, not thrown
        // about, and gives later messages a definite place to name.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
