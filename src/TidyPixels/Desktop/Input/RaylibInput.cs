using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>The window's drawable size in pixels (the render size, which layout and hit tests share).</summary>
public sealed class RaylibScreen : IScreen
{
    public int Width => GetRenderWidth();

    public int Height => GetRenderHeight();
}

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

/// <summary>Fills <see cref="DesktopKeys"/> from the keyboard and the first gamepad.</summary>
internal static class KeyReader
{
    private const float StickDeadZone = 0.2f;

    private static readonly KeyboardKey[] Digits =
    {
        KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four, KeyboardKey.Five,
        KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight, KeyboardKey.Nine, KeyboardKey.Zero,
    };

    public static void Read(DesktopKeys keys)
    {
        float x = Axis(KeyboardKey.Right, KeyboardKey.D) - Axis(KeyboardKey.Left, KeyboardKey.A);
        float y = Axis(KeyboardKey.Up, KeyboardKey.W) - Axis(KeyboardKey.Down, KeyboardKey.S);
        keys.MoveHeld = new Vector2(x, y);

        float px = Pressed(KeyboardKey.Right, KeyboardKey.D, GamepadButton.LeftFaceRight) -
                   Pressed(KeyboardKey.Left, KeyboardKey.A, GamepadButton.LeftFaceLeft);
        float py = Pressed(KeyboardKey.Up, KeyboardKey.W, GamepadButton.LeftFaceUp) -
                   Pressed(KeyboardKey.Down, KeyboardKey.S, GamepadButton.LeftFaceDown);
        keys.MovePressed = new Vector2(px, py);

        int digit = 0;
        for (int i = 0; i < Digits.Length; i++)
        {
            if (IsKeyPressed(Digits[i]))
            {
                digit = i + 1;
                break;
            }
        }
        keys.DigitPressed = digit;

        bool pad = IsGamepadAvailable(0);
        keys.ConfirmPressed = IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter) ||
                              IsKeyPressed(KeyboardKey.Space) ||
                              (pad && IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));

        var stick = Vector2.Zero;
        if (pad)
        {
            stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
                stick = Vector2.Zero;
        }
        keys.LeftStick = stick;
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b) ? 1f : 0f;

    private static float Pressed(KeyboardKey a, KeyboardKey b, GamepadButton button) =>
        IsKeyPressed(a) || IsKeyPressed(b) || (IsGamepadAvailable(0) && IsGamepadButtonPressed(0, button)) ? 1f : 0f;
}
