using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>One look's tile in the shop: a card that is the button, a small picture of the look in three parts, its name and its price or state.</summary>
internal sealed record ShopTile(UIButton Button, UIImage Card, UIImage Back, UIImage Middle, UIImage Front, UIText Name, UIText Price);

/// <summary>The shop's preview: the selected look drawn beside the worn looks of the other kinds.</summary>
internal sealed record ShopPreview(
    UIImage Sky,
    UIImage Light,
    UIImage Plate,
    UIImage[] Cubes,
    UIImage Hose,
    UIImage[] Rings,
    UIImage Nozzle,
    UIImage Mouth,
    UIImage[] Confetti);

/// <summary>
/// One part of the shop's page on its own object: the box it fills as laid out for a portrait canvas
/// (centre and size, in page units, the object unmoved) and the height of its smallest text.
/// </summary>
internal sealed record PagePart(Transform Group, Vector2 Centre, Vector2 Size, float SmallestText)
{
    /// <summary>Moves and scales <paramref name="group"/> so that the box it lays out round <paramref name="box"/> is centred on <paramref name="centre"/> at <paramref name="scale"/>.</summary>
    public static void Place(Transform group, Vector2 box, Vector2 centre, float scale)
    {
        var at = centre - scale * box;
        var position = new Vector3(at.X, at.Y, 0f);
        if (group.LocalPosition != position)
            group.LocalPosition = position;
        if (group.LocalScale.X != scale)
            group.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>
/// The shop of looks for the tube, the board and the reveal: a tile per look, a live preview of the
/// selected one with the player's other worn looks, and one button that buys it (its price leaves the
/// money) or wears it. It is a screen of its own (from the start menu) or a cover over the level (from
/// the pause panel). With keys or a gamepad a direction moves the focus between the tiles and the
/// buttons, and the preview follows it; confirm on a tile buys or wears its look, on a button presses
/// it, and Esc or back is BACK.
/// </summary>
public sealed class ShopScreen : Manager<ShopScreen>
{
    /// <summary>What the scene gives the shop: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The object holding every widget of the shop: hidden while the shop is closed.</summary>
        public required GameObject Root { get; init; }

        /// <summary>The widgets' own object, laid out for a portrait canvas: drawn smaller to fit a lower one.</summary>
        public required Transform Content { get; init; }

        /// <summary>The money and BACK at the top, the preview with the look's name and the action button, and the rows of tiles.</summary>
        public required PagePart Header { get; init; }

        public required PagePart Showcase { get; init; }

        public required PagePart TileRows { get; init; }

        /// <summary>The showcase's two halves, within it: the preview's picture, and the look's name over the action button.</summary>
        public required PagePart Picture { get; init; }

        public required PagePart Caption { get; init; }

        /// <summary>The player's progress the shop spends from: the scene's own, so the money shown everywhere follows a purchase.</summary>
        public required Func<Progress> Progress { get; init; }

        /// <summary>One tile per look, in the order of <see cref="Looks.All"/>.</summary>
        public required ShopTile[] Tiles { get; init; }

        /// <summary>The mark behind the selected look's tile, moved to it on every selection.</summary>
        public required Transform SelectionMark { get; init; }

        public required ShopPreview Preview { get; init; }

        /// <summary>The confetti's sprite for each <see cref="ConfettiShape"/>, by its number.</summary>
        public required Sprite[] ConfettiSprites { get; init; }

        /// <summary>The selected look's name, and what it costs or that it is owned.</summary>
        public required UIText LookText { get; init; }

        public required UIButton ActionButton { get; init; }

        public required UIImage ActionFace { get; init; }

        public required UIText ActionLabel { get; init; }

        public required UIText MoneyText { get; init; }

        public required UIButton BackButton { get; init; }

        /// <summary>The keys' focus over the tiles and buttons, and its mark behind the focused one; hidden until a key is used.</summary>
        public required FocusGroup Focus { get; init; }

        /// <summary>The action button's face when it buys or wears, and when the money is short or the look already worn.</summary>
        public required Color ActionOn { get; init; }

        public required Color ActionOff { get; init; }

        /// <summary>A tile's card, and the worn look's card.</summary>
        public required Color Card { get; init; }

        public required Color WornCard { get; init; }

        /// <summary>A look was bought: its sound.</summary>
        public required Action Bought { get; init; }

        /// <summary>Leaves the shop.</summary>
        public required Action Back { get; init; }
    }

    // A gray cube on a board tile: the cubes keep their grays whatever the board wears.
    private static readonly Color CubeGray = new(0.62f, 0.62f, 0.62f);

    private Parts _parts = null!;
    private Progress _progress = null!;
    private UIElement? _previewed;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
        var buttons = new List<UIElement> { parts.BackButton, parts.ActionButton };
        foreach (var tile in parts.Tiles)
            buttons.Add(tile.Button);
        var focus = parts.Focus;
        focus.SetItems(buttons.ToArray());
        focus.HiddenUntilKeys = true;
        focus.FirstPressOnlyShows = true;
        focus.Margin = new Vector2(20f, 20f);
        focus.Neighbour = UpToTheButtons;
        focus.Reset();
    }

