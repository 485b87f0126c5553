using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What a stroke on the editor's canvas does.</summary>
public enum PaintTool
{
    Pen,
    Eraser,
    Fill,
    Eyedropper,
    Line,
    Rectangle,
}

/// <summary>
/// The picture a player paints in the editor: a grid of cells, each clear or one opaque colour, with
/// the tools that change it and its undo history. Cell (x, y) counts x from the left and y from the
/// top row, as the picture's file does. Colours are packed as 0xRRGGBB with 0xFF alpha on top
/// (<see cref="Pack"/>); 0 is a clear cell. Plain code: the editor's screen shows it, tests drive it.
/// </summary>
public sealed class PixelCanvas
{
    public const uint Clear = 0;

    /// <summary>The most steps undo goes back; past it the oldest is forgotten.</summary>
    public const int UndoDepth = 200;

    /// <summary>The canvas sizes the editor offers: square, then wide and tall.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes =
    [
        (16, 16), (24, 24), (32, 32), (48, 48), (64, 64), (32, 24), (24, 32), (64, 48), (48, 64),
    ];

    public const int MinSide = 16;
    public const int MaxSide = 64;

    private readonly List<Snapshot> _undo = new();
    private readonly List<Snapshot> _redo = new();
    private uint[] _cells;

    // The stroke in progress: the cells as they were when it began, and where it began and last was.
    private Snapshot? _before;
    private PaintTool _tool;
    private uint _colour;
    private int _startX, _startY, _lastX, _lastY;

    public PixelCanvas(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _cells = new uint[width * height];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Paint also at the cell mirrored left–right.</summary>
    public bool MirrorX { get; set; }

    /// <summary>Paint also at the cell mirrored top–bottom.</summary>
    public bool MirrorY { get; set; }

    /// <summary>Goes up by one whenever any cell or the size changes: a view redraws when it differs from the one it drew.</summary>
    public int Version { get; private set; }

    /// <summary>True while a stroke is down.</summary>
    public bool InStroke => _before is not null;

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    public static uint Pack(Color c) =>
        0xFF000000u | (uint)Math.Round(Math.Clamp(c.R, 0f, 1f) * 255f) << 16 | (uint)Math.Round(Math.Clamp(c.G, 0f, 1f) * 255f) << 8 | (uint)Math.Round(Math.Clamp(c.B, 0f, 1f) * 255f);

    public static Color Unpack(uint cell) => cell == Clear
        ? new Color(0f, 0f, 0f, 0f)
        : Color.FromBytes((byte)(cell >> 16), (byte)(cell >> 8), (byte)cell, 255);

    public uint this[int x, int y] => _cells[y * Width + x];

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    // ---- Strokes ----

    /// <summary>
    /// Puts a stroke down at cell (x, y) with <paramref name="tool"/> in <paramref name="colour"/>
    /// (ignored by the eraser). Fill floods at once; the eyedropper returns the cell's colour and
    /// changes nothing. Returns the colour under the cell for the eyedropper, otherwise null.
    /// </summary>
    public uint? BeginStroke(PaintTool tool, uint colour, int x, int y)
    {
        if (InStroke)
            EndStroke();
        if (!Contains(x, y))
            return null;
        if (tool == PaintTool.Eyedropper)
            return this[x, y];
        _before = Take();
        _tool = tool;
        _colour = tool == PaintTool.Eraser ? Clear : colour;
        (_startX, _startY, _lastX, _lastY) = (x, y, x, y);
        if (tool == PaintTool.Fill)
            FloodMirrored(x, y, _colour);
        else
            Apply(x, y);
        return null;
    }

    /// <summary>
    /// Carries the stroke to cell (x, y), which may lie off the canvas (it is clamped): the pen and the
    /// eraser draw a line from the last cell so a quick drag leaves no gaps; a line or a rectangle is
    /// redrawn from where the stroke began.
    /// </summary>
    public void StrokeTo(int x, int y)
    {
        if (_before is null || _tool == PaintTool.Fill)
            return;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        if (x == _lastX && y == _lastY)
            return;
        switch (_tool)
        {
            case PaintTool.Pen or PaintTool.Eraser:
                Segment(_lastX, _lastY, x, y);
                break;
            default:
                Array.Copy(_before.Cells, _cells, _cells.Length);
                Version++;
                _lastX = x;
                _lastY = y;
                Apply(x, y);
                break;
        }
        (_lastX, _lastY) = (x, y);
    }

    /// <summary>Lifts the stroke: one step to undo, if it changed anything. True when it did.</summary>
    public bool EndStroke()
    {
        if (_before is not { } before)
            return false;
        _before = null;
        if (before.Width == Width && before.Height == Height && before.Cells.AsSpan().SequenceEqual(_cells))
            return false;
        Push(before);
        return true;
    }

    /// <summary>Gives up the stroke in progress: the cells go back to how they were.</summary>
    public void CancelStroke()
    {
        if (_before is not { } before)
            return;
        _before = null;
        Restore(before);
    }

    // The whole stroke shape as far as it has come, for the line and the rectangle; one cell for the pen.
    private void Apply(int x, int y)
    {
        switch (_tool)
        {
            case PaintTool.Line:
                Segment(_startX, _startY, x, y);
                break;
            case PaintTool.Rectangle:
                int x0 = Math.Min(_startX, x), x1 = Math.Max(_startX, x), y0 = Math.Min(_startY, y), y1 = Math.Max(_startY, y);
                for (int cx = x0; cx <= x1; cx++)
                {
                    SetMirrored(cx, y0);
                    SetMirrored(cx, y1);
                }
                for (int cy = y0; cy <= y1; cy++)
                {
                    SetMirrored(x0, cy);
                    SetMirrored(x1, cy);
                }
                break;
            default:
                SetMirrored(x, y);
                break;
        }
    }

    // Bresenham's line, both ends included.
    private void Segment(int x0, int y0, int x1, int y1)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            SetMirrored(x0, y0);
            if (x0 == x1 && y0 == y1)
                return;
            int e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }
            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    private void SetMirrored(int x, int y)
    {
        Set(x, y, _colour);
        if (MirrorX)
            Set(Width - 1 - x, y, _colour);
        if (MirrorY)
            Set(x, Height - 1 - y, _colour);
        if (MirrorX && MirrorY)
            Set(Width - 1 - x, Height - 1 - y, _colour);
    }

