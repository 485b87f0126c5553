using System.Numerics;

namespace TidyPixels.Game;

/// <summary>
/// How the editor shows its canvas: how far it is zoomed and which part of it is in view. Fitted, the
/// whole canvas fills the editor's box; zoomed in, the cells grow and the view shows part of it, the
/// rest reached by panning. A view setting only: the picture, its file and its undo never see it.
/// Points are in the canvas box's own units, from its centre, y up; cells count from the top-left
/// corner, x right and y down.
/// </summary>
public sealed class CanvasView
{
    /// <summary>One step of the zoom keys, buttons and triggers: two steps double the cells' size.</summary>
    public const float ZoomStep = 1.41421356f;

    /// <summary>At the closest the box holds about this many cells across.</summary>
    public const float CellsAtClosest = 8f;

    private readonly float _box;

    /// <summary>A view of a canvas of <paramref name="width"/> by <paramref name="height"/> cells in a square box of <paramref name="box"/> units.</summary>
    public CanvasView(float box, int width, int height)
    {
        _box = box;
        Reset(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>1 when the whole canvas shows; more when zoomed in.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>The point of the canvas at the middle of the view, in cells from its top-left corner.</summary>
    public Vector2 Center { get; private set; }

    /// <summary>Counts up on every change, so the screen knows to lay the cells out again.</summary>
    public int Version { get; private set; }

    /// <summary>A cell's side when the whole canvas shows, in whole units.</summary>
    public float FitPitch => MathF.Floor(_box / Math.Max(Width, Height));

    /// <summary>A cell's side at this zoom, in units.</summary>
    public float Pitch => FitPitch * Zoom;

    /// <summary>How far in the view can go: small canvases fit already close, so they zoom less.</summary>
    public float MaxZoom => MathF.Max(1f, _box / CellsAtClosest / FitPitch);

    public bool Fitted => Zoom <= 1f;

    /// <summary>The part of the box the canvas shows in, centred on the box: the whole canvas's size when fitted, at any zoom, so the frame stays put.</summary>
    public Vector2 Viewport => new(Width * FitPitch, Height * FitPitch);

    /// <summary>The whole canvas of this size in view (a new picture, a new size).</summary>
    public void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        Fit();
    }

    /// <summary>Back to the whole canvas in view.</summary>
    public void Fit()
    {
        Zoom = 1f;
        Center = new Vector2(Width / 2f, Height / 2f);
        Version++;
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the canvas point under <paramref name="about"/> (a point of the box) where it is, as far as the canvas's edges allow.</summary>
    public void ZoomBy(float factor, Vector2 about)
    {
        float zoom = Math.Clamp(Zoom * factor, 1f, MaxZoom);
        if (zoom == Zoom)
            return;
        var under = CellPoint(about);
        Zoom = zoom;
        Center = Clamp(new Vector2(under.X - about.X / Pitch, under.Y + about.Y / Pitch));
        Version++;
    }

    /// <summary>Moves the picture by <paramref name="delta"/> units in the box (as a drag moves it), as far as its edges allow.</summary>
    public void PanBy(Vector2 delta)
    {
        var center = Clamp(Center - new Vector2(delta.X, -delta.Y) / Pitch);
        if (center == Center)
            return;
        Center = center;
        Version++;
    }

    /// <summary>Pans the least that brings cell (x, y) into view, with a cell to spare where the canvas has one.</summary>
    public void KeepInView(int x, int y)
    {
        var half = Viewport / (2f * Pitch);
        var c = Center;
        float margin = MathF.Min(1f, half.X - 0.5f);
        c.X = Between(c.X, x + 1 + margin - half.X, x - margin + half.X);
        margin = MathF.Min(1f, half.Y - 0.5f);
        c.Y = Between(c.Y, y + 1 + margin - half.Y, y - margin + half.Y);
        c = Clamp(c);
        if (c == Center)
            return;
        Center = c;
        Version++;
    }

    /// <summary>The canvas point, in cells from the top-left corner, under point <paramref name="p"/> of the box.</summary>
    public Vector2 CellPoint(Vector2 p) => new(Center.X + p.X / Pitch, Center.Y - p.Y / Pitch);

    /// <summary>The cell under point <paramref name="p"/> of the box, which may lie off the canvas.</summary>
    public (int X, int Y) CellAt(Vector2 p)
    {
        var c = CellPoint(p);
        return ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y));
    }

    /// <summary>The box's point at canvas point <paramref name="c"/> (in cells from the top-left corner).</summary>
    public Vector2 PointAt(Vector2 c) => new((c.X - Center.X) * Pitch, (Center.Y - c.Y) * Pitch);

    /// <summary>The middle of cell (x, y) in the box, in view or not.</summary>
    public Vector2 CellCenter(int x, int y) => PointAt(new Vector2(x + 0.5f, y + 0.5f));

    /// <summary>Whether <paramref name="p"/> (a point of the box) lies in the view.</summary>
    public bool InView(Vector2 p)
    {
        var half = Viewport / 2f;
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y;
    }

    /// <summary>
    /// The part of the rectangle at <paramref name="center"/> of <paramref name="size"/> that lies in
    /// the view, as its centre and size; false when none of it does.
    /// </summary>
    public bool Clip(ref Vector2 center, ref Vector2 size)
    {
        var half = Viewport / 2f;
        var min = Vector2.Max(center - size / 2f, -half);
        var max = Vector2.Min(center + size / 2f, half);
        if (max.X <= min.X || max.Y <= min.Y)
            return false;
        center = (min + max) / 2f;
        size = max - min;
        return true;
    }

    private Vector2 Clamp(Vector2 c)
    {
        var half = Viewport / (2f * Pitch);
        return new Vector2(Between(c.X, half.X, Width - half.X), Between(c.Y, half.Y, Height - half.Y));
    }

    // A clamp that takes the middle when the range is empty (a canvas that just fits, rounded).
    private static float Between(float v, float min, float max) => min >= max ? (min + max) / 2f : Math.Clamp(v, min, max);
}
