using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// Keyboard and gamepad play. Arrows, WASD, the d-pad or the stick steer the tube by a virtual finger
/// on the move pad: a tap moves the working tube one cube, a hold glides it at
/// <see cref="CubesPerSecond"/>, and the finger never runs past the quarter's edge, so turning back
/// answers at once. The finger stays down a moment after the last key, so taps in a row keep the tube
/// working. The number keys 1–9 and 0 press the palette's visible buttons from the left; Q and E or the
/// shoulder buttons step through them; Enter, Space or the pad's A presses start, or next. Esc or the
/// gamepad's Start opens the pause panel; while it is open the keys work the panel alone: up and down
/// move its focus, left and right set the focused slider or switch, Enter, Space or A press the row,
/// and Esc, Start or B close it. While the gallery shows (its own screen, or over the level from the
/// pause panel) the keys work the gallery alone: a direction moves its focus, Enter, Space or A press
/// the focused button, and Esc, Start or B are BACK.
/// </summary>
public sealed class GameShortcuts : IKeyboardShortcuts
{
    /// <summary>Cubes a second the working tube glides while a direction is held.</summary>
    public const float CubesPerSecond = 8f;

    /// <summary>Seconds a direction is held before the tube glides; a shorter press is one cube.</summary>
    public const float HoldDelay = 0.25f;

    /// <summary>Seconds the finger stays down after the last key, so the tube keeps working between taps.</summary>
    public const float Linger = 1.2f;

    private readonly ScriptedPointer _finger;
    private Vector2 _pressedAt;
    private Vector2 _offset;
    private Vector3 _dragStart;
    private float _held;
    private float _idle;
    private int _framesDown;

    public GameShortcuts(ScriptedPointer finger) => _finger = finger;

    public void OnKeys(Engine engine, DesktopKeys keys)
    {
        if (engine.Managers.Find<GalleryScreen>() is { IsOpen: true } gallery)
        {
            Lift();
            CurrentEngine.Within(engine, () => WorkGallery(gallery, keys));
            return;
        }
        if (engine.Scenes.ActiveScene != GameScene.Name || engine.Managers.Find<UI>() is null)
            return;
        if (engine.Managers.Find<PausePanel>() is { } pause && (pause.IsOpen || keys.PausePressed))
        {
            // The tube holds still under the panel: a finger the keys held down lifts.
            Lift();
            CurrentEngine.Within(engine, () => WorkPausePanel(pause, keys));
            return;
        }
        Steer(engine, keys);
        if (keys.DigitPressed > 0)
            PressPalette(engine, keys.DigitPressed - 1);
        if (keys.ColourStep != 0)
            StepPalette(engine, keys.ColourStep);
        if (keys.ConfirmPressed)
            Confirm(engine);
    }

    private static void WorkPausePanel(PausePanel pause, DesktopKeys keys)
    {
        if (!pause.IsOpen)
        {
            pause.Open();
            return;
        }
        if (keys.PausePressed || keys.BackPressed)
        {
            pause.Close();
            return;
        }
        if (keys.MovePressed.Y != 0f)
            pause.MoveFocus(keys.MovePressed.Y > 0f ? -1 : 1);
        else if (keys.MovePressed.X != 0f)
            pause.Adjust(keys.MovePressed.X > 0f ? 1 : -1);
        else if (keys.ConfirmPressed)
            pause.PressFocused();
    }

    private static void WorkGallery(GalleryScreen gallery, DesktopKeys keys)
    {
        if (keys.PausePressed || keys.BackPressed)
            gallery.BackClick();
        else if (keys.MovePressed != Vector2.Zero)
            gallery.MoveFocus(keys.MovePressed);
        else if (keys.ConfirmPressed)
            gallery.PressFocused();
    }

