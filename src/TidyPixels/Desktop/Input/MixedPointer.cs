using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>The mouse, or a finger moved by code while that finger is down (or always, when it alone counts).</summary>
public sealed class MixedPointer : IPointerSource
{
    private readonly IPointerSource _mouse;
    private readonly ScriptedPointer _finger;
    private readonly bool _fingerOnly;

    public MixedPointer(IPointerSource mouse, ScriptedPointer finger, bool fingerOnly)
    {
        _mouse = mouse;
        _finger = finger;
        _fingerOnly = fingerOnly;
    }

    private IPointerSource Current => _fingerOnly || (_finger.IsDown && !_mouse.IsDown) ? _finger : _mouse;

    public Vector2 Position => Current.Position;

    public bool IsDown => Current.IsDown;
}
