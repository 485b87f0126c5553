using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Builds the scene "Shop": the money and BACK at the top, the preview of the selected look under
/// them with its name and the BUY or WEAR button, and a row of tiles for each kind of look (the tube,
/// the board, the reveal). The level scene builds the same screen as a cover that the pause panel
/// opens over the level in progress.
/// </summary>
public static class ShopScene
{
    public const string Name = "Shop";

    private static readonly Vector2 Tile = new(196f, 220f);

    /// <summary>A tile's name and price: the smallest text of the shop, 14 pixels tall or more in the smallest window.</summary>
    private const float TileText = 36f;

    /// <summary>The look's name under the preview: the smallest text of the preview's part.</summary>
    private const float LookNameText = 50f;
    private static readonly Vector2 PreviewCard = new(1000f, 500f);
    private const float PreviewY = 470f;

    /// <summary>The top of the look's name, which stands under the preview: the caption's box reaches from there to the action button's foot.</summary>
    private static readonly float CaptionTop = PreviewY - PreviewCard.Y / 2f - 20f;
    private static readonly Color WornCard = new(1f, 0.93f, 0.8f);
    private static readonly Color ActionOff = new(0.72f, 0.74f, 0.78f);

    public static void Build(Engine e, GameRun run)
    {
        var root = e.PageCanvas();
        var screenObj = e.Obj("Shop Screen", root);
        var progress = new Progress(e.Store);
        BuildScreen(e, screenObj, screenObj.Transform, () => progress, run.LeaveShop);
        NoticeScene.Build(e, root, run);
        SoundScene.Build(e, new PlayerSettings(e.Store));
    }

    /// <summary>
    /// Builds the shop as a cover over the level scene's canvas <paramref name="root"/>, hidden until it
    /// is opened; BACK hides it again. It spends from the level's own progress, so the money shown in
    /// the level follows. Returns the backdrop, which the screen layout sizes to the whole canvas.
    /// </summary>
    internal static UIImage BuildCover(Engine e, Transform root)
    {
        var cover = e.Obj("Shop Cover", root);
        var backdrop = e.Panel("Shop Backdrop", cover.Transform, Vector2.Zero, SceneLook.FullScreen, SceneLook.Sky);
        BuildScreen(e, cover, e.Obj("Shop Content", cover.Transform).Transform, () => GameManager.Instance.Progress, () => ShopScreen.Instance.Close());
        cover.SetActive(false);
        return backdrop;
    }

