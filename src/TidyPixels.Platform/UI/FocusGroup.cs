using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>How a direction moves a menu's focus.</summary>
public enum FocusWalk
{
    /// <summary>Up and down step through the items in order, round the ends; left and right adjust the focused one.</summary>
    List,

    /// <summary>A direction goes to the nearest item that way on the screen.</summary>
    Nearest,
}

/// <summary>
/// The keys' focus in one menu: its buttons and sliders, the one that has the focus, and the mark
/// that shows it (the image on this object, drawn behind the items). Keys and gamepad move the focus,
/// adjust a focused slider and press a focused button; while the mark shows, a press of the pointer on
/// an item takes the focus, so the keys go on from there. The mark follows its item every frame, as the item slides or
/// the layout changes, and while the game's time is stopped too.
/// </summary>
public sealed class FocusGroup : Behaviour
{
    private UIElement[] _items = Array.Empty<UIElement>();
    private int _focus;
    private UIImage? _mark;

    /// <summary>How a direction moves the focus.</summary>
    public FocusWalk Walk { get; set; } = FocusWalk.Nearest;

    /// <summary>The mark stays hidden until a key is used; the first key only shows where the focus is.</summary>
    public bool HiddenUntilKeys { get; set; }

    /// <summary>With <see cref="HiddenUntilKeys"/>, a press also only shows the mark; otherwise it presses the focused button at once.</summary>
    public bool FirstPressOnlyShows { get; set; }

    /// <summary>
    /// True: the mark is a band across the menu that keeps its size and its x and follows the focused
    /// row's height. False: the mark frames the focused item, <see cref="Margin"/> larger than it.
    /// </summary>
    public bool Band { get; set; }

    /// <summary>How much larger than its item a framing mark is, in its own units.</summary>
    public Vector2 Margin { get; set; }

    /// <summary>How far left or right moves a focused slider (of its 0..1).</summary>
    public float SliderStep { get; set; } = 0.1f;

    /// <summary>Left (−1) or right (+1) on a focused button; null does nothing there.</summary>
    public Action<UIButton, int>? AdjustButton { get; set; }

    /// <summary>
    /// A screen's own way on from the focused item in a direction pressed (x right, y up), before the nearest
    /// item that way: the item to go to, or null to go by the nearest. Null leaves every way to the nearest.
    /// </summary>
    public Func<UIElement, Vector2, UIElement?>? Neighbour { get; set; }

    /// <summary>The items in order (the first is where a menu's focus starts).</summary>
    public IReadOnlyList<UIElement> Items => _items;

    /// <summary>The item with the focus, shown or not.</summary>
    public UIElement Focused => _items[_focus];

    /// <summary>Index in <see cref="Items"/> of the item with the focus.</summary>
    public int FocusedIndex => _focus;

    /// <summary>Whether the mark shows.</summary>
    public bool Shown => Mark.Enabled;

    private UIImage Mark => _mark ??= GameObject.Require<UIImage>();

    protected internal override bool RunsWhileStopped => true;

    /// <summary>The items the focus walks; the scene builder sets them once.</summary>
    public void SetItems(params UIElement[] items)
    {
        _items = items;
        _focus = 0;
    }

    /// <summary>Puts the focus on item <paramref name="index"/>; the mark hides when it waits for a key.</summary>
    public void Reset(int index = 0)
    {
        Mark.Enabled = !HiddenUntilKeys;
        SetFocus(index);
    }

    /// <summary>A direction pressed (x right, y up): moves the focus, or for a list adjusts the focused item sideways.</summary>
    public void Move(Vector2 direction)
    {
        if (_items.Length == 0 || ShowOnly() || direction == Vector2.Zero)
            return;
        if (Walk == FocusWalk.List)
        {
            if (direction.Y != 0f)
                SetFocus(((_focus + (direction.Y > 0f ? -1 : 1)) % _items.Length + _items.Length) % _items.Length);
            else
                Adjust(direction.X > 0f ? 1 : -1);
            return;
        }
        if (Neighbour?.Invoke(Focused, direction) is { } own && Array.IndexOf(_items, own) is int at and >= 0 && IsLive(own))
            SetFocus(at);
        else if (NearestThatWay(Vector2.Normalize(direction)) is int next)
            SetFocus(next);
    }