    /// <summary>
    /// Up from any tile of the tubes' row is the action button, and up from it BACK, in every layout: a player
    /// heads up for the button that buys what the tiles show, though BACK may lie nearer the row's left end.
    /// </summary>
    private UIElement? UpToTheButtons(UIElement from, Vector2 direction)
    {
        if (direction.Y <= MathF.Abs(direction.X))
            return null;
        if (from == _parts.ActionButton)
            return _parts.BackButton;
        for (int i = 0; i < Looks.PerKind; i++)
        {
            if (from == _parts.Tiles[Looks.Of(LookKind.Tube, i)!.Id].Button)
                return _parts.ActionButton;
        }
        return null;
    }

    /// <summary>Whether the shop is on screen.</summary>
    public bool IsOpen => _parts.Root.ActiveInHierarchy;

    /// <summary>The keys' focus over the shop's tiles and buttons.</summary>
    public FocusGroup Focus => _parts.Focus;

    /// <summary>The look shown in the preview, which the action button buys or wears.</summary>
    public Look Selected { get; private set; } = Looks.Starter(LookKind.Tube);

    /// <summary>The tile of look <paramref name="look"/>.</summary>
    public UIButton TileOf(Look look) => _parts.Tiles[look.Id].Button;

    /// <summary>The button that buys or wears the selected look.</summary>
    public UIButton ActionButton => _parts.ActionButton;

    public UIButton BackButton => _parts.BackButton;

    /// <summary>What the action button says now: BUY and the price, WEAR, or WORN.</summary>
    public string ActionText => _parts.ActionLabel.Text;

    protected override bool RunsWhileStopped => true;

    protected override void OnFirstFrame()
    {
        if (IsOpen)
            Refresh();
    }

    protected override void OnFrame()
    {
        if (!IsOpen)
            return;
        Fit();
        // The preview follows the keys' focus: a look is seen on the tube, the board or the reveal before it is bought.
        var focus = _parts.Focus;
        if (focus.Shown && focus.Focused != _previewed)
        {
            _previewed = focus.Focused;
            for (int i = 0; i < _parts.Tiles.Length; i++)
            {
                if (_parts.Tiles[i].Button == _previewed)
                    Select(Looks.All[i]);
            }
        }
    }

    /// <summary>The space kept at the canvas's edges and between the page's parts in a landscape window, in canvas units.</summary>
    private const float Margin = 30f;

    private const float Gap = 40f;

