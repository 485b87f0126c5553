using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The level scene's shared look: the colours and the layout numbers more than one part of it uses.</summary>
public static class SceneLook
{
    /// <summary>Text and dark shapes.</summary>
    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f);

    /// <summary>The orange of the start button, the selection ring, the target markers and the reward.</summary>
    public static readonly Color Accent = new(1f, 0.55f, 0.18f);

    /// <summary>The background behind the board.</summary>
    public static readonly Color Sky = new(0.79f, 0.87f, 0.95f);

    /// <summary>
    /// The white cards behind the money, the progress bar, the palette and the reward. Every panel is
    /// opaque, so it looks the same over any part of the board and the picture.
    /// </summary>
    public static readonly Color Card = new(1f, 1f, 1f, 1f);

    /// <summary>The move pad's face: a pale blue-white, opaque like the cards.</summary>
    public static readonly Color PadCard = new(0.93f, 0.95f, 0.99f, 1f);

    /// <summary>The card behind a hint: a slate blue under white text, opaque.</summary>
    public static readonly Color HintCard = new(0.33f, 0.38f, 0.52f, 1f);

    /// <summary>The aim cue's soft shadow under the tube's mouth.</summary>
    public static readonly Color AimShadow = new(0.1f, 0.12f, 0.22f, 0.3f);

    /// <summary>The aim cue's rim: the edge of what the tube takes.</summary>
    public static readonly Color AimRing = new(1f, 1f, 1f, 0.85f);

    /// <summary>The dark edge round the aim cue's rim: it stands out where the rim's white would not, on the lightest cubes.</summary>
    public static readonly Color AimEdge = new(0.1f, 0.11f, 0.18f, 0.9f);

    /// <summary>The faint beam from the aim cue's rim up to the tube's mouth.</summary>
    public static readonly Color AimBeam = new(0.85f, 0.93f, 1f, 0.14f);

    /// <summary>Canvas height of the palette card's top edge: the working tube stays above it.</summary>
    public const float PaletteTop = -420f;

    /// <summary>Canvas height of the head-up display's lower edge (the progress bar): the working tube stays below it.</summary>
    public const float HudBottom = 700f;

    /// <summary>Part of the screen's width kept clear at each side of where the working tube may be seen.</summary>
    public const float SteeringSideMargin = 0.04f;

    /// <summary>Part of the screen's height kept clear above the palette and below the head-up display.</summary>
    public const float SteeringEdgeMargin = 0.03f;

    /// <summary>
    /// The part of a screen of <paramref name="screen"/> pixels (from the bottom-left) where the
    /// working tube may be seen: the quarter stations frame its whole reach inside it, and the
    /// locator's arrows point to targets outside it.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) SteeringView(Vector2 screen)
    {
        if (Canvas.IsLandscape(screen))
        {
            // Between the side columns, where nothing of the interface lies, from the screen's foot to its top.
            var (left, right) = MiddleColumn(screen);
            return (new Vector2(left, SteeringEdgeMargin * screen.Y), new Vector2(right, (1f - SteeringEdgeMargin) * screen.Y));
        }
        float bottom = Canvas.CanvasToScreen(new Vector2(0f, PaletteTop), screen).Y + SteeringEdgeMargin * screen.Y;
        float top = Canvas.CanvasToScreen(new Vector2(0f, HudBottom), screen).Y - SteeringEdgeMargin * screen.Y;
        return (new Vector2(SteeringSideMargin * screen.X, bottom), new Vector2((1f - SteeringSideMargin) * screen.X, top));
    }

    /// <summary>
    /// The screen height (pixels from the bottom) the hose stays below on a screen of <paramref name="screen"/>
    /// pixels where the hose's top is seen at <paramref name="x"/>: a margin under the head-up display's
    /// lowest part, the pause button; in landscape, over the middle column (the display stands in the side
    /// columns), a margin under the screen's top.
    /// </summary>
    public static float HoseCeiling(Vector2 screen, float x)
    {
        if (Canvas.IsLandscape(screen))
        {
            var (left, right) = MiddleColumn(screen);
            if (x >= left && x <= right)
                return SteeringView(screen).Max.Y;
        }
        return Canvas.CanvasToScreen(new Vector2(0f, ScreenLayout.HudBottom(screen)), screen).Y - SteeringEdgeMargin * screen.Y;
    }

    /// <summary>
    /// The left and right screen pixels of the landscape layout's middle column, between the side columns
    /// (the level, hints and pad at the left; the money, pause button and palette at the right), whose
    /// panels stand a little inside them.
    /// </summary>
    private static (float Left, float Right) MiddleColumn(Vector2 screen)
    {
        float half = 0.5f * ScreenLayout.MiddleWidth(Canvas.ExtentFor(screen)) * Canvas.ScaleFor(screen);
        return (0.5f * screen.X - half, 0.5f * screen.X + half);
    }

    /// <summary>How far the camera looks down on the quarters and the start view, in degrees.</summary>
    public const float StationPitch = 62f;

    /// <summary>How far the camera looks down on the finished picture, in degrees.</summary>
    public const float FinishPitch = 84f;

    /// <summary>Canvas height of the top of the move pad: the pad covers the screen below the palette.</summary>
    public const float MovePadTop = -690f;

    /// <summary>Canvas height of the screen's bottom edge (the canvas has its origin at the centre).</summary>
    public const float ScreenBottom = -Canvas.ReferenceHeight / 2f;

    /// <summary>The whole canvas: the pads that take a press anywhere.</summary>
    public static readonly Vector2 FullScreen = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The start and next buttons: size, corner radius and label.</summary>
    public static readonly Vector2 BigButton = new(560f, 170f);

    public const float BigButtonRadius = 85f;

    public static readonly Vector2 BigButtonLabel = new(520f, 140f);

    public const float BigButtonFontSize = 92f;

    /// <summary>The start menu's gallery button, beside START.</summary>
    public static readonly Vector2 GalleryButton = new(170f, 170f);
}
