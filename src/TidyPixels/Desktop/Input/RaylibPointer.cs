using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// The finger as the game reads it: the first touch point when there is one, otherwise the mouse with
/// its left button. Read once per frame by <see cref="Update"/>, so the whole frame sees one position.
/// With the button's events counted (<see cref="CountClicks"/>), a press and a release within one
/// frame still reach the game: down for that frame and up the next, as a click that spans frames does.
/// </summary>
public sealed class RaylibPointer : IPointerSource
{
    private MouseButtonEvents? _events;
    private int _presses;
    private int _releases;
    private bool _downNext;

    /// <summary>Screen pixels from the bottom-left corner of the render area.</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Counts the button's events from now on; the host calls it once the window is open. Null when they cannot be counted.</summary>
    internal void CountClicks(MouseButtonEvents? events) => _events = events;

    /// <summary>Reads the device; called by the host at the start of each frame.</summary>
    public void Update()
    {
        Vector2 window;
        bool down;
        if (GetTouchPointCount() > 0)
        {
            window = GetTouchPosition(0);
            down = true;
        }
        else
        {
            window = GetMousePosition();
            down = FromEvents(IsMouseButtonDown(MouseButton.Left));
        }
        Position = ToRenderPixels(window, new Vector2(GetScreenWidth(), GetScreenHeight()),
            new Vector2(GetRenderWidth(), GetRenderHeight()));
        IsDown = down;
    }

    /// <summary>
    /// The button as the game should see it this frame, from its state now and the events since the
    /// last frame: a press let go within the frame is down for this frame, a release pressed again is
    /// up for this one, and a second click that came while the first was shown waits a frame.
    /// </summary>
    private bool FromEvents(bool down)
    {
        if (_events is null)
            return down;
        bool pressed = _events.Presses != _presses;
        bool released = _events.Releases != _releases;
        _presses = _events.Presses;
        _releases = _events.Releases;
        if (_downNext)
        {
            _downNext = false;
            return true;
        }
        if (!IsDown && !down && pressed)
            return true;
        if (IsDown && down && released)
            return false;
        if (IsDown && !down && pressed && released && _presses == _releases)
        {
            // Up after the click shown last frame, and another whole click since: up now, down next.
            _downNext = true;
            return false;
        }
        return down;
    }

    /// <summary>
    /// A window position (top-left origin, in window units) as render pixels from the bottom-left
    /// corner. Window units and render pixels differ on high-density screens.
    /// </summary>
    public static Vector2 ToRenderPixels(Vector2 window, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(window.X * sx, renderSize.Y - window.Y * sy);
    }
}
