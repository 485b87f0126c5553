using System.Globalization;
using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>How a bundled level's tile looks in the gallery.</summary>
public enum TileState
{
    /// <summary>Finished: its picture and its name; picking it replays the level.</summary>
    Finished,

    /// <summary>The level the player plays next: a gray silhouette; picking it goes on playing.</summary>
    Next,

    /// <summary>Further on: a plain locked tile.</summary>
    Locked,
}

/// <summary>One tile of the gallery: a button with a card, a picture and a name; an album's tile also shows how far it is ("23 of 48").</summary>
internal sealed record GalleryTile(UIButton Button, UIImage Card, UIImage Picture, UIText Name, UIText Lock, UIText Count);

/// <summary>
/// The gallery: the albums as tiles (each with its cover, the first picture finished in it, and its
/// progress), and in an album its levels as tiles, a page at a time; below them a row of the player's own
/// pictures, each of which can be replayed or removed. It is a screen of its own (from the start
/// menu) or a cover over the level (from the pause panel), shown and hidden there while the level
/// waits under it. With keys or a gamepad one button at a time has the focus (<see cref="Focus"/>): a
/// direction moves it to the nearest button that way, confirm presses it, and Esc or back is BACK.
/// </summary>
public sealed class GalleryScreen : Manager<GalleryScreen>
{
    /// <summary>The longest side of a player's picture on its tile, in pixels.</summary>
    private const int ThumbnailSide = Thumbnails.Side;

    /// <summary>An album's cover is drawn this much smaller than a level's picture, leaving room for its progress above it.</summary>
    private const float CoverScale = 0.75f;

    private static readonly Color Silhouette = new(0.55f, 0.57f, 0.62f);

    /// <summary>What the scene gives the gallery: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The object holding every widget of the gallery: hidden while the gallery is closed.</summary>
        public required GameObject Root { get; init; }

        /// <summary>The widgets' own object, laid out for a portrait canvas.</summary>
        public required Transform Content { get; init; }

        /// <summary>The page's parts, each on its own object under <see cref="Content"/>, laid out round its origin (see <see cref="GalleryLayout"/>).</summary>
        public required Transform Header { get; init; }

        public required Transform TileGroup { get; init; }

        public required Transform PictureGroup { get; init; }

        public required Transform Hint { get; init; }

        /// <summary>"My pictures", over the row of the player's pictures.</summary>
        public required UIText PicturesLabel { get; init; }

        public required Gallery Gallery { get; init; }

        public required LevelNames Names { get; init; }

        public required LevelAlbums Albums { get; init; }

        /// <summary>The levels' small pictures, kept for the run.</summary>
        public required Thumbnails Thumbnails { get; init; }

        /// <summary>The title: "Gallery" over the albums, the album's name inside one.</summary>
        public required UIText Title { get; init; }

        /// <summary>The colour of a tile's card, and of its name; a locked tile shows both faded.</summary>
        public required Color Card { get; init; }

        public required Color Ink { get; init; }

        public required GalleryTile[] LevelTiles { get; init; }

        /// <summary>The largest a tile's picture is drawn, in canvas units.</summary>
        public required Vector2 PictureBox { get; init; }

        public required UIText PageText { get; init; }

        public required UIButton PreviousPage { get; init; }

        public required UIButton NextPage { get; init; }

        public required GalleryTile[] PictureTiles { get; init; }

        /// <summary>Each picture tile's remove button.</summary>
        public required UIButton[] RemoveButtons { get; init; }

        /// <summary>Each picture tile's edit button and the row's PAINT (a new picture); empty and null where the editor can't be opened (over a level).</summary>
        public required UIButton[] EditButtons { get; init; }

        public required UIButton? PaintButton { get; init; }

        /// <summary>Opens one of the player's pictures in the editor.</summary>
        public required Action<PlayerPicture> EditPicture { get; init; }

        public required Vector2 PictureTileBox { get; init; }

        public required UIButton PreviousPictures { get; init; }

        public required UIButton NextPictures { get; init; }

        /// <summary>Shown in the row while the player has no pictures.</summary>
        public required UIText NoPictures { get; init; }

        /// <summary>Replays a finished level (its number).</summary>
        public required Action<int> PlayLevel { get; init; }

        /// <summary>Replays one of the player's pictures.</summary>
        public required Action<PlayerPicture> PlayPicture { get; init; }

