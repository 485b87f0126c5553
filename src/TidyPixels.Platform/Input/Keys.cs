using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// The keyboard and gamepad as one frame sees them. Directions use x right and y up. "Pressed" means
/// the key went down since the last frame, however briefly it was held; "held" that it is down now.
/// </summary>
public sealed class KeyState
{
    /// <summary>Arrows, WASD or the d-pad held, each axis in -1..1 (up is +y); diagonal when two are held.</summary>
    public Vector2 MoveHeld { get; set; }

    /// <summary>An arrow, WASD or d-pad direction pressed this frame as a unit step, or zero.</summary>
    public Vector2 MovePressed { get; set; }

    /// <summary>The gamepad's left stick with a small dead zone, each axis in -1..1, up is +y.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>1..9 for the digit keys 1 to 9, 10 for 0; zero when none went down this frame.</summary>
    public int DigitPressed { get; set; }

    /// <summary>Enter, Space or the gamepad's bottom face button went down this frame.</summary>
    public bool ConfirmPressed { get; set; }

    /// <summary>Esc or the gamepad's Start went down this frame.</summary>
    public bool PausePressed { get; set; }

    /// <summary>The gamepad's right face button (back) went down this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>-1 for the gamepad's left shoulder button (or Q), +1 for the right one (or E), this frame; 0 for neither.</summary>
    public int ColourStep { get; set; }

    /// <summary>Ctrl (either one, or Command on a Mac) is held.</summary>
    public bool CtrlHeld { get; set; }

    /// <summary>Shift (either one) is held.</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>A letter key 'A'..'Z' that went down this frame (the first one), or '\0'. WASD, Q and E count here too.</summary>
    public char LetterPressed { get; set; }

    /// <summary>The text typed this frame, as the keyboard's layout gives it (letters in their case, digits, spaces); empty when none.</summary>
    public string Typed { get; set; } = "";

    /// <summary>Enter went down this frame (also counted in <see cref="ConfirmPressed"/>).</summary>
    public bool EnterPressed { get; set; }

    /// <summary>Backspace or Delete went down this frame.</summary>
    public bool DeletePressed { get; set; }

    /// <summary>Tab or the gamepad's Select (back) went down this frame: a screen's focus moves between its parts.</summary>
    public bool TabPressed { get; set; }

    /// <summary>The gamepad's left face button (X on an Xbox pad) went down this frame.</summary>
    public bool PadXPressed { get; set; }

    /// <summary>The gamepad's top face button (Y on an Xbox pad) went down this frame.</summary>
    public bool PadYPressed { get; set; }

    /// <summary>The mouse's right button is held.</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>The mouse's middle button is held.</summary>
    public bool MiddleHeld { get; set; }

    /// <summary>The space bar is held (its press also counts in <see cref="ConfirmPressed"/>).</summary>
    public bool SpaceHeld { get; set; }

    /// <summary>The mouse wheel's turn this frame in notches, positive away from the player; zero when still.</summary>
    public float Wheel { get; set; }

    /// <summary>+1 for + (or =) or the gamepad's right trigger, −1 for − or the left trigger, this frame; 0 for neither.</summary>
    public int ZoomStep { get; set; }

    /// <summary>The gamepad's right stick with a small dead zone, each axis in -1..1, up is +y.</summary>
    public Vector2 RightStick { get; set; }

    /// <summary>The gamepad's right stick was pushed in (clicked) this frame.</summary>
    public bool RightStickPressed { get; set; }

    /// <summary>
    /// The host's own pointer (the mouse's left button, a touch) is down: the player is using the
    /// pointer itself. The engine sets it each frame from the host's pointer, whatever the source says.
    /// </summary>
    public bool PointerHeld { get; set; }

    internal void CopyFrom(KeyState other)
    {
        MoveHeld = other.MoveHeld;
        MovePressed = other.MovePressed;
        LeftStick = other.LeftStick;
        DigitPressed = other.DigitPressed;
        ConfirmPressed = other.ConfirmPressed;
        PausePressed = other.PausePressed;
        BackPressed = other.BackPressed;
        ColourStep = other.ColourStep;
        CtrlHeld = other.CtrlHeld;
        ShiftHeld = other.ShiftHeld;
        LetterPressed = other.LetterPressed;
        Typed = other.Typed;
        EnterPressed = other.EnterPressed;
        DeletePressed = other.DeletePressed;
        TabPressed = other.TabPressed;
        PadXPressed = other.PadXPressed;
        PadYPressed = other.PadYPressed;
        SecondaryHeld = other.SecondaryHeld;
        MiddleHeld = other.MiddleHeld;
        SpaceHeld = other.SpaceHeld;
        Wheel = other.Wheel;
        ZoomStep = other.ZoomStep;
        RightStick = other.RightStick;
        RightStickPressed = other.RightStickPressed;
        PointerHeld = other.PointerHeld;
    }

    /// <summary>Forgets what was pressed; what is held stays.</summary>
    internal void ClearPresses()
    {
        MovePressed = Vector2.Zero;
        DigitPressed = 0;
        ConfirmPressed = false;
        PausePressed = false;
        BackPressed = false;
        ColourStep = 0;
        LetterPressed = '\0';
        Typed = "";
        EnterPressed = false;
        DeletePressed = false;
        TabPressed = false;
        PadXPressed = false;
        PadYPressed = false;
        Wheel = 0f;
        ZoomStep = 0;
        RightStickPressed = false;
    }
}

/// <summary>The keyboard and gamepad as the host reads them: filled into the frame's state once, at the start of each frame.</summary>
public interface IKeySource
{
    void Read(KeyState keys);
}

/// <summary>
/// Keys driven by a script (tests): what is set in <see cref="Next"/> is what the next frame reads;
/// its presses count for that frame alone, and what is held stays held until it is changed.
/// </summary>
public sealed class ScriptedKeys : IKeySource
{
    public KeyState Next { get; } = new();

    public void Read(KeyState keys)
    {
        keys.CopyFrom(Next);
        Next.ClearPresses();
    }
}

/// <summary>What the game does with the keys: called once a frame, at its start, before the interface takes the pointer.</summary>
public interface IKeyControls
{
    void OnKeys(KeyState keys);
}

/// <summary>
/// The keys as the game reads them during a frame. Read at the very start of each frame, before the
/// pointer is dispatched, so what the controls do with them (a finger put down, a button pressed)
/// acts in that same frame. Without a source (the built-in player's demo) nothing is read and the
/// controls are not called.
/// </summary>
public sealed class KeyInput
{
    private readonly IKeySource? _source;

    internal KeyInput(IKeySource? source) => _source = source;

    /// <summary>This frame's keys; all zero without a source.</summary>
    public KeyState State { get; } = new();

    /// <summary>The game's mapping of keys to actions; null leaves the keys unused.</summary>
    public IKeyControls? Controls { get; set; }

    internal void Read(PointerInput pointer)
    {
        if (_source is null)
            return;
        _source.Read(State);
        State.PointerHeld = pointer.Device.IsDown;
    }

    internal void Dispatch()
    {
        if (_source is not null)
            Controls?.OnKeys(State);
    }
}