    /// <summary>
    /// A portrait canvas shows the page as laid out. A landscape canvas is lower than the page, and
    /// drawing all of it smaller would leave the tiles' prices too small to read: the money and BACK
    /// stay at the top, and the preview and the tiles go side by side under them (or one over the
    /// other when the window is nearly square, whichever draws the tiles larger), each scaled to fit
    /// and no larger than laid out, the preview no smaller than its text keeps up with the tiles'.
    /// A small square window reads neither way: there the tiles take the bottom at the least size
    /// that reads, and the preview's picture and its caption stand side by side in the strip over them.
    /// </summary>
    private void Fit()
    {
        var screen = Engine.Pointer.ScreenSize;
        if (!Canvas.IsLandscape(screen))
        {
            ScreenLayout.FitPage(_parts.Content, screen);
            Place(_parts.Header, _parts.Header.Centre, 1f);
            Place(_parts.Showcase, _parts.Showcase.Centre, 1f);
            Place(_parts.Picture, _parts.Picture.Centre, 1f);
            Place(_parts.Caption, _parts.Caption.Centre, 1f);
            Place(_parts.TileRows, _parts.TileRows.Centre, 1f);
            return;
        }
        var content = _parts.Content;
        if (content.LocalScale.X != 1f)
            content.LocalScale = Vector3.One;
        var p = _parts;
        var layout = Arrange(Canvas.ExtentFor(screen), Canvas.ScaleFor(screen), p.Header, p.Showcase, p.Picture, p.Caption, p.TileRows);
        Place(p.Header, layout.Header.Centre, layout.Header.Scale);
        Place(p.Showcase, layout.Showcase.Centre, layout.Showcase.Scale);
        Place(p.Picture, layout.Picture.Centre, layout.Picture.Scale);
        Place(p.Caption, layout.Caption.Centre, layout.Caption.Scale);
        Place(p.TileRows, layout.Tiles.Centre, layout.Tiles.Scale);
    }

    /// <summary>Where each part's box goes and its scale; the picture and the caption within the showcase's object.</summary>
    internal readonly record struct ShopLayout(
        (Vector2 Centre, float Scale) Header,
        (Vector2 Centre, float Scale) Showcase,
        (Vector2 Centre, float Scale) Picture,
        (Vector2 Centre, float Scale) Caption,
        (Vector2 Centre, float Scale) Tiles);

    /// <summary>
    /// Where each part's box goes on a landscape canvas of <paramref name="extent"/> units drawn at
    /// <paramref name="pixels"/> screen pixels a unit, and its scale: the header across the top, and the
    /// showcase and the tiles beside or over each other below it, or the compact arrangement when
    /// neither draws the tiles' text <see cref="ScreenLayout.MinTextPixels"/> tall.
    /// </summary>
    internal static ShopLayout Arrange(Vector2 extent, float pixels, PagePart header, PagePart showcase, PagePart picture, PagePart caption, PagePart tiles)
    {
        var h = header.Size;
        var s = showcase.Size;
        var t = tiles.Size;
        var headerAt = new Vector2(0f, extent.Y / 2f - Margin - h.Y / 2f);
        float top = extent.Y / 2f - Margin - h.Y - Gap / 2f, bottom = -extent.Y / 2f + Margin;
        float height = top - bottom, width = extent.X - 2f * Margin;
        // The showcase is drawn at least this share of the tiles' scale, so its text is no smaller than theirs.
        float ratio = tiles.SmallestText / showcase.SmallestText;
        var pictureAsLaid = (picture.Centre, 1f);
        var captionAsLaid = (caption.Centre, 1f);

        float beside = Min(1f, height / t.Y, height / (s.Y * ratio), (width - Gap) / (t.X + s.X * ratio));
        float over = Min(1f, (height - Gap) / (t.Y + s.Y * ratio), width / t.X, width / (s.X * ratio));
        float best = MathF.Max(beside, over);
        if (best * tiles.SmallestText * pixels < ScreenLayout.MinTextPixels)
        {
            var compact = Compact(top, bottom, width, pixels, headerAt, showcase, picture, caption, tiles);
            if (compact.Tiles.Scale > best)
                return compact;
        }
        if (beside >= over)
        {
            float k = Min(1f, height / s.Y, (width - Gap - t.X * beside) / s.X);
            float used = s.X * k + Gap + t.X * beside;
            float middle = (top + bottom) / 2f;
            return new ShopLayout((headerAt, 1f),
                (new Vector2(-used / 2f + s.X * k / 2f, middle), k), pictureAsLaid, captionAsLaid,
                (new Vector2(used / 2f - t.X * beside / 2f, middle), beside));
        }
        float kOver = Min(1f, (height - Gap - t.Y * over) / s.Y, width / s.X);
        float spare = height - Gap - s.Y * kOver - t.Y * over;
        float showcaseTop = top - spare / 2f;
        return new ShopLayout((headerAt, 1f),
            (new Vector2(0f, showcaseTop - s.Y * kOver / 2f), kOver), pictureAsLaid, captionAsLaid,
            (new Vector2(0f, showcaseTop - s.Y * kOver - Gap - t.Y * over / 2f), over));
    }

