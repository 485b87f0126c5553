using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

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
        keys.PausePressed = IsKeyPressed(KeyboardKey.Escape) || (pad && IsGamepadButtonPressed(0, GamepadButton.MiddleRight));
        keys.BackPressed = pad && IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);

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
