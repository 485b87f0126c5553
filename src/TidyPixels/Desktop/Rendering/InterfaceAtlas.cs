using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PTexture = TidyPixels.Platform.Texture;

namespace TidyPixels.Desktop;

/// <summary>
/// One texture for the whole interface, so that it is drawn in one or two calls instead of one per
/// change of texture: the glyphs of both fonts, a white block that the panels are filled from, and
/// cells for the small pictures (icons, swatches, the coin), copied in the first time each is drawn.
/// A cell not drawn for a while is given to the next new picture; a picture larger than a cell, or
/// met while every cell is in use, is drawn from its own texture. A picture copied in gets its
/// cell's smaller levels made and sent on their own, so the rest of the atlas (the glyphs) is never
/// filtered down again while the game runs.
/// </summary>
internal sealed unsafe class InterfaceAtlas : IDisposable
{
    /// <summary>The largest picture side a cell holds: the game's icons are drawn at this size.</summary>
    public const int CellPicture = TextureCache.PixelArtMaxSide;

    /// <summary>
    /// Texels round each picture, its edge copied outwards: filtering at the picture's edge and the
    /// first mipmap levels then see what a texture of its own (clamped at its edge) would.
    /// </summary>
    public const int Border = 8;

    private const int Cell = CellPicture + 2 * Border;
    private const int CellRows = 4;
    private const int MinWidth = 2048;

    /// <summary>
    /// The levels the atlas is drawn from: cells start on multiples of 16 texels, so down to the fifth
    /// level (a cell 9 texels wide) each cell's texels are its own and it can be sent alone. Text
    /// drawn at a sixteenth of its glyphs' size still has a level to come from.
    /// </summary>
    private const int Levels = 5;

    /// <summary>Texels left round each glyph in the atlas.</summary>
    private const int Padding = 4;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureMaxLevel = 0x813D;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private readonly int _glyphCount;
    private readonly int _columns;
    private readonly int _cellsTop;
    private readonly Slot[] _slots;
    private readonly Dictionary<PTexture, int> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly byte[] _cellPixels = new byte[MipChain.SizeOf(Cell, Cell, Levels)];
    private readonly delegate* unmanaged<int, uint, void> _bindTexture;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage;
    private Texture2D _texture;
    private long _frame;
    private bool _mipmapsStale;

    private InterfaceAtlas(Pixels prepared)
    {
        _glyphs = prepared.Glyphs;
        _recs = prepared.Recs;
        _glyphCount = prepared.GlyphCount;
        _columns = prepared.Width / Cell;
        _cellsTop = prepared.CellsTop;
        White = new Rectangle(Cell / 2 - 1, _cellsTop + Cell / 2 - 1, 2, 2);
        _slots = new Slot[_columns * CellRows];
        var bind = GlFlush.Export("glBindTexture");
        var subImage = GlFlush.Export("glTexSubImage2D");
        var parameter = (delegate* unmanaged<int, int, int, void>)GlFlush.Export("glTexParameteri");
        if (bind != IntPtr.Zero && subImage != IntPtr.Zero && parameter != null)
        {
            // The atlas is drawn from the levels made with it, and a cell's levels are sent as a
            // picture is copied in.
            _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            _texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)subImage;
            _texture = TextureCache.LoadRgba(prepared.Levels, prepared.Width, prepared.Height, Levels);
            _bindTexture(GlTexture2D, _texture.Id);
            parameter(GlTexture2D, GlTextureMaxLevel, Levels - 1);
            _bindTexture(GlTexture2D, 0);
        }
        else
        {
            // Without them the GL makes every level, now and after each copy.
            _texture = TextureCache.LoadRgba(prepared.Levels, prepared.Width, prepared.Height);
            GenTextureMipmaps(ref _texture);
        }
        SetTextureFilter(_texture, TextureFilter.Trilinear);
        SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    /// <summary>Whether a picture copied in is drawn from the atlas at once, its cell's levels sent alone (true wherever the GL's functions are found).</summary>
    public bool SendsCellLevels => _texSubImage != null;

