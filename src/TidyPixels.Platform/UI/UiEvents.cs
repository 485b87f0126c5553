using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// Sends pointer presses and releases to the interface: a press goes to the topmost active element
/// under the pointer that catches it, and on to the nearest button or area at or above that element.
/// The release goes to what was pressed, wherever the pointer is then.
/// </summary>
public sealed class UiEvents
{
    private readonly Engine _engine;
    private bool _wasDown;
    private UIElement? _pressed;

    internal UiEvents(Engine engine) => _engine = engine;

    /// <summary>The button or area the pointer is holding, if any.</summary>
    public UIElement? Pressed => _pressed;

    /// <summary>
    /// How every button press is carried out, by the pointer or a shortcut: given the button and its click,
    /// it runs the click and may answer the press around it (the scene's click sound), so every button,
    /// however it was built, is answered alike. Without one the click runs alone. A scene load clears it:
    /// each scene sets its own.
    /// </summary>
    public Action<UIButton, Action>? RunClick { get; set; }

    internal void Dispatch()
    {
        bool down = _engine.Pointer.IsDown;
        if (down == _wasDown)
        {
            // A held slider follows the pointer.
            if (down && _pressed is UISlider held && !held.GameObject.IsDestroyed && held.IsActiveAndEnabled)
                held.DragTo(Canvas.ScreenToCanvas(_engine.Pointer.ScreenPosition, _engine.Pointer.ScreenSize));
            return;
        }
        _wasDown = down;
        var point = Canvas.ScreenToCanvas(_engine.Pointer.ScreenPosition, _engine.Pointer.ScreenSize);
        if (down)
            PressAt(point);
        else
            ReleaseAt(point);
    }

    /// <summary>The topmost element under a canvas point that catches the pointer, or null.</summary>
    public UIElement? HitTest(Vector2 canvasPoint)
    {
        UIElement? hit = null;
        var canvases = _engine.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled)
                HitTest(c.Transform, canvasPoint, ref hit);
        }
        return hit;
    }

    /// <summary>Clicks a button as a completed press and release would (keyboard and gamepad shortcuts).</summary>
    public bool Activate(UIButton button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || button.Click is null)
            return false;
        // Shortcuts press between frames: the click acts in this engine's scene as a press in a frame would.
        CurrentEngine.Within(_engine, () => Click(button));
        return true;
    }

    internal void Reset()
    {
        _pressed = null;
        RunClick = null;
    }

    private void Click(UIButton button)
    {
        if (button.Click is not { } click)
            return;
        if (RunClick is { } run)
            run(button, click);
        else
            click();
    }

    private static void HitTest(Transform t, Vector2 point, ref UIElement? hit)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIElement e && e.Enabled && e.RaycastTarget && e.Contains(point))
            {
                hit = e;
                break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            HitTest(t.GetChild(i), point, ref hit);
    }

    private void PressAt(Vector2 point)
    {
        var hit = HitTest(point);
        if (hit is null)
            return;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (obj.GetComponent<UIButton>() is { } button && button.Enabled)
            {
                if (!button.Interactable)
                    return;
                _pressed = button;
                button.IsPressed = true;
                return;
            }
            if (obj.GetComponent<UISlider>() is { } slider && slider.Enabled)
            {
                if (!slider.Interactable)
                    return;
                _pressed = slider;
                slider.IsPressed = true;
                slider.DragTo(point);
                return;
            }
            if (obj.GetComponent<UIArea>() is { } area && area.Enabled)
            {
                _pressed = area;
                area.IsPressed = true;
                area.PointerDown?.Invoke();
                return;
            }
        }
    }

    private void ReleaseAt(Vector2 point)
    {
        var pressed = _pressed;
        _pressed = null;
        switch (pressed)
        {
            case UIButton button:
                button.IsPressed = false;
                if (!button.GameObject.IsDestroyed && button.IsActiveAndEnabled && button.Interactable && button.Contains(point))
                    Click(button);
                break;
            case UISlider slider:
                slider.IsPressed = false;
                if (!slider.GameObject.IsDestroyed)
                    slider.Release();
                break;
            case UIArea area:
                area.IsPressed = false;
                if (!area.GameObject.IsDestroyed)
                    area.PointerUp?.Invoke();
                break;
        }
    }
}
