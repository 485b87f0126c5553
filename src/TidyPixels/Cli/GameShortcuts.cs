using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels;

/// <summary>
/// Keyboard and gamepad play. Arrows, WASD or the stick steer the tube as a drag on the move pad would:
/// a finger goes down on the pad when they start and lifts when they stop. The number keys 1–9 and 0
/// press the palette's visible buttons from the left; Enter or Space presses start, or next.
/// </summary>
public sealed class GameShortcuts : IKeyboardShortcuts
{
    /// <summary>Finger travel in screen heights per second at full tilt.</summary>
    private const float Speed = 0.45f;

    private readonly ScriptedPointer _finger;

    public GameShortcuts(ScriptedPointer finger) => _finger = finger;

    public void OnKeys(Engine engine, DesktopKeys keys)
    {
        if (engine.Scenes.ActiveScene != GameScene.Name || engine.Managers.Find<UI>() is null)
            return;
        Steer(engine, keys);
        if (keys.DigitPressed > 0)
            PressPalette(engine, keys.DigitPressed - 1);
        if (keys.ConfirmPressed)
            Confirm(engine);
    }

    private void Steer(Engine engine, DesktopKeys keys)
    {
        var v = keys.MoveHeld + keys.LeftStick;
        if (v.LengthSquared() > 1f)
            v = Vector2.Normalize(v);
        var pad = engine.Managers.Get<UIControlScript>().MovePanel;
        var screen = engine.Pointer.ScreenSize;
        if (v == Vector2.Zero || !pad.ActiveInHierarchy || screen.Y < 1f)
        {
            _finger.Release();
            return;
        }
        var area = pad.Require<UIArea>();
        if (!_finger.IsDown)
        {
            _finger.Position = Canvas.CanvasToScreen(area.CanvasCenter, screen);
            _finger.Press();
            return;
        }
        var next = _finger.Position + v * (Speed * screen.Y * engine.Clock.DeltaTime);
        var clamped = Vector2.Clamp(next, Vector2.Zero, screen);
        if (clamped != next)
        {
            // The finger has run into the screen's edge: lift it, and the next frame takes a new grip.
            _finger.Release();
            return;
        }
        _finger.Position = next;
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