    private void Steer(Engine engine, DesktopKeys keys)
    {
        var controls = engine.Managers.Get<UIControlScript>();
        var pad = controls.MovePanel;
        var screen = engine.Pointer.ScreenSize;
        // The mouse or a touch takes over from the keys: the finger lifts, and never comes back
        // down somewhere the keys moved it (over the palette, say) when the mouse lets go.
        if (!pad.ActiveInHierarchy || screen.Y < 1f || keys.PointerHeld)
        {
            Lift();
            return;
        }
        float dt = engine.Clock.DeltaTime;
        bool active = keys.MovePressed != Vector2.Zero || keys.MoveHeld != Vector2.Zero || keys.LeftStick != Vector2.Zero;
        _idle = active ? 0f : _idle + dt;
        // The game let go of the pad under a finger still down (a new quarter): take a new grip.
        if (_finger.IsDown && _framesDown > 1 && !controls.MovePanelHeld)
        {
            Lift();
            return;
        }
        if (!_finger.IsDown)
        {
            if (!active)
                return;
            _pressedAt = Canvas.CanvasToScreen(pad.Require<UIArea>().CanvasCenter, screen);
            _offset = Vector2.Zero;
            _dragStart = engine.Managers.Get<TubeController>().DragStart;
            _finger.Position = _pressedAt;
            _finger.Press();
        }
        else if (_idle >= Linger)
        {
            Lift();
            return;
        }
        _framesDown++;

        _offset += keys.MovePressed;
        if (keys.MoveHeld != Vector2.Zero)
        {
            _held += dt;
            if (_held > HoldDelay)
                _offset += Vector2.Normalize(keys.MoveHeld) * (CubesPerSecond * dt);
        }
        else
        {
            _held = 0f;
        }
        var stick = keys.LeftStick;
        if (stick.LengthSquared() > 1f)
            stick = Vector2.Normalize(stick);
        _offset += stick * (CubesPerSecond * dt);

        // The finger stops where the tube stops: at the quarter's edge.
        var (min, max) = engine.Managers.Get<LevelGenerator>().QuarterReach();
        _offset = Vector2.Clamp(_offset, new Vector2(min.X - _dragStart.X, min.Z - _dragStart.Z),
            new Vector2(max.X - _dragStart.X, max.Z - _dragStart.Z));
        // The pad takes the finger's place as the drag's start in the frame after the press: the
        // finger moves off it from then on.
        if (_framesDown > 1)
            _finger.Position = _pressedAt + _offset * TubeController.PixelsPerCube(screen.Y);
    }

    private void Lift()
    {
        if (_finger.IsDown)
            _finger.Release();
        _held = 0f;
        _framesDown = 0;
    }

    private static void PressPalette(Engine engine, int visibleIndex)
    {
        var buttons = engine.Managers.Get<UI>().ColorButtons;
        int seen = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!buttons[i].ActiveInHierarchy)
                continue;
            if (seen++ == visibleIndex)
            {
                engine.Ui.Activate(buttons[i].Require<UIButton>());
                return;
            }
        }
    }

    /// <summary>Picks the visible swatch <paramref name="step"/> places from the chosen one, round the palette.</summary>
    private static void StepPalette(Engine engine, int step)
    {
        var ui = engine.Managers.Get<UI>();
        var buttons = ui.ColorButtons;
        int n = buttons.Count;
        int from = ui.ActiveColorButton >= 0 ? ui.ActiveColorButton : (step > 0 ? n - 1 : 0);
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + step * k) % n + n) % n;
            if (buttons[i].ActiveInHierarchy && engine.Ui.Activate(buttons[i].Require<UIButton>()))
                return;
        }
    }

    private static void Confirm(Engine engine)
    {
        foreach (var name in new[] { "Start Button", "Next Button" })
        {
            var button = engine.Find(name)?.GetComponent<UIButton>();
            if (button is not null && Canvas.IsOnCanvas(button.CanvasCenter, engine.Pointer.ScreenSize) && engine.Ui.Activate(button))
                return;
        }
    }
}
