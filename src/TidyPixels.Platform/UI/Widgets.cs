using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// The root of an interface drawn over the scene. On a portrait screen the canvas is
/// <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> units, scaled to fit (letterboxed);
/// on a landscape or square screen it is <see cref="LandscapeHeight"/> units tall and as wide as the
/// screen, so that the interface can use the width and stays readable in a small window. Canvas
/// units have their origin at the screen's centre, x right and y up.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>The canvas height on a landscape screen, in canvas units.</summary>
    public const float LandscapeHeight = 1080f;

    /// <summary>True for a screen at least as wide as it is tall: the interface takes its landscape layout.</summary>
    public static bool IsLandscape(Vector2 screen) => screen.X >= screen.Y && screen.Y > 0f;

    /// <summary>Screen pixels per canvas unit on a screen of that size.</summary>
    public static float ScaleFor(Vector2 screen) => IsLandscape(screen)
        ? screen.Y / LandscapeHeight
        : MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);

    /// <summary>The size of the canvas in canvas units: where the interface is laid out and drawn.</summary>
    public static Vector2 ExtentFor(Vector2 screen) => IsLandscape(screen)
        ? new Vector2(screen.X / ScaleFor(screen), LandscapeHeight)
        : new Vector2(ReferenceWidth, ReferenceHeight);

    /// <summary>Whether a canvas point lies on the canvas of a screen of that size (not slid off it).</summary>
    public static bool IsOnCanvas(Vector2 canvasPoint, Vector2 screen)
    {
        var half = ExtentFor(screen) * 0.5f;
        return MathF.Abs(canvasPoint.X) < half.X && MathF.Abs(canvasPoint.Y) < half.Y;
    }

    /// <summary>A screen position (pixels from the bottom-left corner) in canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPixels, Vector2 screen)
    {
        float scale = ScaleFor(screen);
        if (scale <= 0f)
            return Vector2.Zero;
        return (screenPixels - screen * 0.5f) / scale;
    }

    /// <summary>A canvas point in screen pixels from the bottom-left corner.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screen) =>
        canvasPoint * ScaleFor(screen) + screen * 0.5f;
}

/// <summary>A rectangle of the interface, centred on its object's position, in canvas units.</summary>
public abstract class UIElement : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Whether the element catches the pointer (and so hides what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The centre in canvas units (the object's world x, y under the canvas).</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 CanvasSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * s.X, Size.Y * s.Y);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var half = CanvasSize * 0.5f;
        var d = canvasPoint - CanvasCenter;
        return MathF.Abs(d.X) <= MathF.Abs(half.X) && MathF.Abs(d.Y) <= MathF.Abs(half.Y);
    }
}

/// <summary>How an image is filled when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom up.</summary>
    Vertical,
}

/// <summary>An image: a sprite (or a plain rounded rectangle) in a colour, filled to an amount.</summary>
public sealed class UIImage : UIElement
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>0..1: how much of the image is drawn, along <see cref="Fill"/>.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod Fill { get; set; } = FillMethod.Horizontal;

    /// <summary>Corner radius in canvas units for a plain rectangle (no sprite).</summary>
    public float CornerRadius { get; set; }

    /// <summary>A plain image that draws nothing but catches the pointer.</summary>
    public bool Invisible { get; set; }
}

public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>A line of text centred in its rectangle.</summary>
public sealed class UIText : UIElement
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.Black;

    /// <summary>Text height in canvas units.</summary>
    public float FontSize { get; set; } = 64f;

    public bool Bold { get; set; } = true;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Offset of a drop shadow in canvas units (zero for none).</summary>
    public Vector2 Outline { get; set; }
}

/// <summary>A button: a press and release over it calls <see cref="Click"/>.</summary>
public sealed class UIButton : UIElement
{
    public Action? Click { get; set; }

    /// <summary>A non-interactable button ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the pointer is pressing it now (for drawing the pressed look).</summary>
    public bool IsPressed { get; internal set; }
}

/// <summary>A screen area that reports pointer-down and pointer-up events (the control pads).</summary>
public sealed class UIArea : UIElement
{
    public Action? PointerDown { get; set; }

    /// <summary>Called when the pointer that pressed this area is lifted, wherever it is then.</summary>
    public Action? PointerUp { get; set; }

    public bool IsPressed { get; internal set; }
}
