using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>The mouse, or a finger moved by code while that finger is down (or always, when it alone counts).</summary>
public sealed class MixedPointer : IPointerSource
{
    private readonly IPointerSource _mouse;
    private readonly ScriptedPointer _finger;
    private readonly bool _fingerOnly;
    private IPointerSource? _last;
    private bool _lastDown;
    private bool _gap;

    public MixedPointer(IPointerSource mouse, ScriptedPointer finger, bool fingerOnly)
    {
        _mouse = mouse;
        _finger = finger;
        _fingerOnly = fingerOnly;
    }

    private IPointerSource Current => _fingerOnly || (_finger.IsDown && !_mouse.IsDown) ? _finger : _mouse;

    public Vector2 Position => Current.Position;

    /// <summary>Down when the current one is; up for the one frame in which the other takes over while both are down.</summary>
    public bool IsDown => !_gap && Current.IsDown;

    /// <summary>
    /// Called once a frame, after the mouse is read. When the mouse is pressed while the finger is
    /// down (or the other way round), the pointer shows up for that frame, so the interface sees the
    /// one let go and the other pressed, not one long press that jumps across the screen.
    /// </summary>
    public void Update()
    {
        var current = Current;
        bool down = current.IsDown;
        _gap = _last is not null && current != _last && _lastDown && down;
        _last = current;
        _lastDown = down && !_gap;
    }
}