    public Texture2D Texture => _texture;

    /// <summary>Where the white block lies: the shapes texture's rectangle for filled panels.</summary>
    public Rectangle White { get; }

    /// <summary>The regular face, and the bold one (the regular again when there is no bold file).</summary>
    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>
    /// Reads the faces at <paramref name="regularPath"/> and, if it exists, <paramref name="boldPath"/>,
    /// rasterised at <paramref name="size"/> pixels, and lays out the atlas's pixels and levels: all of
    /// it work for the processor alone, started on a worker thread while the window opens. Null when
    /// the regular face cannot be read.
    /// </summary>
    public static Task<Pixels?> Prepare(string regularPath, string boldPath, int size, int[] codepoints) =>
        Task.Run(() => Lay(regularPath, boldPath, size, codepoints));

    /// <summary>The atlas from <paramref name="prepared"/>, sent to the GL (on the window's thread); null when there were no glyphs (the caller then uses raylib's own font).</summary>
    public static InterfaceAtlas? Load(Task<Pixels?> prepared)
    {
        if (prepared.GetAwaiter().GetResult() is not { } pixels)
            return null;
        var atlas = new InterfaceAtlas(pixels);
        atlas.Regular = atlas.Face(0, pixels.PerFace, pixels.Size, Padding);
        atlas.Bold = pixels.GlyphCount > pixels.PerFace ? atlas.Face(pixels.PerFace, pixels.PerFace, pixels.Size, Padding) : atlas.Regular;
        return atlas;
    }

    private static Pixels? Lay(string regularPath, string boldPath, int size, int[] codepoints)
    {
        var regular = LoadGlyphs(regularPath, size, codepoints);
        if (regular is null)
            return null;
        var bold = File.Exists(boldPath) ? LoadGlyphs(boldPath, size, codepoints) : null;
        int perFace = codepoints.Length;
        int count = bold is null ? perFace : 2 * perFace;
        var glyphs = (GlyphInfo*)MemAlloc((uint)(count * sizeof(GlyphInfo)));
        Buffer.MemoryCopy(regular, glyphs, perFace * sizeof(GlyphInfo), perFace * sizeof(GlyphInfo));
        MemFree(regular);
        if (bold is not null)
        {
            Buffer.MemoryCopy(bold, glyphs + perFace, perFace * sizeof(GlyphInfo), perFace * sizeof(GlyphInfo));
            MemFree(bold);
        }
        Rectangle* recs = null;
        var fonts = GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        try
        {
            return Lay(glyphs, recs, count, perFace, size, ref fonts);
        }
        finally
        {
            UnloadImage(fonts);
        }
    }

