using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>
/// How the desktop host opens its window and runs its loop. The engine's services are given to the
/// host beside these, whole. Everything has a default.
/// </summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Tidy Pixels";

    /// <summary>
    /// The content folder (fonts, sounds); null is the game's own (<see cref="FileResources.FindContentFolder"/>).
    /// A file it lacks comes from the game's own (<see cref="FileResources.ForContent"/>).
    /// </summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Where window.json (and the game's data) live; null is the per-user data folder (<see cref="DataFolder"/>).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Window size in pixels; null uses the remembered size, or 540 x 960.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Read window.json at start and write it when the window closes.</summary>
    public bool RememberWindowSize { get; init; } = true;

    /// <summary>Frames per second to hold; 0 runs as fast as the machine can (for measuring).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Open the sound device and play the game's sounds on it, in place of the services' audio. Off,
    /// the services' audio is used as given (silent, for screenshots and measuring).
    /// </summary>
    public bool OpenAudioDevice { get; init; } = true;

    /// <summary>Four-sample antialiasing. Costs about half the frame rate on a software renderer.</summary>
    public bool Msaa { get; init; }

    /// <summary>Pause the game while the window is in the background or minimised.</summary>
    public bool PauseInBackground { get; init; } = true;

    /// <summary>Step every frame by this many seconds instead of the measured frame time (screenshots, tests).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Close after this many frames (screenshots, tests, measuring).</summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>Save the last frame here (PNG) before closing; needs <see cref="QuitAfterFrames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Where F12's pictures go (made if missing); the window works from this folder while it is open, so
    /// every other path given must be a full one. Null leaves raylib's F12 as it is (tests).
    /// </summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Called with the full path of each picture F12 saved in <see cref="ScreenshotFolder"/>.</summary>
    public Action<string>? ScreenshotSaved { get; init; }

    /// <summary>
    /// Read the keyboard and gamepad into the engine every frame the game runs; the game's key controls
    /// then take Esc too. Off, no key reaches the game and Esc closes the window.
    /// </summary>
    public bool ReadKeys { get; init; }

    /// <summary>A pointer moved by code (the built-in player) in place of the mouse and touch, which are then not read at all.</summary>
    public ScriptedPointer? Pointer { get; init; }

    /// <summary>Called every frame the game runs, just before and just after it is stepped.</summary>
    public Action<Engine>? BeforeStep { get; init; }

    public Action<Engine>? AfterStep { get; init; }

    /// <summary>
    /// Checked before every frame: a size sets the window to it, as a player dragging its corner would
    /// (for tests and the screen captures); null leaves it as it is.
    /// </summary>
    public Func<Engine, (int Width, int Height)?>? ResizeWindow { get; init; }

    /// <summary>Called with each file dropped on the window, between frames (the game plays a dropped picture).</summary>
    public Action<string>? FileDropped { get; init; }

    /// <summary>Checked after every frame: true closes the window (the built-in player's last level).</summary>
    public Func<Engine, bool>? QuitWhen { get; init; }

    /// <summary>Told when each frame's parts begin and end (the draw benchmark's timing); null watches nothing.</summary>
    public IFrameObserver? Observer { get; init; }

    /// <summary>
    /// Checked before each frame is drawn: true reads that frame back and hands its pixels to
    /// <see cref="FrameRead"/> (slow: for tests that watch the picture over many frames).
    /// </summary>
    public Func<Engine, bool>? ReadFrameWhen { get; init; }

    public Action<Engine, RenderedImage>? FrameRead { get; init; }

    /// <summary>
    /// Checked before each frame is drawn: true counts that frame's fragments per pixel (its overdraw)
    /// and hands them to <see cref="FragmentsCounted"/> (slow: the draw benchmark's single counted frame).
    /// </summary>
    public Func<Engine, bool>? CountFragmentsWhen { get; init; }

    public Action<Engine, FragmentCounts>? FragmentsCounted { get; init; }

    /// <summary>How the scene's meshes are drawn, made once the window is open; null is the program's own way.</summary>
    internal Func<MeshLibrary, IMeshDrawing>? MeshDrawing { get; init; }
}