    /// <summary>
    /// The compact arrangement: the tiles along the bottom at the least scale whose text reads (or as
    /// large as fits), and in the strip over them the look's caption beside the preview's picture, the caption
    /// no smaller than its text keeps up with the tiles' and the picture as large as the rest allows.
    /// The showcase's object stays as laid out, so the picture and the caption are placed in canvas units.
    /// </summary>
    private static ShopLayout Compact(float top, float bottom, float width, float pixels, Vector2 headerAt,
        PagePart showcase, PagePart picture, PagePart caption, PagePart tiles)
    {
        var t = tiles.Size;
        var p = picture.Size;
        var c = caption.Size;
        float height = top - bottom;
        float ratio = tiles.SmallestText / caption.SmallestText;
        // A hair over the least, so that rounding never draws the text under it.
        float readable = 1.01f * ScreenLayout.MinTextPixels / (tiles.SmallestText * pixels);
        float b = Min(readable, (height - Gap) / (t.Y + c.Y * ratio), width / t.X, (width - Gap) / (c.X * ratio));
        float strip = height - Gap - t.Y * b;
        float pk = Min(1f, strip / p.Y, (width - Gap - c.X * ratio * b) / p.X);
        float ck = Min(1f, strip / c.Y, (width - Gap - p.X * pk) / c.X);
        float used = p.X * pk + Gap + c.X * ck;
        float stripAt = top - strip / 2f;
        // The caption on the left, under BACK: up from the tiles leads to the action button, and up again to BACK.
        return new ShopLayout((headerAt, 1f), (showcase.Centre, 1f),
            (new Vector2(used / 2f - p.X * pk / 2f, stripAt), pk),
            (new Vector2(-used / 2f + c.X * ck / 2f, stripAt), ck),
            (new Vector2(0f, bottom + t.Y * b / 2f), b));
    }

