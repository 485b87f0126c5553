using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// The finger as the game reads it: the first touch point when there is one, otherwise the mouse with
/// its left button. Read once per frame by <see cref="Update"/>, so the whole frame sees one position.
/// </summary>
public sealed class RaylibPointer : IPointerSource
{
    /// <summary>Screen pixels from the bottom-left corner of the render area.</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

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
            down = IsMouseButtonDown(MouseButton.Left);
        }
        Position = ToRenderPixels(window, new Vector2(GetScreenWidth(), GetScreenHeight()),
            new Vector2(GetRenderWidth(), GetRenderHeight()));
        IsDown = down;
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
