using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>The pointer (mouse or finger) as the host reads it: position in screen pixels from the bottom-left corner.</summary>
public interface IPointerSource
{
    Vector2 Position { get; }

    bool IsDown { get; }
}

/// <summary>The screen the game is shown on, in pixels.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }
}

/// <summary>A screen of a fixed size (the headless host's, and tests').</summary>
public sealed class FixedScreen : IScreen
{
    public FixedScreen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }
}

/// <summary>A pointer driven by a script: tests and the built-in player move, press and release it.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }

    public bool IsDown { get; set; }

    public void MoveTo(float x, float y) => Position = new Vector2(x, y);

    public void Press() => IsDown = true;

    public void Release() => IsDown = false;
}

/// <summary>
/// The pointer as the game reads it during a frame: the host's own pointer (the mouse, a touch, a
/// test's script), or the game's <see cref="Finger"/> while that finger is down and the host's
/// pointer is up (the keys steering the tube). When one takes over from the other while both are
/// down, the pointer shows up for that one frame, so the interface sees the one let go and the other
/// pressed, not one long press that jumps across the screen.
/// </summary>
public sealed class PointerInput : IPointerSource
{
    private IPointerSource? _last;
    private bool _lastDown;
    private bool _gap;

    internal PointerInput(IPointerSource device, IScreen screen)
    {
        Device = device;
        Screen = screen;
    }

    /// <summary>The host's own pointer.</summary>
    public IPointerSource Device { get; }

    /// <summary>A finger the game moves by code (the keys' steering); it counts while it is down and the host's pointer is up.</summary>
    public ScriptedPointer Finger { get; } = new();

    private IPointerSource Current => Finger.IsDown && !Device.IsDown ? Finger : Device;

    public IScreen Screen { get; }

    /// <summary>Pointer position in screen pixels from the bottom-left corner, z = 0.</summary>
    public Vector3 Position => new(Current.Position, 0f);

    /// <summary>The same position as a point on the screen.</summary>
    public Vector2 ScreenPosition => Current.Position;

    Vector2 IPointerSource.Position => Current.Position;

    public bool IsDown => !_gap && Current.IsDown;

    public int ScreenWidth => Screen.Width;

    public int ScreenHeight => Screen.Height;

    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>Called at the start of each frame, after the host has read its pointer: notes a change of hands.</summary>
    internal void BeginFrame()
    {
        var current = Current;
        bool down = current.IsDown;
        _gap = _last is not null && current != _last && _lastDown && down;
        _last = current;
        _lastDown = down && !_gap;
    }
}