    private static float Min(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    /// <summary>Moves and scales a part's object so that its box is centred on <paramref name="centre"/> at <paramref name="scale"/>.</summary>
    private static void Place(PagePart part, Vector2 centre, float scale) => PagePart.Place(part.Group, part.Centre, centre, scale);

    /// <summary>Shows the shop with the worn tube selected.</summary>
    public void Open()
    {
        _parts.Root.SetActive(true);
        Refresh();
    }

    /// <summary>Hides the shop: whatever is under it is as it was.</summary>
    public void Close() => _parts.Root.SetActive(false);

    public void BackClick() => _parts.Back();

    private void Refresh()
    {
        _progress = _parts.Progress();
        Fit();
        _parts.Focus.Reset(0);
        _previewed = null;
        Select(_progress.Worn(LookKind.Tube));
    }

    /// <summary>Shows <paramref name="look"/> in the preview with the worn looks of the other kinds; the action button then buys or wears it.</summary>
    public void Select(Look look)
    {
        Selected = look;
        _parts.SelectionMark.LocalPosition = _parts.Tiles[look.Id].Button.Transform.LocalPosition;
        ShowPreview();
        ShowTiles();
        ShowAction();
    }

    /// <summary>
    /// Tile <paramref name="id"/> pressed: its look is selected, and shown in the preview. Pressed again
    /// (or confirmed with the keys, whose focus has already selected it) it is bought or worn, as the action button does.
    /// </summary>
    public void PickTile(int id)
    {
        if (Selected == Looks.All[id])
            ActionClick();
        else
            Select(Looks.All[id]);
    }

    /// <summary>The action button: buys the selected look (and wears it) if the money reaches its price, or wears an owned one.</summary>
    public void ActionClick()
    {
        var look = Selected;
        if (_progress.Owns(look))
        {
            if (_progress.Worn(look.Kind) != look)
            {
                _progress.Wear(look);
                Engine.Log.Write("Wearing the " + Describe(look));
            }
        }
        else
        {
            int money = _progress.Money;
            switch (_progress.Buy(look))
            {
                case Purchase.Bought:
                    Engine.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Bought the {Describe(look)} for {look.Price}; {_progress.Money} left"));
                    _parts.Bought();
                    break;
                case Purchase.TooDear:
                    Engine.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Not enough money for the {Describe(look)}: it costs {look.Price}, {money} held"));
                    break;
            }
        }
        Select(look);
    }

    private static string Describe(Look look) => look.Name + " " + look.Kind.ToString().ToLowerInvariant() + " look";

    private Look PreviewOf(LookKind kind) => Selected.Kind == kind ? Selected : _progress.Worn(kind);

    private void ShowPreview()
    {
        var p = _parts.Preview;
        var tube = PreviewOf(LookKind.Tube).Tube!;
        var board = PreviewOf(LookKind.Board).Board!;
        var reveal = PreviewOf(LookKind.Reveal).Reveal!;
        p.Sky.Color = board.Sky;
        p.Plate.Color = board.Plate;
        p.Light.Color = reveal.Light;
        p.Hose.Color = tube.Body;
        p.Nozzle.Color = tube.Trim;
        p.Mouth.Color = tube.Mouth;
        foreach (var ring in p.Rings)
            ring.Color = tube.Trim;
        var sprite = _parts.ConfettiSprites[(int)reveal.Shape];
        for (int i = 0; i < p.Confetti.Length; i++)
        {
            p.Confetti[i].Sprite = sprite;
            p.Confetti[i].Color = reveal.Confetti[i % reveal.Confetti.Length];
        }
    }

    private void ShowTiles()
    {
        for (int i = 0; i < _parts.Tiles.Length; i++)
        {
            var look = Looks.All[i];
            var tile = _parts.Tiles[i];
            bool worn = _progress.Worn(look.Kind) == look;
            tile.Card.Color = worn ? _parts.WornCard : _parts.Card;
            tile.Price.Text = worn ? "WORN" : _progress.Owns(look) ? "OWNED" : look.Price.ToString("N0", CultureInfo.InvariantCulture);
            ShowSwatch(tile, look);
        }
    }

    private void ShowSwatch(ShopTile tile, Look look)
    {
        switch (look.Kind)
        {
            case LookKind.Tube:
                (tile.Back.Color, tile.Middle.Color, tile.Front.Color) = (look.Tube!.Body, look.Tube.Trim, look.Tube.Mouth);
                break;
            case LookKind.Board:
                (tile.Back.Color, tile.Middle.Color, tile.Front.Color) = (look.Board!.Sky, look.Board.Plate, CubeGray);
                break;
            default:
                var reveal = look.Reveal!;
                tile.Back.Color = reveal.Light;
                tile.Middle.Sprite = tile.Front.Sprite = _parts.ConfettiSprites[(int)reveal.Shape];
                tile.Middle.Color = reveal.Confetti[0];
                tile.Front.Color = reveal.Confetti[1 % reveal.Confetti.Length];
                break;
        }
    }

    private void ShowAction()
    {
        var look = Selected;
        int money = _progress.Money;
        _parts.MoneyText.Text = money.ToString("N0", CultureInfo.InvariantCulture);
        bool owned = _progress.Owns(look);
        bool worn = owned && _progress.Worn(look.Kind) == look;
        string kind = look.Kind.ToString().ToLowerInvariant();
        _parts.ActionLabel.Text = worn ? "WORN" : owned ? "WEAR" : "BUY " + look.Price.ToString("N0", CultureInfo.InvariantCulture);
        bool can = !worn && (owned || money >= look.Price);
        _parts.ActionFace.Color = can ? _parts.ActionOn : _parts.ActionOff;
        _parts.LookText.Text = owned || money >= look.Price
            ? look.Name + " " + kind
            : string.Create(CultureInfo.InvariantCulture, $"{look.Name} {kind}: {look.Price - money:N0} more coins to go");
    }
}
