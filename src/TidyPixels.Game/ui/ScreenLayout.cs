using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Arranges the interface for the screen's shape, and again whenever it changes. Portrait: the
/// head-up display at the top, the palette and the move pad's face below the board. Landscape (and square):
/// the board in the middle at the screen's full height, the level, progress, switches, hints and
/// move pad in a column on the left, the money and the palette (in rows of three) in a column on the
/// right, so that no panel lies over the quarter. In both a press anywhere off the panels drags the
/// tube, as on the move pad's face (in the left column in landscape). Panels slide within their
/// slots, which this places.
/// </summary>
public sealed class ScreenLayout : Manager<ScreenLayout>
{
    /// <summary>The width of each side column in landscape, in canvas units.</summary>
    public const float ColumnWidth = 380f;

    /// <summary>The canvas slots the interface's panels sit in, and the pads this layout sizes.</summary>
    internal sealed record Parts
    {
        public required Transform LevelSlot { get; init; }

        public required Transform MoneySlot { get; init; }

        public required Transform ProgressSlot { get; init; }

        public required Transform StartSlot { get; init; }

        /// <summary>The start menu's switches, top to bottom in portrait, left to right in landscape.</summary>
        public required Transform[] ToggleSlots { get; init; }

        public required Transform PaletteSlot { get; init; }

        public required UIImage PaletteCard { get; init; }

        public required CenteredRow PaletteRow { get; init; }

        public required Transform PraiseSlot { get; init; }

        public required Transform HintSlot { get; init; }

        public required Transform FinishTopSlot { get; init; }

        public required Transform FinishBottomSlot { get; init; }

        public required UIArea MovePad { get; init; }

        public required UIImage MovePadLook { get; init; }

        /// <summary>What the move pad shows of itself: its face.</summary>
        public required Transform[] MovePadFace { get; init; }

        /// <summary>The palette's buttons, whose number sets the height of its card in landscape.</summary>
        public required GameObject[] PaletteButtons { get; init; }

        /// <summary>What covers the whole canvas, whatever its shape: the pads that take a press anywhere on the screen, and the gallery's backdrop over the level.</summary>
        public required UIElement[] FullScreen { get; init; }

        /// <summary>
        /// Texts of the start menu that are only a help (the keys' legend, the gallery button's word):
        /// where the window is too small to draw them readably they stand down.
        /// </summary>
        public required UIText[] HelpTexts { get; init; }

        /// <summary>The start menu's keys' legend, under START: its lines and size follow the screen's shape.</summary>
        public required UIText KeysLegend { get; init; }

        /// <summary>The pause panel's card of keys: under the panel's card upright, beside it in landscape.</summary>
        public required UIImage PauseLegendCard { get; init; }

        public required UIText PauseLegend { get; init; }

        /// <summary>The pause panel's own card (rows and title), which moves aside in landscape for the keys' card.</summary>
        public required Transform PauseCard { get; init; }

        /// <summary>The keys' legend by the first hint; null where the level has no hints.</summary>
        public required UIText? HintLegend { get; init; }

        public required Transform PauseButtonSlot { get; init; }

        /// <summary>The pause panel, drawn smaller where the window is too low for its card.</summary>
        public required Transform PauseSlot { get; init; }

        /// <summary>The panel's dimmed screen: it covers the whole canvas, whatever its shape.</summary>
        public required UIImage PauseBackdrop { get; init; }
    }

    private Parts _parts = null!;
    private Vector2 _extent;
    private (Vector3 Position, Vector2 LookSize, Vector3 Face) _portraitPad;

