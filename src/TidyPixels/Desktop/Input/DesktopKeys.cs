using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>
/// The keyboard and gamepad as read once per frame. Directions use x right and y up. "Pressed" means the
/// key went down since the last frame, however briefly it was held; "held" that it is down now.
/// </summary>
public sealed class DesktopKeys
{
    /// <summary>Arrows or WASD held, each axis in -1..1 (up is +y); diagonal when two are held.</summary>
    public Vector2 MoveHeld { get; internal set; }

    /// <summary>An arrow, WASD or d-pad direction pressed this frame as a unit step, or zero.</summary>
    public Vector2 MovePressed { get; internal set; }

    /// <summary>The gamepad's left stick with a small dead zone, each axis in -1..1, up is +y.</summary>
    public Vector2 LeftStick { get; internal set; }

    /// <summary>1..9 for the digit keys 1 to 9, 10 for 0; zero when none went down this frame.</summary>
    public int DigitPressed { get; internal set; }

    /// <summary>Enter, Space or the gamepad's bottom face button went down this frame.</summary>
    public bool ConfirmPressed { get; internal set; }

    /// <summary>Esc or the gamepad's Start went down this frame: the pause panel opens, or closes.</summary>
    public bool PausePressed { get; internal set; }

    /// <summary>The gamepad's right face button (back) went down this frame: an open panel closes.</summary>
    public bool BackPressed { get; internal set; }

    /// <summary>-1 for the gamepad's left shoulder button (or Q), +1 for the right one (or E), this frame; 0 for neither.</summary>
    public int ColourStep { get; internal set; }

    /// <summary>The mouse's left button or a touch is down: the player is using the pointer itself.</summary>
    public bool PointerHeld { get; internal set; }

    /// <summary>Whether anything at all was pressed or moved this frame.</summary>
    public bool Any => MoveHeld != Vector2.Zero || MovePressed != Vector2.Zero || LeftStick != Vector2.Zero ||
                       DigitPressed != 0 || ConfirmPressed || ColourStep != 0 || PausePressed || BackPressed;
}

/// <summary>
/// The game's keyboard and gamepad shortcuts. The desktop host calls it once per frame that the game
/// runs (never while it is paused), just before the frame is stepped.
/// </summary>
public interface IKeyboardShortcuts
{
    void OnKeys(Engine engine, DesktopKeys keys);
}