    /// <summary>The atlas's pixels: the glyphs' rows of <paramref name="fonts"/>, the white cell, the empty cells, and their levels.</summary>
    private static Pixels Lay(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int perFace, int glyphSize, ref Image fonts)
    {
        int width = Math.Max(MinWidth, fonts.Width);
        // The glyphs fill the font image from the top and leave the rest of it empty: only the rows
        // they use are kept. Cells start on a multiple of 16 texels, so that the levels drawn from
        // keep them apart.
        int used = 0;
        for (int i = 0; i < glyphCount; i++)
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Border);
        used = Math.Min(used, fonts.Height);
        int cellsTop = (used + 15) / 16 * 16;
        int height = cellsTop + CellRows * Cell;
        var levels = new byte[MipChain.SizeOf(width, height, Levels)];
        var pixels = levels.AsSpan(0, width * height * 4);
        if (used > 0)
        {
            if (fonts.Format == PixelFormat.UncompressedGrayAlpha)
            {
                // Gray and alpha to RGBA, only the rows used: raylib's own conversion goes over the
                // whole image through floats, a tenth of a second here.
                var source = new ReadOnlySpan<byte>(fonts.Data, fonts.Width * fonts.Height * 2);
                for (int y = 0; y < used; y++)
                {
                    var from = source.Slice(y * fonts.Width * 2, fonts.Width * 2);
                    var to = pixels.Slice(y * width * 4, fonts.Width * 4);
                    for (int x = 0; x < fonts.Width; x++)
                    {
                        byte gray = from[2 * x];
                        to[4 * x] = gray;
                        to[4 * x + 1] = gray;
                        to[4 * x + 2] = gray;
                        to[4 * x + 3] = from[2 * x + 1];
                    }
                }
            }
            else
            {
                ImageFormat(ref fonts, PixelFormat.UncompressedR8G8B8A8);
                var source = new ReadOnlySpan<byte>(fonts.Data, fonts.Width * fonts.Height * 4);
                for (int y = 0; y < used; y++)
                    source.Slice(y * fonts.Width * 4, fonts.Width * 4).CopyTo(pixels.Slice(y * width * 4));
            }
        }
        // The first cell is white through and through: what the panels are filled from.
        for (int y = cellsTop; y < cellsTop + Cell; y++)
            pixels.Slice(y * width * 4, Cell * 4).Fill(255);
        int at = 0, w = width, h = height;
        for (int level = 1; level < Levels; level++)
        {
            int size = w * h * 4;
            MipChain.Halve(levels.AsSpan(at, size), w, h, levels.AsSpan(at + size, w / 2 * (h / 2) * 4));
            (at, w, h) = (at + size, w / 2, h / 2);
        }
        return new Pixels { Glyphs = glyphs, Recs = recs, GlyphCount = glyphCount, PerFace = perFace, Size = glyphSize, Width = width, Height = height, CellsTop = cellsTop, Levels = levels };
    }

    private static GlyphInfo* LoadGlyphs(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path))
            return null;
        var data = File.ReadAllBytes(path);
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            return LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
    }

    private Font Face(int first, int count, int size, int padding) => new()
    {
        BaseSize = size,
        GlyphCount = count,
        GlyphPadding = padding,
        Texture = _texture,
        Recs = _recs + first,
        Glyphs = _glyphs + first,
    };

    /// <summary>
    /// The part of the atlas that holds <paramref name="picture"/>, copying it in the first time;
    /// false when it is drawn from a texture of its own (too large, no cell free, or, where a cell's
    /// levels cannot be sent alone, copied in this frame: the atlas's levels are made again when the
    /// frame's interface is drawn).
    /// </summary>
    public bool TryGet(PTexture picture, out Rectangle source)
    {
        source = default;
        if (picture.Width > CellPicture || picture.Height > CellPicture)
            return false;
        if (_placed.TryGetValue(picture, out int slot))
        {
            ref var s = ref _slots[slot];
            if (s.Ready)
            {
                s.LastUsed = _frame;
                source = CellPictureRect(slot, picture);
                return true;
            }
            return false;
        }
        slot = FreeSlot();
        if (slot < 0)
            return false;
        if (_slots[slot].Picture is { } old)
            _placed.Remove(old);
        _slots[slot] = new Slot { Picture = picture, LastUsed = _frame, Ready = false };
        _placed[picture] = slot;
        CopyIn(slot, picture);
        if (!_slots[slot].Ready)
            return false;
        source = CellPictureRect(slot, picture);
        return true;
    }

    /// <summary>Ends the interface of a frame: pictures copied in during it get their mipmaps and are drawn from the atlas from now on.</summary>
    public void EndFrame()
    {
        _frame++;
        if (!_mipmapsStale)
            return;
        _mipmapsStale = false;
        GenTextureMipmaps(ref _texture);
        for (int i = 1; i < _slots.Length; i++)
            _slots[i].Ready = _slots[i].Picture is not null;
    }

    /// <summary>A cell never used, else the one drawn longest ago but not in this frame or the last; -1 if none.</summary>
    private int FreeSlot()
    {
        int best = -1;
        long oldest = _frame - 1;
        for (int i = 1; i < _slots.Length; i++)
        {
            if (_slots[i].Picture is null)
                return i;
            if (_slots[i].LastUsed < oldest)
            {
                oldest = _slots[i].LastUsed;
                best = i;
            }
        }
        return best;
    }

    private (int X, int Y) CellOrigin(int slot) => (slot % _columns * Cell, _cellsTop + slot / _columns * Cell);

    private Rectangle CellPictureRect(int slot, PTexture picture)
    {
        var (x, y) = CellOrigin(slot);
        return new Rectangle(x + Border, y + Border, picture.Width, picture.Height);
    }

    private void CopyIn(int slot, PTexture picture)
    {
        var rgba = picture.Rgba;
        int w = picture.Width, h = picture.Height;
        for (int y = 0; y < Cell; y++)
        {
            int sy = Math.Clamp(y - Border, 0, h - 1);
            for (int x = 0; x < Cell; x++)
            {
                int sx = Math.Clamp(x - Border, 0, w - 1);
                int from = (sy * w + sx) * 4, to = (y * Cell + x) * 4;
                _cellPixels[to] = rgba[from];
                _cellPixels[to + 1] = rgba[from + 1];
                _cellPixels[to + 2] = rgba[from + 2];
                _cellPixels[to + 3] = rgba[from + 3];
            }
        }
        var (cx, cy) = CellOrigin(slot);
        if (_texSubImage == null)
        {
            fixed (byte* p = _cellPixels)
                UpdateTextureRec(_texture, new Rectangle(cx, cy, Cell, Cell), p);
            _mipmapsStale = true;
            return;
        }
        // The cell was not drawn in this frame, so nothing queued to be drawn reads it: its levels
        // can change now and the picture be drawn from them at once.
        _bindTexture(GlTexture2D, _texture.Id);
        int at = 0, side = Cell;
        fixed (byte* p = _cellPixels)
        {
            for (int level = 0; level < Levels; level++)
            {
                int size = side * side * 4;
                if (level + 1 < Levels)
                    MipChain.Halve(_cellPixels.AsSpan(at, size), side, side, _cellPixels.AsSpan(at + size, side / 2 * (side / 2) * 4));
                _texSubImage(GlTexture2D, level, cx >> level, cy >> level, side, side, GlRgba, GlUnsignedByte, p + at);
                at += size;
                side /= 2;
            }
        }
        _bindTexture(GlTexture2D, 0);
        _slots[slot].Ready = true;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
            UnloadTexture(_texture);
        _texture = default;
        if (_glyphs is not null)
            UnloadFontData(_glyphs, _glyphCount);
        if (_recs is not null)
            MemFree(_recs);
    }

    [StructLayout(LayoutKind.Auto)]
    private struct Slot
    {
        public PTexture? Picture;
        public long LastUsed;
        public bool Ready;
    }

    /// <summary>
    /// The atlas as laid out off the window's thread, before it reaches the GL: the glyphs (raylib's
    /// memory, handed on to the atlas) and the pixels with their levels.
    /// </summary>
    internal sealed class Pixels
    {
        public required GlyphInfo* Glyphs { get; init; }

        public required Rectangle* Recs { get; init; }

        public required int GlyphCount { get; init; }

        /// <summary>Glyphs per face: the bold face's follow the regular's.</summary>
        public required int PerFace { get; init; }

        /// <summary>The size the glyphs were rasterised at, in pixels.</summary>
        public required int Size { get; init; }

        public required int Width { get; init; }

        public required int Height { get; init; }

        public required int CellsTop { get; init; }

        /// <summary>The atlas's first five levels, one after the other.</summary>
        public required byte[] Levels { get; init; }
    }
}
