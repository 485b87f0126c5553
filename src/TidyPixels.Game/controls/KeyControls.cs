using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Keyboard and gamepad play. Arrows, WASD, the d-pad or the stick steer the tube (<see cref="KeySteering"/>).
/// The number keys 1–9 and 0 press the palette's visible buttons from the left; Q and E or the
/// shoulder buttons step through them. On the start menu a direction moves the focus between START,
/// GALLERY and the toggles and Enter, Space or the pad's A press the focused one (START until the focus
/// moves); later they press NEXT. Esc or the gamepad's Start opens the pause panel; while it is open the
/// keys work the panel alone: up and down move its focus, left and right set the focused slider or
/// switch, confirm presses the row, and Esc, Start or B close it. While the gallery shows (its own
/// screen, or over the level from the pause panel) the keys work the gallery alone: a direction moves
/// its focus, confirm presses the focused button, and Esc, Start or B are BACK; the shop is worked the
/// same way. A question on screen (<see cref="ConfirmPanel"/>) takes the keys before anything else:
/// left and right pick an answer, confirm gives it, and Esc, Start or B keep things as they are. In the
/// pixel editor the keys paint (<see cref="EditorKeys"/>).
/// </summary>
public sealed class KeyControls : IKeyControls
{
    private readonly Engine _engine;
    private readonly KeySteering _steering;

    public KeyControls(Engine engine)
    {
        _engine = engine;
        _steering = new KeySteering(engine.Pointer.Finger);
    }

    public void OnKeys(KeyState keys)
    {
        var managers = _engine.Managers;
        // A question on screen takes the keys alone: Esc, Start or B keep things as they are.
        if (managers.Find<ConfirmPanel>() is { IsOpen: true } confirm)
        {
            WorkPage(confirm.Focus, confirm.NoClick, keys);
            return;
        }
        if (managers.Find<EditorScreen>() is { } editor)
        {
            EditorKeys.Work(editor, keys);
            return;
        }
        if (managers.Find<ShopScreen>() is { IsOpen: true } shop)
        {
            WorkPage(shop.Focus, shop.BackClick, keys);
            return;
        }
        if (managers.Find<GalleryScreen>() is { IsOpen: true } gallery)
        {
            WorkPage(gallery.Focus, gallery.BackClick, keys);
            return;
        }
        if (_engine.Scenes.ActiveScene != SDK.GameScene || managers.Find<UI>() is not { } ui)
            return;
        if (managers.Find<PausePanel>() is { } pause && (pause.IsOpen || keys.PausePressed))
        {
            // The tube holds still under the panel: a finger the keys held down lifts.
            _steering.Lift();
            if (!pause.IsOpen)
                pause.Open();
            else if (keys.PausePressed || keys.BackPressed)
                pause.Close();
            else
                WorkMenu(pause.Focus, keys);
            return;
        }
        _steering.Steer(_engine, keys);
        if (keys.DigitPressed > 0)
            PressPalette(ui, keys.DigitPressed - 1);
        if (keys.ColourStep != 0)
            StepPalette(ui, keys.ColourStep);
        if (ui.StartMenuShown)
            WorkMenu(ui.StartMenuFocus, keys);
        else if (keys.ConfirmPressed)
            PressNext(ui);
    }

    // A page over everything (the gallery, the shop) takes the keys alone: Esc, Start or B are its BACK.
    private void WorkPage(FocusGroup focus, Action back, KeyState keys)
    {
        _steering.Lift();
        if (keys.PausePressed || keys.BackPressed)
            back();
        else
            WorkMenu(focus, keys);
    }

    private static void WorkMenu(FocusGroup focus, KeyState keys)
    {
        if (keys.MovePressed != Vector2.Zero)
            focus.Move(keys.MovePressed);
        else if (keys.ConfirmPressed)
            focus.Press();
    }

    private void PressPalette(UI ui, int visibleIndex)
    {
        var buttons = ui.ColorButtons;
        int seen = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!buttons[i].ActiveInHierarchy)
                continue;
            if (seen++ == visibleIndex)
            {
                _engine.Ui.Activate(buttons[i].Require<UIButton>());
                return;
            }
        }
    }

    /// <summary>Picks the visible swatch <paramref name="step"/> places from the chosen one, round the palette.</summary>
    private void StepPalette(UI ui, int step)
    {
        var buttons = ui.ColorButtons;
        int n = buttons.Count;
        int from = ui.ActiveColorButton >= 0 ? ui.ActiveColorButton : (step > 0 ? n - 1 : 0);
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + step * k) % n + n) % n;
            if (buttons[i].ActiveInHierarchy && _engine.Ui.Activate(buttons[i].Require<UIButton>()))
                return;
        }
    }

    /// <summary>NEXT on the finish screen, once it stands on the screen.</summary>
    private void PressNext(UI ui)
    {
        if (ui.FinishPanel.NextButton is { } next && Canvas.IsOnCanvas(next.CanvasCenter, _engine.Pointer.ScreenSize))
            _engine.Ui.Activate(next);
    }
}