    private void Set(int x, int y, uint colour)
    {
        if (!Contains(x, y))
            return;
        ref uint cell = ref _cells[y * Width + x];
        if (cell == colour)
            return;
        cell = colour;
        Version++;
    }

    private void FloodMirrored(int x, int y, uint colour)
    {
        Flood(x, y, colour);
        if (MirrorX)
            Flood(Width - 1 - x, y, colour);
        if (MirrorY)
            Flood(x, Height - 1 - y, colour);
        if (MirrorX && MirrorY)
            Flood(Width - 1 - x, Height - 1 - y, colour);
    }

    // Four-way flood of the region of the cell's colour; a stack of cells, so a full canvas cannot overflow the call stack.
    private void Flood(int x, int y, uint colour)
    {
        uint target = this[x, y];
        if (target == colour)
            return;
        var stack = new Stack<int>();
        stack.Push(y * Width + x);
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            if (_cells[i] != target)
                continue;
            _cells[i] = colour;
            int cx = i % Width, cy = i / Width;
            if (cx > 0)
                stack.Push(i - 1);
            if (cx < Width - 1)
                stack.Push(i + 1);
            if (cy > 0)
                stack.Push(i - Width);
            if (cy < Height - 1)
                stack.Push(i + Width);
        }
        Version++;
    }

    // ---- Whole-picture changes, each one step to undo ----

    /// <summary>Clears every cell.</summary>
    public void ClearAll() => Change(() => Array.Clear(_cells));

    /// <summary>Moves the whole picture by (dx, dy) cells; what leaves one edge comes back at the other, so nothing is lost.</summary>
    public void Shift(int dx, int dy)
    {
        if (dx == 0 && dy == 0)
            return;
        Change(() =>
        {
            var old = (uint[])_cells.Clone();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int nx = ((x + dx) % Width + Width) % Width, ny = ((y + dy) % Height + Height) % Height;
                    _cells[ny * Width + nx] = old[y * Width + x];
                }
            }
        });
    }

    /// <summary>
    /// Gives the canvas a new size: the picture keeps its centre, cut where the canvas shrinks and
    /// clear where it grows. Undo brings back the old size with every cell.
    /// </summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        if (width == Width && height == Height)
            return;
        Change(() =>
        {
            var next = new uint[width * height];
            int ox = (width - Width) / 2, oy = (height - Height) / 2;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int nx = x + ox, ny = y + oy;
                    if ((uint)nx < (uint)width && (uint)ny < (uint)height)
                        next[ny * width + nx] = _cells[y * Width + x];
                }
            }
            (_cells, Width, Height) = (next, width, height);
        });
    }

    /// <summary>
    /// Replaces the whole picture with <paramref name="picture"/> (its pixels above half alpha) and
    /// forgets the history: a picture opened to edit, which may be a dropped photo's smaller board.
    /// </summary>
    public void Load(Texture picture)
    {
        if (picture.Width > MaxSide || picture.Height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(picture),
                string.Create(CultureInfo.InvariantCulture, $"a canvas is at most {MaxSide} cells on a side, not {picture.Width} x {picture.Height}"));
        Change(() =>
        {
            (_cells, Width, Height) = (new uint[picture.Width * picture.Height], picture.Width, picture.Height);
            var rgba = picture.Rgba;
            for (int i = 0; i < _cells.Length; i++)
                _cells[i] = rgba[i * 4 + 3] > 127 ? 0xFF000000u | (uint)rgba[i * 4] << 16 | (uint)rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2] : Clear;
        });
        _undo.Clear();
        _redo.Clear();
    }

    private void Change(Action change)
    {
        if (InStroke)
            EndStroke();
        var before = Take();
        change();
        Version++;
        Push(before);
    }

    // ---- Undo ----

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<Snapshot> from, List<Snapshot> to)
    {
        if (InStroke)
            EndStroke();
        if (from.Count == 0)
            return false;
        var snapshot = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(Take());
        Restore(snapshot);
        return true;
    }

    private void Push(Snapshot before)
    {
        _undo.Add(before);
        if (_undo.Count > UndoDepth)
            _undo.RemoveAt(0);
        _redo.Clear();
    }

    private Snapshot Take() => new(Width, Height, (uint[])_cells.Clone());

    private void Restore(Snapshot s)
    {
        (_cells, Width, Height) = ((uint[])s.Cells.Clone(), s.Width, s.Height);
        Version++;
    }

    private sealed record Snapshot(int Width, int Height, uint[] Cells);

    // ---- The picture as a level sees it ----

    /// <summary>The picture as a texture: straight RGBA, top row first, clear cells fully transparent.</summary>
    public Texture ToTexture(string name)
    {
        var rgba = new byte[_cells.Length * 4];
        for (int i = 0; i < _cells.Length; i++)
        {
            uint c = _cells[i];
            if (c == Clear)
                continue;
            rgba[i * 4] = (byte)(c >> 16);
            rgba[i * 4 + 1] = (byte)(c >> 8);
            rgba[i * 4 + 2] = (byte)c;
            rgba[i * 4 + 3] = 255;
        }
        return new Texture(name, Width, Height, rgba);
    }

    /// <summary>Distinct colours in each quarter, in <see cref="QuarterState"/> order, as a level counts them.</summary>
    public int[] QuarterColourCounts()
    {
        var layout = new BoardLayout(Width, Height);
        var counts = new int[4];
        var seen = new HashSet<uint>();
        for (int q = 0; q < 4; q++)
        {
            seen.Clear();
            var (r0, r1, c0, c1) = layout.Region((QuarterState)q);
            for (int r = r0; r < r1; r++)
            {
                for (int c = c0; c < c1; c++)
                {
                    if (_cells[r * Width + c] != Clear)
                        seen.Add(_cells[r * Width + c]);
                }
            }
            counts[q] = seen.Count;
        }
        return counts;
    }

    private static void CheckSize(int width, int height)
    {
        if (width < MinSide || width > MaxSide || height < MinSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width),
                string.Create(CultureInfo.InvariantCulture, $"a canvas is {MinSide} to {MaxSide} cells on a side, not {width} x {height}"));
    }
}