        public required UIButton BackButton { get; init; }

        /// <summary>The keys' focus over the buttons, and its mark behind the focused one; hidden until a key is used.</summary>
        public required FocusGroup Focus { get; init; }

        /// <summary>Leaves the gallery for the game's own progress.</summary>
        public required Action Back { get; init; }
    }

    private Parts _parts = null!;
    private readonly Dictionary<string, Sprite> _thumbnails = new(StringComparer.Ordinal);
    private IReadOnlyList<PlayerPicture> _pictures = Array.Empty<PlayerPicture>();
    private int _count;
    private int _reached;
    private int _next;
    private GalleryLayout _layout;

    // BACK and the title in the header as the scene builds it, and BACK's margin from a landscape canvas's edge.
    private const float BackX = -400f;
    private const float TitleX = 90f;
    private const float HeaderMargin = 40f;
    private Vector2 _screen;
    private int _items = -1;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
        // As the scene builds it.
        _layout = GalleryLayout.Portrait;
        var buttons = new List<UIButton> { parts.BackButton, parts.PreviousPage, parts.NextPage, parts.PreviousPictures, parts.NextPictures };
        foreach (var tile in parts.LevelTiles)
            buttons.Add(tile.Button);
        foreach (var tile in parts.PictureTiles)
            buttons.Add(tile.Button);
        buttons.AddRange(parts.RemoveButtons);
        buttons.AddRange(parts.EditButtons);
        if (parts.PaintButton is { } paint)
            buttons.Add(paint);
        var focus = parts.Focus;
        focus.SetItems(buttons.ToArray());
        focus.HiddenUntilKeys = true;
        focus.FirstPressOnlyShows = true;
        focus.Margin = new Vector2(24f, 24f);
        focus.Reset();
    }

    /// <summary>Whether the gallery is on screen.</summary>
    public bool IsOpen => _parts.Root.ActiveInHierarchy;

    /// <summary>The button with the keys' focus; null until a key is used since the gallery opened.</summary>
    public UIButton? Focused => _parts.Focus.Shown ? (UIButton)_parts.Focus.Focused : null;

    /// <summary>
    /// The keys' focus over the gallery's buttons: a direction moves it to the nearest button that way,
    /// confirm presses it. The first key since the gallery opened only shows where it is, on BACK.
    /// </summary>
    public FocusGroup Focus => _parts.Focus;

    /// <summary>The album open, or null while the albums are shown.</summary>
    public Album? Album { get; private set; }

    /// <summary>The page of tiles shown (albums, or the open album's levels), from 0.</summary>
    public int Page { get; private set; }

    public int Pages => Math.Max(1, (TileCount + PerPage - 1) / PerPage);

    /// <summary>How many tiles a page shows: the window's shape sets the grid.</summary>
    public int PerPage => _layout.PerPage;

    /// <summary>The rows of tiles the page is laid out for.</summary>
    public int Rows => _layout.Rows;

    private int TileCount => Album is { } album ? album.Levels.Length : _parts.Albums.All.Count;

    /// <summary>The albums, in the order shown.</summary>
    public IReadOnlyList<Album> Albums => _parts.Albums.All;

    /// <summary>How many of <paramref name="album"/>'s pictures are finished.</summary>
    public int FinishedIn(Album album) => _parts.Gallery.FinishedIn(album, _reached);

    /// <summary>An album's progress as its tile shows it: "23 of 48".</summary>
    public string ProgressOf(Album album) =>
        string.Create(CultureInfo.InvariantCulture, $"{FinishedIn(album)} of {album.Levels.Length}");

    /// <summary>The page of the player's pictures shown, from 0.</summary>
    public int PicturePage { get; private set; }

    public int PicturePages => Math.Max(1, (_pictures.Count + _parts.PictureTiles.Length - 1) / _parts.PictureTiles.Length);

    /// <summary>How many bundled levels the gallery shows.</summary>
    public int LevelCount => _count;

    /// <summary>The player's pictures in the row, newest first.</summary>
    public IReadOnlyList<PlayerPicture> Pictures => _pictures;

    protected override bool RunsWhileStopped => true;

    protected override void OnFirstFrame()
    {
        if (IsOpen)
            Refresh();
    }

    // A window resized while the gallery shows fits it at once, under the pause panel's stopped time too;
    // the pictures a page still waits for are made a few a frame.
    protected override void OnFrame()
    {
        if (!IsOpen)
            return;
        int first = Page * PerPage;
        if (Fit())
            ShowPage(first / PerPage);
        if (_parts.Thumbnails.MakeSome(Engine.Resources, Engine.Log))
            ShowTiles();
    }

    /// <summary>
    /// Lays the page out for the window's shape and the number of tiles (albums, or the open album's
    /// levels) when either changes: upright as built (a page of fewer tiles in the grid that fills it, see
    /// <see cref="GalleryLayout.PortraitFor"/>), the whole page drawn to fit; lying, the tiles and
    /// the pictures side by side or one over the other in the grid that shows the tiles largest (see
    /// <see cref="GalleryLayout.For"/>). Returns whether the grid changed.
    /// </summary>
    private bool Fit()
    {
        var screen = Engine.Pointer.ScreenSize;
        int items = TileCount;
        if (screen == _screen && items == _items)
            return false;
        (_screen, _items) = (screen, items);
        bool landscape = Canvas.IsLandscape(screen);
        var layout = landscape ? GalleryLayout.For(screen, items) : GalleryLayout.PortraitFor(items);
        if (landscape)
            _parts.Content.LocalScale = Vector3.One;
        else
            ScreenLayout.FitPage(_parts.Content, screen);
        PagePart.Place(_parts.Header, GalleryLayout.HeaderBox.Centre, layout.Header, 1f);
        // Lying, BACK goes to the canvas's left edge and the title to its middle; upright they stand as built.
        float groupX = _parts.Header.LocalPosition.X;
        float backX = landscape ? -Canvas.ExtentFor(screen).X / 2f + HeaderMargin + _parts.BackButton.Size.X / 2f - groupX : BackX;
        _parts.BackButton.Transform.LocalPosition = new Vector3(backX, 0f, 0f);
        _parts.Title.Transform.LocalPosition = new Vector3(landscape ? -groupX : TitleX, 0f, 0f);
        if (layout == _layout)
            return false;
        bool grid = layout.PerPage != _layout.PerPage || layout.Columns != _layout.Columns;
        _layout = layout;
        PagePart.Place(_parts.TileGroup, GalleryLayout.TilesBoxOffset, layout.Tiles, layout.Scale);
        PagePart.Place(_parts.PictureGroup, layout.PicturesBeside ? GalleryLayout.BlockBox.Centre : GalleryLayout.RowBox.Centre, layout.Pictures, layout.PicturesScale);
        PagePart.Place(_parts.Hint, Vector2.Zero, layout.Hint, 1f);
        for (int i = 0; i < layout.PerPage && i < _parts.LevelTiles.Length; i++)
            _parts.LevelTiles[i].Button.Transform.LocalPosition = new Vector3(layout.TileAt(i), 0f);
        float pageY = GalleryLayout.PageRowY(layout.Rows);
        foreach (var element in new UIElement[] { _parts.PreviousPage, _parts.NextPage, _parts.PageText })
        {
            var at = element.Transform.LocalPosition;
            element.Transform.LocalPosition = new Vector3(at.X, pageY, 0f);
        }
        PlacePictures(layout.PicturesBeside);
        return grid;
    }

    /// <summary>The player's pictures in a row of four under "My pictures", or two by two with the page buttons at their sides.</summary>
    private void PlacePictures(bool block)
    {
        var pitch = GalleryLayout.PicturePitch;
        var tiles = _parts.PictureTiles;
        for (int i = 0; i < tiles.Length; i++)
        {
            var at = block
                ? new Vector2((i % 2 - 0.5f) * pitch.X, (0.5f - i / 2) * pitch.Y)
                : new Vector2((i - (tiles.Length - 1) / 2f) * pitch.X, 0f);
            tiles[i].Button.Transform.LocalPosition = new Vector3(at, 0f);
        }
        float arrows = block ? 280f : 490f, labelY = block ? 310f : 170f;
        _parts.PreviousPictures.Transform.LocalPosition = new Vector3(-arrows, 0f, 0f);
        _parts.NextPictures.Transform.LocalPosition = new Vector3(arrows, 0f, 0f);
        var label = _parts.PicturesLabel;
        bool paint = _parts.PaintButton is not null;
        label.Transform.LocalPosition = new Vector3(block && paint ? -110f : 0f, labelY, 0f);
        label.Size = new Vector2(block ? 400f : 700f, label.Size.Y);
        if (_parts.PaintButton is { } button)
            button.Transform.LocalPosition = new Vector3(block ? 220f : 400f, labelY, 0f);
        _parts.NoPictures.Size = new Vector2(block ? 600f : 1000f, _parts.NoPictures.Size.Y);
    }

    /// <summary>Shows the gallery as the player's progress stands now, on its albums.</summary>
    public void Open()
    {
        _parts.Root.SetActive(true);
        Refresh();
    }

    /// <summary>Hides the gallery: whatever is under it is as it was.</summary>
    public void Close() => _parts.Root.SetActive(false);

    private void Refresh()
    {
        Album = null;
        Fit();
        _parts.Focus.Reset(0);
        _count = LevelCatalog.Count(Engine.Resources);
        _reached = Math.Max(1, new Progress(Engine.Store).Level);
        // The next level is the saved one, or the first after it not finished yet (one finished but not yet left).
        _next = LevelCatalog.PictureFor(_reached, _count);
        while (_next <= _count && _parts.Gallery.IsFinished(_next, _reached))
            _next++;
        Album = null;
        ShowPage(0);
        ShowPictures(0);
    }

    /// <summary>Opens <paramref name="album"/> on the page of its first picture not finished yet.</summary>
    public void OpenAlbum(Album album)
    {
        Album = album;
        Fit();
        int first = 0;
        while (first < album.Levels.Length - 1 && _parts.Gallery.IsFinished(album.Levels[first], _reached))
            first++;
        ShowPage(first / PerPage);
    }

    /// <summary>Back from an album to the albums, on the page that shows it.</summary>
    public void CloseAlbum()
    {
        if (Album is not { } album)
            return;
        int at = 0;
        while (at < Albums.Count && Albums[at] != album)
            at++;
        Album = null;
        Fit();
        ShowPage(at / PerPage);
    }

    /// <summary>How level <paramref name="level"/>'s tile looks.</summary>
    public TileState StateOf(int level)
    {
        if (_parts.Gallery.IsFinished(level, _reached))
            return TileState.Finished;
        return level == _next ? TileState.Next : TileState.Locked;
    }

    /// <summary>The level on tile <paramref name="index"/> of the open album's page shown; 0 for none (or while the albums show).</summary>
    public int LevelOnTile(int index)
    {
        int at = Page * PerPage + index;
        return Album is { } album && index >= 0 && index < PerPage && at < album.Levels.Length ? album.Levels[at] : 0;
    }

    /// <summary>The album on tile <paramref name="index"/> of the albums' page shown; null for none (or inside an album).</summary>
    public Album? AlbumOnTile(int index)
    {
        int at = Page * PerPage + index;
        return Album is null && index >= 0 && index < PerPage && at < Albums.Count ? Albums[at] : null;
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, Pages - 1);
        // The pictures still waiting are the last page's: this page asks for its own.
        _parts.Thumbnails.Drop();
        ShowTiles();
        _parts.Title.Text = Album?.Name ?? "Gallery";
        _parts.PageText.Text = string.Create(CultureInfo.InvariantCulture, $"{Page + 1} / {Pages}");
        _parts.PreviousPage.GameObject.SetActive(Page > 0);
        _parts.NextPage.GameObject.SetActive(Page < Pages - 1);
    }

    private void ShowTiles()
    {
        for (int i = 0; i < _parts.LevelTiles.Length; i++)
        {
            if (Album is null)
                ShowAlbumTile(_parts.LevelTiles[i], AlbumOnTile(i));
            else
                ShowLevelTile(_parts.LevelTiles[i], LevelOnTile(i));
        }
        // A tile that became locked or empty under the focus hands it on: Enter always does something.
        _parts.Focus.KeepOnLive();
    }

    public void PreviousPageClick() => TurnPage(_parts.PreviousPage, _parts.LevelTiles, () => ShowPage(Page - 1));

    public void NextPageClick() => TurnPage(_parts.NextPage, _parts.LevelTiles, () => ShowPage(Page + 1));

    /// <summary>
    /// A page button that hides as the first or last page comes hands the keys' focus to the nearest
    /// tile that takes a press (BACK if none does), never across to the other page button, where a
    /// second Enter would turn the page back.
    /// </summary>
    private void TurnPage(UIButton pageButton, GalleryTile[] tiles, Action turn)
    {
        var focus = _parts.Focus;
        bool focused = focus.Focused == pageButton;
        turn();
        if (!focused || pageButton.GameObject.ActiveSelf)
            return;
        UIElement best = _parts.BackButton;
        float bestDistance = float.MaxValue;
        foreach (var tile in tiles)
        {
            float d = Vector2.DistanceSquared(tile.Button.CanvasCenter, pageButton.CanvasCenter);
            if (FocusGroup.IsLive(tile.Button) && d < bestDistance)
                (best, bestDistance) = (tile.Button, d);
        }
        focus.MoveTo(best);
    }

    /// <summary>Tile <paramref name="index"/> of the page picked: an album opens; a finished level replays, the next one plays on.</summary>
    public void PickLevel(int index)
    {
        if (Album is null)
        {
            if (AlbumOnTile(index) is { } album)
                OpenAlbum(album);
            return;
        }
        int level = LevelOnTile(index);
        if (level < 1 || level > _count)
            return;
        switch (StateOf(level))
        {
            case TileState.Finished:
                _parts.PlayLevel(level);
                break;
            case TileState.Next:
                _parts.Back();
                break;
        }
    }

    /// <summary>BACK: from an album to the albums, from the albums out of the gallery.</summary>
    public void BackClick()
    {
        if (Album is not null)
            CloseAlbum();
        else
            _parts.Back();
    }

    private void ShowAlbumTile(GalleryTile tile, Album? album)
    {
        tile.Button.GameObject.SetActive(album is not null);
        if (album is null)
            return;
        tile.Button.Interactable = true;
        tile.Lock.GameObject.SetActive(false);
        tile.Picture.GameObject.SetActive(true);
        tile.Card.Color = _parts.Card;
        tile.Name.Text = album.Name;
        tile.Name.Color = _parts.Ink;
        tile.Count.GameObject.SetActive(true);
        tile.Count.Text = ProgressOf(album);
        // The cover is the album's first finished picture; until one is, its first picture's silhouette.
        int cover = album.Levels[0];
        bool finished = false;
        foreach (int level in album.Levels)
        {
            if (_parts.Gallery.IsFinished(level, _reached))
            {
                (cover, finished) = (level, true);
                break;
            }
        }
        ShowPicture(tile, cover, silhouette: !finished, _parts.PictureBox * CoverScale);
    }

    private void ShowLevelTile(GalleryTile tile, int level)
    {
        bool shown = level >= 1 && level <= _count;
        tile.Button.GameObject.SetActive(shown);
        if (!shown)
            return;
        tile.Count.GameObject.SetActive(false);
        var state = StateOf(level);
        // A locked tile does nothing when picked, so neither a press nor the keys' focus lands on it.
        tile.Button.Interactable = state != TileState.Locked;
        tile.Picture.GameObject.SetActive(state != TileState.Locked);
        tile.Lock.GameObject.SetActive(state == TileState.Locked);
        tile.Card.Color = state == TileState.Locked ? _parts.Card.WithAlpha(0.45f) : _parts.Card;
        tile.Name.Text = state == TileState.Finished ? _parts.Names.Of(level) : level.ToString(CultureInfo.InvariantCulture);
        tile.Name.Color = state == TileState.Locked ? _parts.Ink.WithAlpha(0.5f) : _parts.Ink;
        if (state == TileState.Locked)
            return;
        ShowPicture(tile, level, silhouette: state != TileState.Finished, _parts.PictureBox);
    }

    /// <summary>A level's small picture on a tile; a plain gray box while it is being made, or if it can't be.</summary>
    private void ShowPicture(GalleryTile tile, int level, bool silhouette, Vector2 box)
    {
        var sprite = _parts.Thumbnails.Get(level, silhouette, out _);
        tile.Picture.Sprite = sprite;
        tile.Picture.Color = sprite is null ? Silhouette.WithAlpha(0.35f) : Color.White;
        tile.Picture.Size = sprite is null ? box : Fit(sprite.Texture, box);
    }

    // ---- The player's pictures ----

    public void ShowPictures(int page)
    {
        var kept = _parts.Gallery.Pictures();
        var newestFirst = new List<PlayerPicture>(kept.Count);
        for (int i = kept.Count - 1; i >= 0; i--)
            newestFirst.Add(kept[i]);
        _pictures = newestFirst;
        PicturePage = Math.Clamp(page, 0, PicturePages - 1);
        int per = _parts.PictureTiles.Length;
        for (int i = 0; i < per; i++)
        {
            int at = PicturePage * per + i;
            var tile = _parts.PictureTiles[i];
            tile.Button.GameObject.SetActive(at < _pictures.Count);
            if (at >= _pictures.Count)
                continue;
            var picture = _pictures[at];
            tile.Lock.GameObject.SetActive(false);
            tile.Count.GameObject.SetActive(false);
            string title = picture.Title;
            tile.Name.Text = title.Length > 12 ? title[..10].TrimEnd() + ".." : title;
            var sprite = ThumbnailOf(picture);
            tile.Picture.Sprite = sprite;
            tile.Picture.Color = sprite is null ? Silhouette : Color.White;
            tile.Picture.Size = sprite is null ? _parts.PictureTileBox : Fit(sprite.Texture, _parts.PictureTileBox);
        }
        _parts.NoPictures.GameObject.SetActive(_pictures.Count == 0);
        _parts.PreviousPictures.GameObject.SetActive(PicturePage > 0);
        _parts.NextPictures.GameObject.SetActive(PicturePage < PicturePages - 1);
        _parts.Focus.KeepOnLive();
    }

    public void PreviousPicturesClick() => TurnPage(_parts.PreviousPictures, _parts.PictureTiles, () => ShowPictures(PicturePage - 1));

    public void NextPicturesClick() => TurnPage(_parts.NextPictures, _parts.PictureTiles, () => ShowPictures(PicturePage + 1));

    /// <summary>Picture tile <paramref name="index"/> of the row picked: the picture replays.</summary>
    public void PickPicture(int index)
    {
        if (PictureOnTile(index) is { } picture)
            _parts.PlayPicture(picture);
    }

    /// <summary>Picture tile <paramref name="index"/>'s edit button: the picture opens in the editor.</summary>
    public void EditPicture(int index)
    {
        if (PictureOnTile(index) is { } picture)
            _parts.EditPicture(picture);
    }

    /// <summary>
    /// Picture tile <paramref name="index"/>'s remove button: asked first, as the file goes for good, the
    /// picture leaves the gallery and the data folder.
    /// </summary>
    public void RemovePicture(int index)
    {
        if (PictureOnTile(index) is not { } picture)
            return;
        if (ConfirmPanel.Instance is { } confirm)
            confirm.Ask("Delete " + picture.Title + "?", "It leaves My pictures for good", "DELETE", "KEEP", () => Remove(picture));
        else
            Remove(picture);
    }

    private void Remove(PlayerPicture picture)
    {
        _parts.Gallery.Remove(picture);
        _thumbnails.Remove(picture.Path);
        Engine.Log.Write("Removed the picture " + picture.Name);
        ShowPictures(PicturePage);
    }

    private PlayerPicture? PictureOnTile(int index)
    {
        int at = PicturePage * _parts.PictureTiles.Length + index;
        return index >= 0 && index < _parts.PictureTiles.Length && at < _pictures.Count ? _pictures[at] : null;
    }

    private Sprite? ThumbnailOf(PlayerPicture picture)
    {
        if (_thumbnails.TryGetValue(picture.Path, out var known))
            return known;
        try
        {
            var sprite = new Sprite(PictureLevel.Thumbnail(ImageLoader.LoadPngOrJpeg(picture.Path), ThumbnailSide));
            _thumbnails[picture.Path] = sprite;
            return sprite;
        }
        catch (ContentException e)
        {
            Engine.Log.Write(e.Message);
            return null;
        }
    }

    /// <summary>The gray shape of a level's pixel map: what the next level shows before it is played.</summary>
    internal static Texture SilhouetteOf(Texture pattern)
    {
        var rgba = new byte[pattern.Rgba.Length];
        byte r = (byte)(Silhouette.R * 255f), g = (byte)(Silhouette.G * 255f), b = (byte)(Silhouette.B * 255f);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (pattern.Rgba[i + 3] == 0)
                continue;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }
        return new Texture(pattern.Name + " silhouette", pattern.Width, pattern.Height, rgba);
    }

    private static Vector2 Fit(Texture texture, Vector2 box)
    {
        float scale = MathF.Min(box.X / texture.Width, box.Y / texture.Height);
        return new Vector2(texture.Width * scale, texture.Height * scale);
    }
}
