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

/// <summary>One tile of the gallery: a button with a card, a picture and a name.</summary>
internal sealed record GalleryTile(UIButton Button, UIImage Card, UIImage Picture, UIText Name, UIText Lock);

/// <summary>
/// The gallery: every bundled level as a tile, a page at a time, and a row of the player's own
/// pictures, each of which can be replayed or removed. It is a screen of its own (from the start
/// menu) or a cover over the level (from the pause panel), shown and hidden there while the level
/// waits under it. With keys or a gamepad one button at a time has the focus (<see cref="Focus"/>): a
/// direction moves it to the nearest button that way, confirm presses it, and Esc or back is BACK.
/// </summary>
public sealed class GalleryScreen : Manager<GalleryScreen>
{
    /// <summary>The longest side of a player's picture (or a silhouette) on its tile, in pixels.</summary>
    private const int ThumbnailSide = 256;

    private static readonly Color Silhouette = new(0.55f, 0.57f, 0.62f);

    /// <summary>What the scene gives the gallery: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The object holding every widget of the gallery: hidden while the gallery is closed.</summary>
        public required GameObject Root { get; init; }

        /// <summary>The widgets' own object, laid out for a portrait canvas: drawn smaller to fit a lower one.</summary>
        public required Transform Content { get; init; }

        public required Gallery Gallery { get; init; }

        public required LevelNames Names { get; init; }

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

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts)
    {
        _parts = parts;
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

    /// <summary>The page of level tiles shown, from 0.</summary>
    public int Page { get; private set; }

    public int Pages => Math.Max(1, (_count + _parts.LevelTiles.Length - 1) / _parts.LevelTiles.Length);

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

    // A window resized while the gallery shows fits it at once, under the pause panel's stopped time too.
    protected override void OnFrame()
    {
        if (IsOpen)
            Fit();
    }

    /// <summary>A landscape window's canvas is lower than the gallery's page: the page is drawn to fit its height, so BACK stays on screen.</summary>
    private void Fit() => ScreenLayout.FitPage(_parts.Content, Engine.Pointer.ScreenSize);

    /// <summary>Shows the gallery as the player's progress stands now, on the page of the level played next.</summary>
    public void Open()
    {
        _parts.Root.SetActive(true);
        Refresh();
    }

    /// <summary>Hides the gallery: whatever is under it is as it was.</summary>
    public void Close() => _parts.Root.SetActive(false);

    private void Refresh()
    {
        Fit();
        _parts.Focus.Reset(0);
        _count = LevelCatalog.Count(Engine.Resources);
        _reached = Math.Max(1, new Progress(Engine.Store).Level);
        // The next level is the saved one, or the first after it not finished yet (one finished but not yet left).
        _next = LevelCatalog.PictureFor(_reached, _count);
        while (_next <= _count && _parts.Gallery.IsFinished(_next, _reached))
            _next++;
        // Open on the page of the level played next, where the player left off.
        int next = Math.Clamp(_reached, 1, Math.Max(1, _count));
        ShowPage((next - 1) / _parts.LevelTiles.Length);
        ShowPictures(0);
    }

    /// <summary>How level <paramref name="level"/>'s tile looks.</summary>
    public TileState StateOf(int level)
    {
        if (_parts.Gallery.IsFinished(level, _reached))
            return TileState.Finished;
        return level == _next ? TileState.Next : TileState.Locked;
    }

    /// <summary>The level on tile <paramref name="index"/> of the page shown.</summary>
    public int LevelOnTile(int index) => Page * _parts.LevelTiles.Length + index + 1;

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, Pages - 1);
        for (int i = 0; i < _parts.LevelTiles.Length; i++)
            ShowLevelTile(_parts.LevelTiles[i], LevelOnTile(i));
        _parts.PageText.Text = string.Create(CultureInfo.InvariantCulture, $"{Page + 1} / {Pages}");
        _parts.PreviousPage.GameObject.SetActive(Page > 0);
        _parts.NextPage.GameObject.SetActive(Page < Pages - 1);
    }

    public void PreviousPageClick() => ShowPage(Page - 1);

    public void NextPageClick() => ShowPage(Page + 1);

    /// <summary>Tile <paramref name="index"/> of the page picked: a finished level replays, the next one plays on.</summary>
    public void PickLevel(int index)
    {
        int level = LevelOnTile(index);
        if (level > _count)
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

    public void BackClick() => _parts.Back();

    private void ShowLevelTile(GalleryTile tile, int level)
    {
        tile.Button.GameObject.SetActive(level <= _count);
        if (level > _count)
            return;
        var state = StateOf(level);
        tile.Picture.GameObject.SetActive(state != TileState.Locked);
        tile.Lock.GameObject.SetActive(state == TileState.Locked);
        tile.Card.Color = state == TileState.Locked ? _parts.Card.WithAlpha(0.45f) : _parts.Card;
        tile.Name.Text = state == TileState.Finished ? _parts.Names.Of(level) : level.ToString(CultureInfo.InvariantCulture);
        tile.Name.Color = state == TileState.Locked ? _parts.Ink.WithAlpha(0.5f) : _parts.Ink;
        if (state == TileState.Locked)
            return;
        Sprite? sprite = null;
        try
        {
            sprite = state == TileState.Finished
                ? Engine.Resources.LoadSprite(LevelCatalog.OriginalPath(level))
                : new Sprite(PictureLevel.Thumbnail(SilhouetteOf(Engine.Resources.LoadTexture(LevelCatalog.PixelmapPath(level))), ThumbnailSide));
        }
        catch (ContentException e)
        {
            // A broken bundled picture leaves its tile plain; the level itself says the same when played.
            Engine.Log.Write(e.Message);
        }
        tile.Picture.Sprite = sprite;
        tile.Picture.Color = sprite is null ? Silhouette : Color.White;
        tile.Picture.Size = sprite is null ? _parts.PictureBox : Fit(sprite.Texture, _parts.PictureBox);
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
            tile.Name.Text = picture.Name.Length > 14 ? picture.Name[..13] + "…" : picture.Name;
            var sprite = ThumbnailOf(picture);
            tile.Picture.Sprite = sprite;
            tile.Picture.Color = sprite is null ? Silhouette : Color.White;
            tile.Picture.Size = sprite is null ? _parts.PictureTileBox : Fit(sprite.Texture, _parts.PictureTileBox);
        }
        _parts.NoPictures.GameObject.SetActive(_pictures.Count == 0);
        _parts.PreviousPictures.GameObject.SetActive(PicturePage > 0);
        _parts.NextPictures.GameObject.SetActive(PicturePage < PicturePages - 1);
    }

    public void PreviousPicturesClick() => ShowPictures(PicturePage - 1);

    public void NextPicturesClick() => ShowPictures(PicturePage + 1);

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

    /// <summary>Picture tile <paramref name="index"/>'s remove button: the picture leaves the gallery and the data folder.</summary>
    public void RemovePicture(int index)
    {
        if (PictureOnTile(index) is not { } picture)
            return;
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
