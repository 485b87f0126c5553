using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>How the desktop host opens its window and what it hands the engine. Everything has a default.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Tidy Pixels";

    /// <summary>The content folder (fonts, sounds, levels); null finds "content" beside the program or above it.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Where window.json (and the game's data) live; null is the user's local application data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Window size in pixels; null uses the remembered size, or 540 x 960.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Read window.json at start and write it when the window closes.</summary>
    public bool RememberWindowSize { get; init; } = true;

    /// <summary>Frames per second to hold; 0 runs as fast as the machine can (for measuring).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>How the cubes of a board are drawn; the other ways are there to be measured against.</summary>
    public BoardDrawing BoardDrawing { get; init; } = BoardDrawing.Merged;

    /// <summary>
    /// Wait for the GL before and after the scene's meshes and record how long they took
    /// (<see cref="FrameStats.MeshMs"/>). The waits slow the frame down: for measuring only.
    /// </summary>
    public bool TimeMeshes { get; init; }

    /// <summary>Four-sample antialiasing. Costs about half the frame rate on a software renderer.</summary>
    public bool Msaa { get; init; }

    /// <summary>Pause the game while the window is in the background or minimised.</summary>
    public bool PauseInBackground { get; init; } = true;

    /// <summary>Step every frame by this many seconds instead of the measured frame time (screenshots, tests).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Close after this many frames (screenshots, tests, measuring).</summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>
    /// Frames before this one are not timed or counted in the run's figures (a benchmark lets play get
    /// going first); 0 times every frame but the first few.
    /// </summary>
    public int MeasureFromFrame { get; init; }

    /// <summary>Save the last frame here (PNG) before closing; needs <see cref="QuitAfterFrames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    public ILog? Log { get; init; }

    public IKeyValueStore? Store { get; init; }

    public IRandom? Random { get; init; }

    public IResources? Resources { get; init; }

    /// <summary>Null opens raylib's audio device.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>Null gives the desktop's light pulse (a nudge of the view).</summary>
    public IHaptics? Haptics { get; init; }

    public IReadOnlyDictionary<Type, object>? Extras { get; init; }

    /// <summary>The game's keyboard and gamepad shortcuts, called every frame the game runs.</summary>
    public IKeyboardShortcuts? Shortcuts { get; init; }

    /// <summary>The outside services the game reports to; null records nothing.</summary>
    public AnalyticsServices? Analytics { get; init; }

    /// <summary>
    /// A finger moved by code (keyboard steering, the built-in player): while it is down it stands in
    /// for the mouse, and with <see cref="FingerOnly"/> the mouse is not read at all.
    /// </summary>
    public ScriptedPointer? Finger { get; init; }

    public bool FingerOnly { get; init; }

    /// <summary>Called every frame the game runs, just before and just after it is stepped.</summary>
    public Action<Engine>? BeforeStep { get; init; }

    public Action<Engine>? AfterStep { get; init; }

    /// <summary>Checked after every frame: true closes the window (the built-in player's last level).</summary>
    public Func<Engine, bool>? QuitWhen { get; init; }
}

/// <summary>How the renderer draws the cubes of a <see cref="CubeGrid"/> (the board).</summary>
public enum BoardDrawing
{
    /// <summary>Cubes at rest as one merged mesh per chunk of the board; the moving ones instanced.</summary>
    Merged,

    /// <summary>Every cube in the instanced batch of its material, as if there were no grid.</summary>
    Instanced,

    /// <summary>One draw call for every mesh renderer, board or not: the reference to measure against.</summary>
    OneCallEach,
}

/// <summary>What a run of the window did, for measuring and for tests.</summary>
public sealed class DesktopRunResult
{
    public int Frames { get; init; }

    /// <summary>Frames the timing figures cover (from <see cref="DesktopOptions.MeasureFromFrame"/> on).</summary>
    public int TimedFrames { get; init; }

    /// <summary>Median time between frames in milliseconds (held at 16.7 by a 60 fps target).</summary>
    public double MedianFrameMs { get; init; }

    public double P95FrameMs { get; init; }

    /// <summary>Median time spent stepping the game, in milliseconds.</summary>
    public double MedianStepMs { get; init; }

    /// <summary>Median time spent issuing the drawing, in milliseconds (the GPU may finish later).</summary>
    public double MedianDrawMs { get; init; }

    /// <summary>Median and largest number of mesh draw calls per timed frame.</summary>
    public int MedianMeshDrawCalls { get; init; }

    public int MaxMeshDrawCalls { get; init; }

    /// <summary>Median <see cref="FrameStats.MeshMs"/> over the timed frames (with <see cref="DesktopOptions.TimeMeshes"/>).</summary>
    public double MedianMeshMs { get; init; }

    /// <summary>Board chunks rebuilt over the timed frames.</summary>
    public long BoardRebuilds { get; init; }

    /// <summary>What the last frame drew.</summary>
    public FrameStats LastFrame { get; init; } = new();

    /// <summary>Bytes the drawing allocated over the steady frames (after the first ten, screenshots left out).</summary>
    public long DrawAllocatedBytes { get; init; }

    /// <summary>How many frames <see cref="DrawAllocatedBytes"/> covers.</summary>
    public int SteadyFrames { get; init; }

    public int RenderWidth { get; init; }

    public int RenderHeight { get; init; }

    /// <summary>The last frame's pixels when they were asked for.</summary>
    public RenderedImage? Image { get; init; }
}

/// <summary>A frame read back from the screen: RGBA bytes, top row first.</summary>
public sealed class RenderedImage
{
    public RenderedImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The pixel at column x from the left and row y from the top.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>The window could not be opened or the frame could not be saved: one line for the player.</summary>
public sealed class DesktopException : Exception
{
    public DesktopException(string message)
        : base(message)
    {
    }
}
