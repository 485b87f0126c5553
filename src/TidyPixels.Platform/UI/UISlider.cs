using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// A horizontal slider: a press on it sets its value from where the pointer is along it, and a drag
/// moves the value with the pointer until it lifts. It shows its value on two images of its own, a
/// fill that grows from the left and a handle that rides at the value; both are optional.
/// </summary>
public sealed class UISlider : UIElement
{
    private float _value;

    /// <summary>0..1 from the left end to the right; setting it moves the fill and the handle but reports nothing.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Show();
        }
    }

    /// <summary>Drawn filled to the value (its fill amount is set, from the left).</summary>
    public UIImage? FillImage { get; set; }

    /// <summary>Moved along the slider to the value (a child of the slider's object, centred on it).</summary>
    public Transform? Handle { get; set; }

    /// <summary>The player moved the value (every frame of a drag, every step).</summary>
    public Action<float>? Changed { get; set; }

    /// <summary>The player let go of the slider (or made one step): the value to keep.</summary>
    public Action<float>? Committed { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the pointer is holding the slider now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Moves the value by <paramref name="delta"/> as the player would (keys, gamepad): reported and committed.</summary>
    public void Step(float delta)
    {
        if (!Interactable)
            return;
        SetByPlayer(_value + delta);
        Committed?.Invoke(_value);
    }

    /// <summary>The value at a canvas point: its place between the slider's left and right ends.</summary>
    public float ValueAt(Vector2 canvasPoint)
    {
        float width = CanvasSize.X;
        if (MathF.Abs(width) < 1e-3f)
            return _value;
        return Math.Clamp((canvasPoint.X - (CanvasCenter.X - width * 0.5f)) / width, 0f, 1f);
    }

    internal void DragTo(Vector2 canvasPoint) => SetByPlayer(ValueAt(canvasPoint));

    internal void Release() => Committed?.Invoke(_value);

    private void SetByPlayer(float value)
    {
        float before = _value;
        Value = value;
        if (_value != before)
            Changed?.Invoke(_value);
    }

    private void Show()
    {
        if (FillImage is not null)
        {
            FillImage.Fill = FillMethod.Horizontal;
            FillImage.FillAmount = _value;
        }
        if (Handle is not null)
        {
            var p = Handle.LocalPosition;
            Handle.LocalPosition = new Vector3((_value - 0.5f) * Size.X, p.Y, p.Z);
        }
    }
}
