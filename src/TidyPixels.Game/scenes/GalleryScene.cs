using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Builds the scene "Gallery": a page of tiles (three by three upright, with page buttons under them), the
/// albums' or, in an album, its levels', and below it the row of the player's own pictures, each with
/// its remove button and its edit button (PAINT beside the row makes a new one); BACK at the top
/// returns to the game. The level scene builds the same screen as a cover
/// that the pause panel opens over the level in progress.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    private const int PicturesInRow = 4;

    private static readonly Vector2 LevelTile = new(310f, 340f);
    private static readonly Vector2 LevelPicture = new(260f, 260f);
    private static readonly Vector2 PictureTile = new(200f, 230f);
    private static readonly Vector2 PicturePicture = new(170f, 170f);

    public static void Build(Engine e, GameRun run)
    {
        var root = e.PageCanvas();
        var screenObj = e.Obj("Gallery Screen", root);
        BuildScreen(e, screenObj, screenObj.Transform, run, run.LeaveGallery, withEditor: true);
        ConfirmScene.Build(e, root);
        NoticeScene.Build(e, root, run);
    }

    /// <summary>
    /// Builds the gallery as a cover over the level scene's canvas <paramref name="root"/>: the same
    /// screen on a backdrop of the gallery's sky that hides the level and catches every press, hidden
    /// until it is opened. BACK hides it again, and the level under it is as it was. Returns the backdrop,
    /// which the screen layout sizes to the whole canvas.
    /// </summary>
    internal static UIImage BuildCover(Engine e, Transform root, GameRun run)
    {
        var cover = e.Obj("Gallery Cover", root);
        var backdrop = e.Panel("Gallery Backdrop", cover.Transform, Vector2.Zero, SceneLook.FullScreen, SceneLook.Sky);
        // Over a level in progress the editor is not offered: opening it would leave the level.
        BuildScreen(e, cover, e.Obj("Gallery Content", cover.Transform).Transform, run, () => GalleryScreen.Instance.Close(), withEditor: false);
        cover.SetActive(false);
        return backdrop;
    }

    /// <summary>
    /// Builds the gallery's widgets under <paramref name="root"/> (at the canvas's centre) and its script;
    /// <paramref name="screenObj"/> is what shows and hides, <paramref name="back"/> is BACK.
    /// </summary>
    private static void BuildScreen(Engine e, GameObject screenObj, Transform root, GameRun run, Action back, bool withEditor)
    {
        var screen = e.Obj("Gallery", null).AddComponent<GalleryScreen>();
        // The keys' focus mark lies behind the buttons, so it shows as a frame round the focused one.
        var focus = e.Panel("Gallery Focus", root, Vector2.Zero, Vector2.One, SceneLook.Accent.WithAlpha(0.6f), 36f);
        focus.RaycastTarget = false;
        var focusGroup = focus.GameObject.AddComponent<FocusGroup>();

        // Four parts, each on its own object that the screen moves and scales for the canvas's shape; laid out here upright.
        var header = e.Obj("Gallery Header", root, new Vector3(0f, 850f, 0f)).Transform;
        var tiles = e.Obj("Gallery Tiles", root, new Vector3(0f, 200f, 0f)).Transform;
        var pictures = e.Obj("Gallery Pictures", root, new Vector3(0f, -700f, 0f)).Transform;
        var hint = e.Obj("Gallery Hint", root, new Vector3(0f, -880f, 0f)).Transform;

        var title = e.Label("Title", header, new Vector2(90f, 0f), new Vector2(700f, 110f), "Gallery", 68f, SceneLook.Ink);
        title.Outline = new Vector2(0f, -4f);
        var backButton = SmallButton(e, "Back", header, new Vector2(-400f, 0f), new Vector2(220f, 100f), "BACK", () => GalleryScreen.Instance.BackClick());
        var levelTiles = new GalleryTile[GalleryLayout.MostTiles];
        for (int i = 0; i < levelTiles.Length; i++)
        {
            int index = i;
            levelTiles[i] = Tile(e, "Level Tile " + i, tiles, GalleryLayout.Portrait.TileAt(i), LevelTile, LevelPicture, GalleryLayout.TileText, () => GalleryScreen.Instance.PickLevel(index));
        }
        float pageY = GalleryLayout.PageRowY(GalleryLayout.Portrait.Rows);
        var previousPage = SmallButton(e, "Previous Page", tiles, new Vector2(-300f, pageY), new Vector2(140f, 100f), "<", () => GalleryScreen.Instance.PreviousPageClick());
        var nextPage = SmallButton(e, "Next Page", tiles, new Vector2(300f, pageY), new Vector2(140f, 100f), ">", () => GalleryScreen.Instance.NextPageClick());
        var pageText = e.Label("Page", tiles, new Vector2(0f, pageY), new Vector2(300f, 80f), "1 / 1", 52f, SceneLook.Ink);

        var picturesLabel = e.Label("My Pictures", pictures, new Vector2(0f, 170f), new Vector2(700f, 80f), "My pictures", 60f, SceneLook.Ink);
        var pictureTiles = new GalleryTile[PicturesInRow];
        var removeButtons = new UIButton[PicturesInRow];
        var editButtons = new List<UIButton>();
        for (int i = 0; i < PicturesInRow; i++)
        {
            int index = i;
            var at = new Vector2((i - (PicturesInRow - 1) / 2f) * GalleryLayout.PicturePitch.X, 0f);
            pictureTiles[i] = Tile(e, "Picture Tile " + i, pictures, at, PictureTile, PicturePicture, GalleryLayout.SmallestText, () => GalleryScreen.Instance.PickPicture(index));
            var remove = e.Button("Remove", pictureTiles[i].Button.Transform, new Vector2(PictureTile.X / 2f - 22f, PictureTile.Y / 2f - 22f), new Vector2(64f, 64f),
                () => GalleryScreen.Instance.RemovePicture(index));
            e.Panel("Remove Face", remove.Transform, Vector2.Zero, new Vector2(56f, 56f), new Color(0.86f, 0.3f, 0.3f), 28f).RaycastTarget = false;
            e.Label("Remove Label", remove.Transform, new Vector2(0f, 2f), new Vector2(56f, 56f), "x", 40f, Color.White);
            removeButtons[i] = remove;
            if (withEditor)
            {
                var edit = e.Button("Edit", pictureTiles[i].Button.Transform, new Vector2(-PictureTile.X / 2f + 40f, PictureTile.Y / 2f - 22f), new Vector2(88f, 56f),
                    () => GalleryScreen.Instance.EditPicture(index));
                e.Panel("Edit Face", edit.Transform, Vector2.Zero, new Vector2(84f, 50f), SceneLook.Accent, 25f).RaycastTarget = false;
                e.Label("Edit Label", edit.Transform, new Vector2(0f, 2f), new Vector2(84f, 50f), "EDIT", GalleryLayout.SmallestText, Color.White);
                editButtons.Add(edit);
            }
        }
        var paint = withEditor
            ? SmallButton(e, "Paint", pictures, new Vector2(400f, 170f), new Vector2(180f, 80f), "PAINT", () => run.OpenEditor(fresh: true))
            : null;
        var previousPictures = SmallButton(e, "Previous Pictures", pictures, new Vector2(-490f, 0f), new Vector2(80f, 140f), "<", () => GalleryScreen.Instance.PreviousPicturesClick());
        var nextPictures = SmallButton(e, "Next Pictures", pictures, new Vector2(490f, 0f), new Vector2(80f, 140f), ">", () => GalleryScreen.Instance.NextPicturesClick());
        var noPictures = e.Label("No Pictures", pictures, Vector2.Zero, new Vector2(1000f, 80f), "None yet", 44f, SceneLook.Ink.WithAlpha(0.6f));
        e.Label("Drop Hint", hint, Vector2.Zero, GalleryLayout.HintBox, "Drop a PNG or JPEG on the window to play it", 38f, SceneLook.Ink, bold: false);

        screen.Wire(new GalleryScreen.Parts
        {
            Root = screenObj,
            Content = root,
            Header = header,
            TileGroup = tiles,
            PictureGroup = pictures,
            Hint = hint,
            PicturesLabel = picturesLabel,
            Gallery = run.Gallery,
            Names = LevelNames.Load(e.Resources, e.Log),
            Albums = LevelAlbums.Load(e.Resources, LevelCatalog.Count(e.Resources), e.Log),
            Thumbnails = run.Thumbnails,
            Title = title,
            Card = SceneLook.Card,
            Ink = SceneLook.Ink,
            LevelTiles = levelTiles,
            PictureBox = LevelPicture,
            PageText = pageText,
            PreviousPage = previousPage,
            NextPage = nextPage,
            PictureTiles = pictureTiles,
            RemoveButtons = removeButtons,
            EditButtons = editButtons.ToArray(),
            PaintButton = paint,
            EditPicture = picture => run.OpenEditor(picture: picture),
            PictureTileBox = PicturePicture,
            PreviousPictures = previousPictures,
            NextPictures = nextPictures,
            NoPictures = noPictures,
            PlayLevel = run.ReplayLevel,
            PlayPicture = run.ReplayPicture,
            BackButton = backButton,
            Focus = focusGroup,
            Back = back,
        });
    }

    /// <summary>A tile: a card that is the button, the picture in its upper part and a name under it.</summary>
    private static GalleryTile Tile(Engine e, string name, Transform parent, Vector2 position, Vector2 size, Vector2 picture, float fontSize, Action click)
    {
        var button = e.Button(name, parent, position, size, click);
        var card = e.Panel(name + " Card", button.Transform, Vector2.Zero, size, SceneLook.Card, 28f);
        card.RaycastTarget = false;
        float pictureY = (size.Y - picture.Y) / 2f - 16f;
        var image = e.Panel(name + " Picture", button.Transform, new Vector2(0f, pictureY), picture, Color.White);
        image.RaycastTarget = false;
        var label = e.Label(name + " Name", button.Transform, new Vector2(0f, pictureY - picture.Y / 2f - fontSize * 0.75f), new Vector2(size.X - 10f, fontSize * 1.2f), "", fontSize, SceneLook.Ink);
        var locked = e.Label(name + " Lock", button.Transform, new Vector2(0f, pictureY), picture, "?", picture.Y * 0.5f, SceneLook.Ink.WithAlpha(0.35f));
        // An album's progress, over the top of its smaller cover.
        var count = e.Label(name + " Count", button.Transform, new Vector2(0f, size.Y / 2f - fontSize * 0.75f), new Vector2(size.X - 10f, fontSize * 1.1f), "", fontSize * GalleryLayout.CountText / GalleryLayout.TileText, SceneLook.Accent);
        count.GameObject.SetActive(false);
        return new GalleryTile(button, card, image, label, locked, count);
    }

    private static UIButton SmallButton(Engine e, string name, Transform parent, Vector2 position, Vector2 size, string label, Action click) =>
        e.PillButton(name, parent, position, size, SceneLook.Accent, label, click).Button;
}
