/*
 * Fills one KeyState from three sources that are merged in order: keys held now, the presses
 * KeyPresses collected for this frame, then gamepad 0 if one is connected. The host must have
 * called Collect on the shared KeyPresses before Read, and because Take hands the presses out
 * once, a second Read in the same frame sees held keys but no new key presses. Gamepad input
 * either adds to a keyboard result or replaces it axis by axis, and typed text comes from raylib's
 * separate character queue.
 */
using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>Reads the keyboard and the first gamepad into the engine's key state, once a frame.</summary>
internal sealed class KeyReader : IKeySource
{
    /// <summary>
    /// Compared with the stick's length, not with each axis: (0.15, 0.15) has length 0.21 and
    /// passes, (0.15, 0.1) has 0.18 and becomes zero. Values that pass are not rescaled.
    /// </summary>
    private const float StickDeadZone = 0.2f;

    private readonly KeyPresses _presses;

    /// <summary>Reads the presses from <paramref name="presses"/>, which the host collects each frame.</summary>
    public KeyReader(KeyPresses presses) => _presses = presses;

    public void Read(KeyState keys)
    {
        // Opposite keys cancel: Right and A held together give 1 - 1 = 0.
        float x = Axis(KeyboardKey.Right, KeyboardKey.D) - Axis(KeyboardKey.Left, KeyboardKey.A);
        float y = Axis(KeyboardKey.Up, KeyboardKey.W) - Axis(KeyboardKey.Down, KeyboardKey.S);
        keys.MoveHeld = new Vector2(x, y);

        // The keys that went down since the last frame hold a press even when the key was let go
        // again before the frame looked (a 10 ms tap), which the down state would miss.
        var step = Vector2.Zero;
        // Zero means no digit yet, so the guards in the switch keep the first digit of the frame,
        // and the 0 key has to be reported as 10.
        int digit = 0;
        int colour = 0;
        bool confirm = false;
        bool pause = false;
        bool back = false;
        char letter = '\0';
        bool delete = false;
        bool tab = false;
        bool enter = false;
        int zoom = 0;
        foreach (var key in _presses.Take())
        {
            // Kept outside the switch so that one key can serve twice: W gives the letter 'W' and
            // also a step up. The first letter of the frame wins.
            if (key is >= KeyboardKey.A and <= KeyboardKey.Z && letter == '\0')
                letter = (char)('A' + (key - KeyboardKey.A));
            delete |= key is KeyboardKey.Backspace or KeyboardKey.Delete;
            // Enter counts here and as confirm in the switch; Space only confirms.
            enter |= key is KeyboardKey.Enter or KeyboardKey.KpEnter;
            tab |= key == KeyboardKey.Tab;
            switch (key)
            {
                case KeyboardKey.Right or KeyboardKey.D:
                    // Presses overwrite rather than cancel: Left then Right within one frame ends
                    // at +1. The axes are separate, so Right and Up give a diagonal step.
                    step.X = 1f;
                    break;
                case KeyboardKey.Left or KeyboardKey.A:
                    step.X = -1f;
                    break;
                case KeyboardKey.Up or KeyboardKey.W:
                    step.Y = 1f;
                    break;
                case KeyboardKey.Down or KeyboardKey.S:
                    step.Y = -1f;
                    break;
                case >= KeyboardKey.One and <= KeyboardKey.Nine when digit == 0:
                    digit = key - KeyboardKey.One + 1;
                    break;
                case KeyboardKey.Zero when digit == 0:
                    digit = 10;
                    break;
                case KeyboardKey.Q:
                    colour = -1;
                    break;
                case KeyboardKey.E:
                    colour = 1;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space:
                    confirm = true;
                    break;
                case KeyboardKey.Escape:
                    pause = true;
                    break;
                case KeyboardKey.Equal or KeyboardKey.KpAdd:
                    zoom = 1;
                    break;
                case KeyboardKey.Minus or KeyboardKey.KpSubtract:
                    zoom = -1;
                    break;
            }
        }

        var stick = Vector2.Zero;
        var rightStick = Vector2.Zero;
        bool padX = false, padY = false, stickPressed = false;
        if (IsGamepadAvailable(0))
        {
            padX = Pad(GamepadButton.RightFaceLeft);
            padY = Pad(GamepadButton.RightFaceUp);
            tab |= Pad(GamepadButton.MiddleLeft);
            // A d-pad press replaces the keyboard's step on its own axis only; with none, the
            // keyboard's step stands.
            step.X = Pad(GamepadButton.LeftFaceRight) ? 1f : Pad(GamepadButton.LeftFaceLeft) ? -1f : step.X;
            step.Y = Pad(GamepadButton.LeftFaceUp) ? 1f : Pad(GamepadButton.LeftFaceDown) ? -1f : step.Y;
            colour = Pad(GamepadButton.RightTrigger1) ? 1 : Pad(GamepadButton.LeftTrigger1) ? -1 : colour;
            confirm |= Pad(GamepadButton.RightFaceDown);
            pause |= Pad(GamepadButton.MiddleRight);
            back = Pad(GamepadButton.RightFaceRight);
            // raylib's stick Y grows downwards, so it is negated to make up +y.
            stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
                stick = Vector2.Zero;
            rightStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), -GetGamepadAxisMovement(0, GamepadAxis.RightY));
            if (rightStick.Length() < StickDeadZone)
                rightStick = Vector2.Zero;
            zoom = Pad(GamepadButton.RightTrigger2) ? 1 : Pad(GamepadButton.LeftTrigger2) ? -1 : zoom;
            stickPressed = Pad(GamepadButton.RightThumb);
            // The d-pad held steers like the arrows.
            float hx = (IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1f : 0f) - (IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1f : 0f);
            float hy = (IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1f : 0f) - (IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1f : 0f);
            // Replaced per axis, not added, so the result stays within -1..1: d-pad up with D held
            // gives (1, 1).
            if (hx != 0f || hy != 0f)
                keys.MoveHeld = new Vector2(hx != 0f ? hx : x, hy != 0f ? hy : y);
        }
        // Written whether or not a gamepad is there, so an unplugged one leaves its sticks and
        // buttons at zero and false, not at their last values.
        keys.MovePressed = step;
        keys.DigitPressed = digit;
        keys.ColourStep = colour;
        keys.ConfirmPressed = confirm;
        keys.PausePressed = pause;
        keys.BackPressed = back;
        keys.LeftStick = stick;
        keys.LetterPressed = letter;
        keys.EnterPressed = enter;
        keys.Typed = Typed();
        keys.DeletePressed = delete;
        keys.TabPressed = tab;
        keys.PadXPressed = padX;
        keys.PadYPressed = padY;
        // The Super (Command) keys count as Ctrl.
        keys.CtrlHeld = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl) || IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper);
        keys.ShiftHeld = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        keys.SecondaryHeld = IsMouseButtonDown(MouseButton.Right);
        keys.MiddleHeld = IsMouseButtonDown(MouseButton.Middle);
        keys.SpaceHeld = IsKeyDown(KeyboardKey.Space);
        keys.Wheel = GetMouseWheelMove();
        keys.ZoomStep = zoom;
        keys.RightStick = rightStick;
        keys.RightStickPressed = stickPressed;
    }

    // A string only when something was typed: a frame without typing allocates nothing.
    private static string Typed()
    {
        int c = GetCharPressed();
        if (c == 0)
            return "";
        var text = new System.Text.StringBuilder();
        // A code point above U+FFFF needs two chars, so each is converted to a string before it is
        // appended.
        for (; c != 0; c = GetCharPressed())
            text.Append(char.ConvertFromUtf32(c));
        return text.ToString();
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b) ? 1f : 0f;

    private static bool Pad(GamepadButton button) => IsGamepadButtonPressed(0, button);
}