    /// <summary>Left (−1) or right (+1) on the focused item: a slider moves a step, a button is handed to <see cref="AdjustButton"/>.</summary>
    public void Adjust(int direction)
    {
        if (_items.Length == 0 || direction == 0)
            return;
        switch (Focused)
        {
            case UISlider slider:
                slider.Step(Math.Sign(direction) * SliderStep);
                break;
            case UIButton button:
                AdjustButton?.Invoke(button, Math.Sign(direction));
                break;
        }
    }

    /// <summary>Presses the focused button (a slider takes no press). A button the press hid hands the focus to the nearest one left.</summary>
    public void Press()
    {
        if (_items.Length == 0 || (FirstPressOnlyShows && ShowOnly()))
            return;
        ShowMark();
        if (Focused is not UIButton button)
            return;
        Engine.Ui.Activate(button);
        // Unless the press moved the focus itself.
        if (Focused == button && !button.GameObject.IsDestroyed && !button.IsActiveAndEnabled && IsActiveAndEnabled)
            SetFocus(NearestTo(button.CanvasCenter));
    }

    /// <summary>Puts the focus on <paramref name="item"/> (one of <see cref="Items"/>), the mark shown or not as it was.</summary>
    public void MoveTo(UIElement item)
    {
        int index = Array.IndexOf(_items, item);
        if (index >= 0)
            SetFocus(index);
    }

    /// <summary>When the focused item no longer takes a press (hidden, or made not interactable), the focus goes to the nearest one that does.</summary>
    public void KeepOnLive()
    {
        if (_items.Length > 0 && !IsLive(Focused))
            SetFocus(NearestTo(Focused.CanvasCenter));
    }

    /// <summary>Whether <paramref name="item"/> is on screen and takes a press.</summary>
    public static bool IsLive(UIElement item) => item.IsActiveAndEnabled && item switch
    {
        UIButton b => b.Interactable,
        UISlider s => s.Interactable,
        _ => true,
    };

    protected internal override void OnFrame()
    {
        if (_items.Length == 0)
            return;
        // Only a mark on screen moves: one still waiting for a key stays where the keys will begin.
        if (!Mark.Enabled)
            return;
        // An item pressed with the pointer takes the focus.
        if (Engine.Ui.Pressed is { } pressed && pressed != Focused && Array.IndexOf(_items, pressed) is int index and >= 0)
            SetFocus(index);
        else
            Follow(Focused);
    }

    /// <summary>The first key while the mark waits only shows it, on the focused item (or the first when that one is not on screen).</summary>
    private bool ShowOnly()
    {
        if (Mark.Enabled)
            return false;
        ShowMark();
        return true;
    }

    private void ShowMark()
    {
        if (Mark.Enabled)
            return;
        Mark.Enabled = true;
        SetFocus(Focused.IsActiveAndEnabled ? _focus : 0);
    }

    private void SetFocus(int index)
    {
        _focus = index;
        Follow(_items[index]);
    }

    private void Follow(UIElement item)
    {
        var mark = Mark.Transform;
        var at = item.Transform;
        bool sibling = at.Parent == mark.Parent;
        if (Band)
        {
            var p = sibling ? mark.LocalPosition : mark.Position;
            float y = sibling ? at.LocalPosition.Y : at.Position.Y;
            if (sibling)
                mark.LocalPosition = new Vector3(p.X, y, p.Z);
            else
                mark.Position = new Vector3(p.X, y, p.Z);
            return;
        }
        if (sibling)
        {
            var local = at.LocalPosition;
            mark.LocalPosition = new Vector3(local.X, local.Y, mark.LocalPosition.Z);
            Mark.Size = item.Size + Margin;
        }
        else
        {
            mark.Position = new Vector3(item.CanvasCenter, mark.Position.Z);
            float scale = mark.LossyScale.X;
            Mark.Size = (scale != 0f ? item.CanvasSize / scale : item.Size) + Margin;
        }
    }

    private int? NearestThatWay(Vector2 direction)
    {
        var from = Focused.CanvasCenter;
        int? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _items.Length; i++)
        {
            var item = _items[i];
            if (i == _focus || !IsLive(item))
                continue;
            var d = item.CanvasCenter - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            // Straight on is worth more than near: an item off to the side counts twice its offset.
            float score = along + 2f * MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (score < bestScore)
                (best, bestScore) = (i, score);
        }
        return best;
    }

    private int NearestTo(Vector2 point)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _items.Length; i++)
        {
            float d = Vector2.DistanceSquared(_items[i].CanvasCenter, point);
            if (IsLive(_items[i]) && d < best)
                (nearest, best) = (i, d);
        }
        return nearest;
    }
}