    /// <summary>
    /// Hands the component its scene objects; the scene builder calls this once, as it builds the
    /// scene, with the move pad placed for portrait.
    /// </summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
        _portraitPad = (parts.MovePad.Transform.LocalPosition, parts.MovePadLook.Size, parts.MovePadFace[0].LocalPosition);
    }

    /// <summary>True while the landscape layout is in place.</summary>
    public bool Landscape { get; private set; }

    // The pause panel stops the game's time: a window resized or switched to full screen under it is
    // laid out at once, the panel and the level behind it alike.
    protected override bool RunsWhileStopped => true;

    protected override void OnFirstFrame() => Arrange();

    protected override void OnFrame()
    {
        Arrange();
        if (Landscape)
            FitPaletteCard();
    }

    // Rows of three, as many as the quarter's colours need: the card hugs them.
    private void FitPaletteCard()
    {
        int active = 0;
        var buttons = _parts.PaletteButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].ActiveSelf)
                active++;
        }
        var size = new Vector2(360f, Math.Max(1, (active + 2) / 3) * 200f + 30f);
        if (_parts.PaletteCard.Size != size)
            _parts.PaletteCard.Size = size;
    }

    private void Arrange()
    {
        var screen = Engine.Pointer.ScreenSize;
        var extent = Canvas.ExtentFor(screen);
        if (extent == _extent)
            return;
        _extent = extent;
        Landscape = Canvas.IsLandscape(screen);
        if (Landscape)
            ArrangeLandscape(extent, screen.X / screen.Y);
        else
            ArrangePortrait();
        for (int i = 0; i < _parts.FullScreen.Length; i++)
            _parts.FullScreen[i].Size = extent;
        PlaceLegends(extent);
        foreach (var text in _parts.HelpTexts)
            text.GameObject.SetActive(IsReadable(text, screen));
    }

    // The pause panel's card and a margin above and below it, in canvas units.
    private const float PausePanelHeight = 1600f;

    /// <summary>The smallest text, in pixels, that a player reads without effort.</summary>
    public const float MinTextPixels = 14f;

    // The legends' text sizes, in canvas units as drawn: at least 14 pixels on the smallest screens
    // the game is made for (540 x 960 upright, 800 x 600 lying).
    private const float LegendFont = 36f;
    private const float PanelLegendFont = 33f;
    private const float PanelLegendFontLying = 44f;
    private const float WideLegendFont = 34f;
    private const float NarrowLegendFont = 29f;

    // The pause panel's card and the keys' card beside it in landscape, in the panel's own units.
    private const float PauseCardWidth = 880f;
    private const float PauseLegendWidth = 820f;
    private const float PauseGap = 60f;

    private void PlaceLegends(Vector2 extent)
    {
        var start = _parts.KeysLegend;
        if (Landscape)
        {
            // A strip of three wide lines along the screen's foot, under START (which scales with the middle column).
            float s = _parts.StartSlot.LocalScale.Y;
            float startY = _parts.StartSlot.LocalPosition.Y;
            SetLegend(start, KeysLegendLines.Wide, WideLegendFont / s, new Vector2(0f, (LandscapeLegendY(extent) - startY) / s),
                new Vector2(extent.X - 40f, LandscapeLegendHeight) / s);
        }
        else
        {
            SetLegend(start, KeysLegendLines.Upright, LegendFont, new Vector2(0f, -204f), new Vector2(1040f, 220f));
        }

        // The pause panel's keys: below its card upright; beside it in landscape, where there is room.
        var card = _parts.PauseLegendCard;
        if (!Landscape)
        {
            _parts.PauseCard.LocalPosition = new Vector3(0f, 30f, 0f);
            card.GameObject.SetActive(true);
            card.Transform.LocalPosition = new Vector3(0f, -838f, 0f);
            card.Size = new Vector2(880f, 210f);
            SetLegend(_parts.PauseLegend, KeysLegendLines.Upright, PanelLegendFont, Vector2.Zero, card.Size - new Vector2(80f, 6f));
        }
        else
        {
            float width = extent.X / _parts.PauseSlot.LocalScale.X;
            float group = PauseCardWidth + PauseGap + PauseLegendWidth;
            bool room = width >= group + 80f && PanelLegendFontLying * _parts.PauseSlot.LocalScale.Y * Canvas.ScaleFor(Engine.Pointer.ScreenSize) >= MinTextPixels;
            card.GameObject.SetActive(room);
            float cardX = room ? (PauseCardWidth - group) / 2f : 0f;
            _parts.PauseCard.LocalPosition = new Vector3(cardX, -20f, 0f);
            card.Transform.LocalPosition = new Vector3(cardX + (PauseCardWidth + PauseLegendWidth) / 2f + PauseGap, -20f, 0f);
            card.Size = new Vector2(PauseLegendWidth, 360f);
            SetLegend(_parts.PauseLegend, KeysLegendLines.Upright, PanelLegendFontLying, Vector2.Zero, card.Size - new Vector2(80f, 80f));
        }

        // By the first hint: above it on the move pad upright, in the left column under it in landscape.
        if (_parts.HintLegend is { } hint)
        {
            if (Landscape)
            {
                float s = _parts.HintSlot.LocalScale.Y;
                float y = _parts.HintSlot.LocalPosition.Y;
                SetLegend(hint, KeysLegendLines.Narrow, NarrowLegendFont / s, new Vector2(0f, (-215f - y) / s), new Vector2(ColumnWidth - 10f, 300f) / s);
            }
            else
            {
                SetLegend(hint, KeysLegendLines.Upright, PanelLegendFont, new Vector2(0f, 150f), new Vector2(1040f, 200f));
            }
        }
    }

    private const float LandscapeLegendHeight = 124f;

    // START's height, in its slot's units.
    private const float StartButtonHeight = 170f;

    // The landscape legend's centre: just above the screen's foot.
    private static float LandscapeLegendY(Vector2 extent) => -extent.Y / 2f + 20f + LandscapeLegendHeight / 2f;

    /// <summary>Whether <paramref name="text"/> is drawn at least <see cref="MinTextPixels"/> tall on a screen of <paramref name="screen"/> pixels.</summary>
    public static bool IsReadable(UIText text, Vector2 screen) =>
        text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * Canvas.ScaleFor(screen) >= MinTextPixels;

    private static void SetLegend(UIText legend, string lines, float fontSize, Vector2 position, Vector2 size)
    {
        if (!ReferenceEquals(legend.Text, lines))
            legend.Text = lines;
        legend.FontSize = fontSize;
        legend.Size = size;
        legend.Transform.LocalPosition = new Vector3(position, 0f);
    }

    private void ArrangePortrait()
    {
        Place(_parts.LevelSlot, 0f, 860f);
        Place(_parts.MoneySlot, 360f, 860f);
        Place(_parts.ProgressSlot, 0f, 760f);
        Place(_parts.StartSlot, 0f, -620f);
        // Under the money, at the right.
        Place(_parts.PauseButtonSlot, 440f, PauseButtonY);
        Place(_parts.PauseSlot, 0f, 0f);
        _parts.PauseBackdrop.Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        for (int i = 0; i < _parts.ToggleSlots.Length; i++)
            Place(_parts.ToggleSlots[i], -440f, 860f - 140f * i);
        Place(_parts.PaletteSlot, 0f, -540f);
        _parts.PaletteCard.Size = new Vector2(1040f, 240f);
        _parts.PaletteRow.Columns = 0;
        Place(_parts.PraiseSlot, 0f, 380f);
        // Below the palette, on the move pad: never over the quarter's cubes.
        Place(_parts.HintSlot, 0f, -905f);
        Place(_parts.FinishTopSlot, 0f, 560f);
        Place(_parts.FinishBottomSlot, 0f, -640f);
        // The move pad takes a press anywhere under the panels, on the board too; its face stays under the palette.
        _parts.MovePad.Transform.LocalPosition = Vector3.Zero;
        _parts.MovePad.Size = _extent;
        _parts.MovePadLook.Size = _portraitPad.LookSize;
        PlaceFace(_portraitPad.Position.X + _portraitPad.Face.X, _portraitPad.Position.Y + _portraitPad.Face.Y);
        CameraControl.Instance.SetViewArea(ViewArea.Portrait);
    }

    private void ArrangeLandscape(Vector2 extent, float aspect)
    {
        float half = extent.X / 2f, top = extent.Y / 2f;
        float left = -half + ColumnWidth / 2f, right = half - ColumnWidth / 2f;
        float middle = MiddleWidth(extent);
        // Its box (the longest title) within the column.
        Place(_parts.LevelSlot, left, top - 70f, 0.72f);
        Place(_parts.ProgressSlot, left, top - 150f, 0.53f);
        Place(_parts.MoneySlot, right, top - 70f);
        // Two by two, so all four stand inside the column with a margin at the screen's edge.
        for (int i = 0; i < _parts.ToggleSlots.Length; i++)
            Place(_parts.ToggleSlots[i], left + 140f * (i % 2 - 0.5f), top - 270f - 170f * (i / 2));
        Place(_parts.HintSlot, left, -20f, 0.58f);
        // The palette in rows of three under the money; slid 1000 down it is off the screen.
        Place(_parts.PaletteSlot, right, -70f);
        FitPaletteCard();
        _parts.PaletteRow.Columns = 3;
        _parts.PaletteRow.RowSpacing = 200f;
        float fit = Math.Clamp(middle / 900f, 0.5f, 1f);
        // START just above the keys' strip at the foot, small enough to stay under the board's plate.
        float startScale = Math.Clamp(middle / 900f, 0.6f, 0.8f);
        float startY = LandscapeLegendY(extent) + LandscapeLegendHeight / 2f + 15f + StartButtonHeight / 2f * startScale;
        Place(_parts.StartSlot, 0f, startY, startScale);
        // The start view keeps the board's plate above START, with a little air between them.
        float startFoot = (startY + StartButtonHeight / 2f * startScale + 20f + top) / extent.Y;
        Place(_parts.PauseButtonSlot, right + 110f, top - PauseButtonBelowTop);
        // The panel's card is taller than a landscape canvas: it is drawn to fit the height.
        float pauseScale = extent.Y / PausePanelHeight;
        Place(_parts.PauseSlot, 0f, 0f, pauseScale);
        _parts.PauseBackdrop.Size = extent / pauseScale;
        Place(_parts.PraiseSlot, 0f, top - 290f, fit);
        Place(_parts.FinishTopSlot, 0f, top - 170f, fit);
        Place(_parts.FinishBottomSlot, 0f, -top + 140f, fit);
        // The move pad takes a press anywhere under the panels; its face fills the left column under the hints.
        float padTop = -90f, bottom = -top + 20f;
        _parts.MovePad.Transform.LocalPosition = Vector3.Zero;
        _parts.MovePad.Size = extent;
        _parts.MovePadLook.Size = new Vector2(ColumnWidth - 30f, padTop - bottom);
        PlaceFace(left, (padTop + bottom) / 2f);
        CameraControl.Instance.SetViewArea(new ViewArea(true, aspect, middle / extent.X, startFoot));
    }

    /// <summary>The landscape layout's middle column, between the side columns, in canvas units: at least a fifth of the canvas.</summary>
    public static float MiddleWidth(Vector2 extent) => MathF.Max(0.2f * extent.X, extent.X - 2f * ColumnWidth);

    private void PlaceFace(float x, float y)
    {
        for (int i = 0; i < _parts.MovePadFace.Length; i++)
            _parts.MovePadFace[i].LocalPosition = new Vector3(x, y, 0f);
    }

    /// <summary>
    /// Draws a page laid out for a portrait canvas (the gallery, the shop) to fit a lower canvas's height
    /// on a screen of <paramref name="screen"/> pixels, so its top row stays on screen.
    /// </summary>
    public static void FitPage(Transform content, Vector2 screen)
    {
        float scale = MathF.Min(1f, Canvas.ExtentFor(screen).Y / Canvas.ReferenceHeight);
        if (content.LocalScale.X != scale)
            content.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The pause button's side, in canvas units.</summary>
    public const float PauseButtonSide = 110f;

    // The pause button's centre: under the money upright; in landscape this far under the canvas's top, in the right column.
    private const float PauseButtonY = 720f;
    private const float PauseButtonBelowTop = 170f;

    /// <summary>
    /// The canvas height of the head-up display's lowest edge (the pause button's) on a screen of
    /// <paramref name="screen"/> pixels, in the layout for its shape.
    /// </summary>
    public static float HudBottom(Vector2 screen) =>
        (Canvas.IsLandscape(screen) ? Canvas.ExtentFor(screen).Y / 2f - PauseButtonBelowTop : PauseButtonY) - PauseButtonSide / 2f;

    private static void Place(Transform slot, float x, float y, float scale = 1f)
    {
        slot.LocalPosition = new Vector3(x, y, 0f);
        slot.LocalScale = new Vector3(scale, scale, 1f);
    }
}