    private static void BuildScreen(Engine e, GameObject screenObj, Transform root, Func<Progress> progress, Action back)
    {
        var screen = e.Obj("Shop", null).AddComponent<ShopScreen>();
        // The keys' focus mark lies behind the buttons, so it shows as a frame round the focused one.
        var focus = e.Panel("Shop Focus", root, Vector2.Zero, Vector2.One, SceneLook.Accent.WithAlpha(0.6f), 30f);
        focus.RaycastTarget = false;
        var focusGroup = focus.GameObject.AddComponent<FocusGroup>();

        // The page's three parts, each on an object of its own that a landscape window places apart;
        // on a portrait canvas each stands where it is laid out here.
        var header = e.Obj("Shop Header", root).Transform;
        var showcase = e.Obj("Shop Showcase", root).Transform;
        var rows = e.Obj("Shop Tiles", root).Transform;

        e.Label("Title", header, new Vector2(0f, 860f), new Vector2(500f, 110f), "Shop", 88f, SceneLook.Ink).Outline = new Vector2(0f, -4f);
        var backButton = e.PillButton("Back", header, new Vector2(-400f, 860f), new Vector2(220f, 100f), SceneLook.Accent, "BACK", () => ShopScreen.Instance.BackClick()).Button;
        var moneyPanel = e.Panel("Shop Money", header, new Vector2(380f, 860f), new Vector2(280f, 96f), SceneLook.Card, 48f);
        e.Panel("Coin", moneyPanel.Transform, new Vector2(-92f, 0f), new Vector2(72f, 72f), Color.White, sprite: Art.Coin()).RaycastTarget = false;
        var moneyText = e.Label("Money Text", moneyPanel.Transform, new Vector2(36f, 0f), new Vector2(190f, 86f), "0", 54f, SceneLook.Ink);

        // The preview's picture and its caption (the look's name and the action button) on objects of their
        // own, which a small square window places side by side over the tiles.
        var picture = e.Obj("Shop Picture", showcase).Transform;
        var caption = e.Obj("Shop Caption", showcase).Transform;
        var preview = Preview(e, picture);
        var lookText = e.Label("Look Name", caption, new Vector2(0f, CaptionTop - 35f), new Vector2(1000f, 70f), "", LookNameText, SceneLook.Ink);
        var (action, actionFace, actionLabel) = e.PillButton("Action", caption, new Vector2(0f, 70f), new Vector2(460f, 110f), SceneLook.Accent, "", () => ShopScreen.Instance.ActionClick());

        // Behind the tiles: the mark round the selected one, the look the preview shows.
        var selection = e.Panel("Shop Selection", rows, Vector2.Zero, Tile + new Vector2(14f, 14f), SceneLook.Accent, 32f);
        selection.RaycastTarget = false;
        var tiles = new ShopTile[Looks.All.Length];
        string[] kinds = { "Tube", "Board", "Reveal" };
        for (int k = 0; k < kinds.Length; k++)
        {
            float rowY = -150f - 275f * k;
            e.Label(kinds[k] + " Row", rows, new Vector2(0f, rowY + Tile.Y / 2f + 32f), new Vector2(600f, 56f), kinds[k], 44f, SceneLook.Ink, bold: false);
            for (int i = 0; i < Looks.PerKind; i++)
            {
                var look = Looks.Of((LookKind)k, i)!;
                tiles[look.Id] = ShopTileFor(e, rows, look, new Vector2((i - (Looks.PerKind - 1) / 2f) * 206f, rowY));
            }
        }

        var confetti = new Sprite[Enum.GetValues<ConfettiShape>().Length];
        for (int i = 0; i < confetti.Length; i++)
            confetti[i] = Art.ConfettiPiece((ConfettiShape)i);

        screen.Wire(new ShopScreen.Parts
        {
            Root = screenObj,
            Content = root,
            // Each part's box as laid out above (the buttons and cards at its edges), and its smallest text.
            Header = new PagePart(header, new Vector2(0f, 860f), new Vector2(1040f, 110f), 54f),
            Showcase = new PagePart(showcase, new Vector2(0f, (PreviewY + PreviewCard.Y / 2f + 12f + 15f) / 2f),
                new Vector2(PreviewCard.X + 24f, PreviewY + PreviewCard.Y / 2f + 12f - 15f), LookNameText),
            // The picture holds no text: any scale reads.
            Picture = new PagePart(picture, new Vector2(0f, PreviewY), PreviewCard + new Vector2(24f, 24f), float.PositiveInfinity),
            Caption = new PagePart(caption, new Vector2(0f, (CaptionTop + 15f) / 2f), new Vector2(1000f, CaptionTop - 15f), LookNameText),
            TileRows = new PagePart(rows, new Vector2(0f, (20f - 817f) / 2f), new Vector2(5f * 206f + 4f, 837f), TileText),
            Progress = progress,
            Tiles = tiles,
            SelectionMark = selection.Transform,
            Preview = preview,
            ConfettiSprites = confetti,
            LookText = lookText,
            ActionButton = action,
            ActionFace = actionFace,
            ActionLabel = actionLabel,
            MoneyText = moneyText,
            BackButton = backButton,
            Focus = focusGroup,
            ActionOn = SceneLook.Accent,
            ActionOff = ActionOff,
            Card = SceneLook.Card,
            WornCard = WornCard,
            Bought = () => SoundController.Instance?.Bought(),
            Back = back,
        });
    }

