using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Where the gallery's parts go on a canvas: the header (BACK and the title), the page of tiles
/// (<see cref="Columns"/> by <see cref="Rows"/>, with the page buttons under them), the player's
/// pictures (a row of four under the tiles, or two by two beside them) and the drop hint. Each
/// position is the centre of the part's box, in canvas units; the tiles are drawn at <see cref="Scale"/>
/// of their laid-out size, the pictures at <see cref="PicturesScale"/>.
/// </summary>
internal readonly record struct GalleryLayout(int Columns, int Rows, bool PicturesBeside, float Scale, float PicturesScale, Vector2 Header, Vector2 Tiles, Vector2 Pictures, Vector2 Hint)
{
    /// <summary>The most tiles a page shows in any layout: the scene builds this many.</summary>
    public const int MostTiles = 12;

    /// <summary>From one tile's centre to the next, across and down, in page units.</summary>
    public static readonly Vector2 TilePitch = new(350f, 370f);

    /// <summary>The box's centre below the grid's centre: the page buttons hang under the tiles.</summary>
    public static readonly Vector2 TilesBoxOffset = new(0f, -65f);

    /// <summary>From one of the player's pictures to the next, across and down.</summary>
    public static readonly Vector2 PicturePitch = new(220f, 250f);

    /// <summary>The header's box round its own origin: BACK at the left, the title right of the middle.</summary>
    public static readonly (Vector2 Centre, Vector2 Size) HeaderBox = (new Vector2(-35f, 0f), new Vector2(950f, 110f));

    /// <summary>The pictures' box round their own origin, with the tiles in a row at y 0.</summary>
    public static readonly (Vector2 Centre, Vector2 Size) RowBox = (new Vector2(0f, 47.5f), new Vector2(1060f, 325f));

    /// <summary>The pictures' box round their own origin, with the tiles two by two round it.</summary>
    public static readonly (Vector2 Centre, Vector2 Size) BlockBox = (new Vector2(0f, 55f), new Vector2(640f, 590f));

    public static readonly Vector2 HintBox = new(1000f, 60f);

    /// <summary>The smallest text of the player's pictures as laid out (a picture's name, EDIT), in page units.</summary>
    public const float SmallestText = 30f;

    /// <summary>A level's or an album's name on its tile; an album's progress is a little smaller.</summary>
    public const float TileText = 36f;

    public const float CountText = TileText * 0.9f;

    /// <summary>The page's portrait layout: three by three, the pictures in a row under them, the page drawn whole.</summary>
    public static readonly GalleryLayout Portrait = new(3, 3, false, 1f, 1f,
        new Vector2(-35f, 850f), new Vector2(0f, 200f) + TilesBoxOffset, new Vector2(0f, -700f) + RowBox.Centre, new Vector2(0f, -880f));

    /// <summary>
    /// The portrait layout for a page of <paramref name="items"/> tiles: <see cref="Portrait"/> for a page
    /// that fills it; fewer tiles in the grid, within the same box, that leaves no row empty and shows them
    /// largest, the one that fills more of the box where two do as well.
    /// </summary>
    public static GalleryLayout PortraitFor(int items)
    {
        if (items >= Portrait.PerPage || items <= 0)
            return Portrait;
        var room = TilesBoxSize(Portrait.Columns, Portrait.Rows);
        var best = Portrait;
        (int Empty, float Scale, float Area) bestKey = (int.MaxValue, 0f, 0f);
        for (int rows = 1; rows <= Portrait.Rows; rows++)
        {
            for (int columns = 2; columns <= Portrait.Columns; columns++)
            {
                int empty = columns * rows - items;
                if (empty < 0 || empty >= columns)
                    continue;
                var t = TilesBoxSize(columns, rows);
                float k = MathF.Min(LargestScale, MathF.Min(room.X / t.X, room.Y / t.Y));
                (int Empty, float Scale, float Area) key = (empty, k, t.X * t.Y * k * k);
                bool better = key.Empty < bestKey.Empty
                    || (key.Empty == bestKey.Empty && (key.Scale > bestKey.Scale + 1e-4f || (MathF.Abs(key.Scale - bestKey.Scale) <= 1e-4f && key.Area > bestKey.Area)));
                if (better)
                {
                    bestKey = key;
                    best = Portrait with { Columns = columns, Rows = rows, Scale = k };
                }
            }
        }
        return best;
    }

    private const float Margin = 30f;
    private const float Gap = 40f;
    private const float LargestScale = 1.2f;

    public int PerPage => Columns * Rows;

    /// <summary>The box of the tiles and the page buttons round the grid's centre, which is the tiles' origin.</summary>
    public static Vector2 TilesBoxSize(int columns, int rows) => new(MathF.Max(TilePitch.X * columns - 40f, 740f), TilePitch.Y * rows + 100f);

    /// <summary>The centre of the page buttons' row below the grid's centre.</summary>
    public static float PageRowY(int rows) => -(TilePitch.Y * rows - 30f) / 2f - 80f;

    /// <summary>Tile <paramref name="index"/>'s centre round the grid's centre.</summary>
    public Vector2 TileAt(int index) =>
        new((index % Columns - (Columns - 1) / 2f) * TilePitch.X, ((Rows - 1) / 2f - index / Columns) * TilePitch.Y);

    /// <summary>
    /// The layout for a landscape screen of <paramref name="screen"/> pixels showing <paramref name="items"/>
    /// tiles in all: the header at the top, the hint at the foot, and between them the tiles and the
    /// pictures beside or over each other, in the grid that shows the most of the tiles' area on a page
    /// while every text stays readable (the pictures drawn smaller than the tiles if that is what it takes).
    /// </summary>
    public static GalleryLayout For(Vector2 screen, int items)
    {
        var extent = Canvas.ExtentFor(screen);
        float top = extent.Y / 2f - Margin - HeaderBox.Size.Y - Gap;
        float bottom = -extent.Y / 2f + Margin + HintBox.Y + Gap / 2f;
        float height = top - bottom, width = extent.X - 2f * Margin;
        float pixels = Canvas.ScaleFor(screen);
        // A hair over the least, so that rounding never draws a text under it.
        float readableTiles = 1.01f * ScreenLayout.MinTextPixels / (CountText * pixels);
        float readablePictures = 1.01f * ScreenLayout.MinTextPixels / (SmallestText * pixels);
        var best = Portrait;
        float bestScore = -1f;
        bool bestReadable = false;
        for (int rows = 1; rows <= 3; rows++)
        {
            for (int columns = 2; columns <= 6; columns++)
            {
                if (columns * rows < 4 || columns * rows > MostTiles)
                    continue;
                var t = TilesBoxSize(columns, rows);
                for (int side = 0; side < 2; side++)
                {
                    bool beside = side == 0;
                    var p = beside ? BlockBox.Size : RowBox.Size;
                    // Both at one scale; or, where that leaves a text too small, the pictures at the smallest readable one and the tiles in the rest.
                    float k = beside
                        ? MathF.Min(height / MathF.Max(t.Y, p.Y), (width - Gap) / (t.X + p.X))
                        : MathF.Min((height - Gap) / (t.Y + p.Y), width / MathF.Max(t.X, p.X));
                    k = MathF.Min(k, LargestScale);
                    float kp = k;
                    if (k < readablePictures || k < readableTiles)
                    {
                        kp = readablePictures;
                        bool fits = beside ? p.Y * kp <= height : p.X * kp <= width;
                        k = !fits ? 0f : beside
                            ? MathF.Min(height / t.Y, (width - Gap - p.X * kp) / t.X)
                            : MathF.Min((height - Gap - p.Y * kp) / t.Y, width / t.X);
                        k = MathF.Min(k, LargestScale);
                        if (k <= 0f)
                            continue;
                    }
                    bool ok = k >= readableTiles && kp >= readablePictures - 1e-4f;
                    // Readable first; then the most of the shown tiles' area, or the largest if none is readable.
                    float score = ok ? MathF.Min(columns * rows, Math.Max(1, items)) * k * k : k;
                    if ((ok && !bestReadable) || (ok == bestReadable && score > bestScore + 1e-4f))
                    {
                        (bestReadable, bestScore) = (ok, score);
                        best = Place(columns, rows, beside, k, kp, t, p, top, bottom, extent);
                    }
                }
            }
        }
        return best;
    }

    private static GalleryLayout Place(int columns, int rows, bool beside, float k, float kp, Vector2 t, Vector2 p, float top, float bottom, Vector2 extent)
    {
        var header = new Vector2(0f, extent.Y / 2f - Margin - HeaderBox.Size.Y / 2f);
        var hint = new Vector2(0f, -extent.Y / 2f + Margin + HintBox.Y / 2f);
        Vector2 tiles, pictures;
        if (beside)
        {
            float used = t.X * k + Gap + p.X * kp, middle = (top + bottom) / 2f;
            tiles = new Vector2(-used / 2f + t.X * k / 2f, middle);
            pictures = new Vector2(used / 2f - p.X * kp / 2f, middle);
        }
        else
        {
            float used = t.Y * k + Gap + p.Y * kp;
            float from = top - (top - bottom - used) / 2f;
            tiles = new Vector2(0f, from - t.Y * k / 2f);
            pictures = new Vector2(0f, from - t.Y * k - Gap - p.Y * kp / 2f);
        }
        return new GalleryLayout(columns, rows, beside, k, kp, header, tiles, pictures, hint);
    }
}