    /// <summary>
    /// The preview: the board's sky and plate with a few gray cubes in their lightness steps, the hose
    /// hanging over them, and the reveal's light and confetti beside them, each part tinted by the look it shows.
    /// </summary>
    private static ShopPreview Preview(Engine e, Transform root)
    {
        // A white frame round the preview, so its sky reads as a window on the board whatever the shop's own sky.
        e.Panel("Preview Frame", root, new Vector2(0f, PreviewY), PreviewCard + new Vector2(24f, 24f), SceneLook.Card, 58f).RaycastTarget = false;
        var sky = e.Panel("Preview Sky", root, new Vector2(0f, PreviewY), PreviewCard, Color.White, 48f);
        sky.RaycastTarget = false;
        var t = sky.Transform;
        var light = e.Panel("Preview Light", t, new Vector2(270f, 10f), new Vector2(520f, 520f), Color.White, sprite: Art.FinishLight());
        var plate = e.Panel("Preview Plate", t, new Vector2(-130f, -120f), new Vector2(560f, 200f), Color.White, 22f);
        const int columns = 5, rows = 2;
        var cubes = new UIImage[columns * rows];
        for (int i = 0; i < cubes.Length; i++)
        {
            int column = i % columns, row = i / columns;
            float gray = GrayShades.Value((column + row * 2) % 6, 6);
            cubes[i] = e.Panel("Preview Cube " + i, plate.Transform, new Vector2((column - 2f) * 96f, (0.5f - row) * 84f), new Vector2(80f, 72f),
                new Color(gray, gray, gray), 8f);
        }
        const float hoseX = -130f;
        var hose = e.Panel("Preview Hose", t, new Vector2(hoseX, 165f), new Vector2(72f, 200f), Color.White, 10f);
        var rings = new UIImage[3];
        for (int i = 0; i < rings.Length; i++)
            rings[i] = e.Panel("Preview Ring " + i, t, new Vector2(hoseX, 225f - 50f * i), new Vector2(88f, 16f), Color.White, 8f);
        var nozzle = e.Panel("Preview Nozzle", t, new Vector2(hoseX, 48f), new Vector2(118f, 44f), Color.White, 12f);
        var mouth = e.Panel("Preview Mouth", t, new Vector2(hoseX, 22f), new Vector2(98f, 12f), Color.White, 6f);
        Vector3[] pieces =
        {
            new(170f, 160f, 52f), new(260f, 200f, 40f), new(360f, 150f, 56f), new(420f, 60f, 44f), new(200f, 40f, 46f),
            new(300f, 90f, 60f), new(380f, -60f, 50f), new(180f, -90f, 42f), new(290f, -20f, 38f), new(430f, -150f, 46f),
        };
        var confetti = new UIImage[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            confetti[i] = e.Panel("Preview Confetti " + i, t, new Vector2(pieces[i].X, pieces[i].Y), new Vector2(pieces[i].Z, pieces[i].Z), Color.White);
        foreach (var image in new[] { light, plate, hose, nozzle, mouth })
            image.RaycastTarget = false;
        return new ShopPreview(sky, light, plate, cubes, hose, rings, nozzle, mouth, confetti);
    }

    /// <summary>A look's tile: a card that is the button, a small picture of the look, its name and its price.</summary>
    private static ShopTile ShopTileFor(Engine e, Transform root, Look look, Vector2 position)
    {
        string name = "Shop Tile " + look.Name;
        var button = e.Button(name, root, position, Tile, () => ShopScreen.Instance.PickTile(look.Id));
        var bt = button.Transform;
        var card = e.Panel(name + " Card", bt, Vector2.Zero, Tile, SceneLook.Card, 26f);
        var swatch = new Vector2(0f, 30f);
        (UIImage Back, UIImage Middle, UIImage Front) parts = look.Kind switch
        {
            LookKind.Tube => (
                e.Panel(name + " Body", bt, swatch + new Vector2(0f, 16f), new Vector2(48f, 96f), Color.White, 10f),
                e.Panel(name + " Trim", bt, swatch + new Vector2(0f, -34f), new Vector2(86f, 30f), Color.White, 10f),
                e.Panel(name + " Mouth", bt, swatch + new Vector2(0f, -52f), new Vector2(70f, 8f), Color.White, 4f)),
            LookKind.Board => (
                e.Panel(name + " Sky", bt, swatch, new Vector2(150f, 116f), Color.White, 16f),
                e.Panel(name + " Plate", bt, swatch + new Vector2(0f, -10f), new Vector2(104f, 64f), Color.White, 8f),
                e.Panel(name + " Cube", bt, swatch + new Vector2(0f, -6f), new Vector2(34f, 30f), Color.White, 4f)),
            _ => (
                e.Panel(name + " Light", bt, swatch, new Vector2(150f, 150f), Color.White, sprite: Art.FinishLight()),
                e.Panel(name + " Piece", bt, swatch + new Vector2(-26f, 14f), new Vector2(64f, 64f), Color.White),
                e.Panel(name + " Other Piece", bt, swatch + new Vector2(30f, -18f), new Vector2(52f, 52f), Color.White)),
        };
        var label = e.Label(name + " Name", bt, new Vector2(0f, -58f), new Vector2(Tile.X - 8f, 42f), look.Name, TileText, SceneLook.Ink);
        var price = e.Label(name + " Price", bt, new Vector2(0f, -90f), new Vector2(Tile.X - 8f, 40f), "", TileText, SceneLook.Accent);
        foreach (var image in new[] { card, parts.Back, parts.Middle, parts.Front })
            image.RaycastTarget = false;
        return new ShopTile(button, card, parts.Back, parts.Middle, parts.Front, label, price);
    }
}
