using System.Numerics;
using TidyPixels.Platform;
using PMaterial = TidyPixels.Platform.Material;

namespace TidyPixels.Desktop;

/// <summary>
/// Which cubes of a <see cref="CubeGrid"/> rest on their cells, and the faces that draw them, square
/// chunk by chunk. Every frame the renderer offers it the grid's cube renderers; a cube seen in the same
/// place two frames running is taken into its chunk's geometry, and a cube that moves, changes material
/// or goes away leaves it, which marks only that chunk for rebuilding. Faces are written in raylib's
/// space (z mirrored), four corners each, counter-clockwise seen from outside, all tops first so that
/// the sides behind them fail the depth test cheaply. Bottoms are never written: the board is seen from
/// above. No raylib calls here, and nothing allocates after <see cref="BeginFrame"/> has sized the grid.
/// </summary>
internal sealed class BoardGeometry
{
    /// <summary>Materials one grid can tell apart in its palette; cubes of further materials are drawn on their own.</summary>
    public const int MaxSlots = 32;

    /// <summary>Corners per face.</summary>
    public const int FaceVertices = 4;

    private const float OnCell = 1e-3f;

    /// <summary>A top and four sides; bottoms are never drawn.</summary>
    private const int Faces = 5;

    private readonly bool _cullInnerSides;
    private readonly List<PMaterial> _slots = new(MaxSlots);
    private Cell[] _cells = Array.Empty<Cell>();
    private bool[] _dirty = Array.Empty<bool>();
    private int[] _restingInChunk = Array.Empty<int>();
    private int _version = -1;
    private int _frame;

    /// <param name="grid">The grid whose cubes this tracks.</param>
    /// <param name="cullInnerSides">
    /// Leave out the side faces between two resting neighbours of the same height and size. They are
    /// hidden except through the narrow gaps between cubes, where they then show what lies below.
    /// </param>
    public BoardGeometry(CubeGrid grid, bool cullInnerSides = false)
    {
        Grid = grid;
        _cullInnerSides = cullInnerSides;
    }

    public CubeGrid Grid { get; }

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    /// <summary>Cells along each side of a chunk.</summary>
    public int ChunkSide { get; private set; } = 1;

    public int ChunkColumns { get; private set; }

    public int ChunkRows { get; private set; }

    public int ChunkCount => ChunkColumns * ChunkRows;

    /// <summary>The materials of the palette, by slot; the renderer reads their colours every frame.</summary>
    public IReadOnlyList<PMaterial> Slots => _slots;

    /// <summary>Cubes in the merged geometry.</summary>
    public int RestingCubes { get; private set; }

    /// <summary>The most faces a chunk can need: a top and four sides per cell.</summary>
    public int MaxFacesPerChunk => ChunkSide * ChunkSide * Faces;

    /// <summary>
    /// The chunk side for a grid: at least 16, and large enough that a board of up to 285 cells a side
    /// has at most 25 chunks, while a chunk's corners still fit 16-bit indices (57 x 57 cells have 64,980).
    /// </summary>
    public static int ChunkSideFor(int columns, int rows) => Math.Clamp((Math.Max(columns, rows) + 4) / 5, 16, 57);

    /// <summary>The most faces chunk <paramref name="chunk"/> can need now: five per resting cube.</summary>
    public int MaxFaces(int chunk) => Faces * _restingInChunk[chunk];

    /// <summary>Starts a frame; a new grid layout (a new board) starts everything over and sizes the arrays.</summary>
    public void BeginFrame()
    {
        if (_version != Grid.Version)
        {
            _version = Grid.Version;
            Columns = Grid.Columns;
            Rows = Grid.Rows;
            ChunkSide = ChunkSideFor(Columns, Rows);
            ChunkColumns = (Columns + ChunkSide - 1) / ChunkSide;
            ChunkRows = (Rows + ChunkSide - 1) / ChunkSide;
            _cells = new Cell[Columns * Rows];
            _dirty = new bool[ChunkCount];
            _restingInChunk = new int[ChunkCount];
            Array.Fill(_dirty, true);
            _slots.Clear();
            RestingCubes = 0;
        }
        _frame++;
    }

    /// <summary>
    /// Offers a cube renderer of the grid (active, enabled, with its material, a child of the grid's
    /// object). True: it rests and is drawn with the merged geometry; false: draw it on its own.
    /// </summary>
    public bool Offer(MeshRenderer renderer)
    {
        var t = renderer.Transform;
        var material = renderer.Material;
        var scale = t.LocalScale;
        if (t.LocalRotation != Quaternion.Identity || scale.X != scale.Y || scale.X != scale.Z || !(scale.X > 0f) || material.Color.A < 1f)
            return false;
        var p = t.LocalPosition;
        float fx = p.X - Grid.Origin.X, fz = p.Z - Grid.Origin.Z;
        int i = (int)MathF.Round(fx), k = (int)MathF.Round(fz);
        if ((uint)i >= (uint)Columns || (uint)k >= (uint)Rows || MathF.Abs(fx - i) > OnCell || MathF.Abs(fz - k) > OnCell)
            return false;

        ref var cell = ref _cells[k * Columns + i];
        if (cell.Seen == _frame && cell.Renderer != renderer)
            return false; // two cubes on one cell: the later one is drawn on its own
        if (cell.Renderer == renderer && cell.Position == p && cell.Scale == scale.X && cell.Material == material)
        {
            cell.Seen = _frame;
            if (cell.Resting)
                return true;
            int slot = SlotOf(material);
            if (slot < 0)
                return false;
            cell.Slot = slot;
            cell.Resting = true;
            RestingCubes++;
            _restingInChunk[ChunkOf(i, k)]++;
            Changed(i, k);
            return true;
        }

        // Moved, new or changed: it has to hold still for a frame before it joins the geometry.
        if (cell.Resting)
        {
            RestingCubes--;
            _restingInChunk[ChunkOf(i, k)]--;
            Changed(i, k);
        }
        cell = new Cell { Renderer = renderer, Material = material, Position = p, Scale = scale.X, Seen = _frame };
        return false;
    }

    /// <summary>Ends the offers of a frame: cubes that were resting and were not offered have gone.</summary>
    public void EndFrame()
    {
        if (RestingCubes == 0)
            return;
        var cells = _cells;
        for (int n = 0; n < cells.Length; n++)
        {
            ref var cell = ref cells[n];
            if (!cell.Resting || cell.Seen == _frame)
                continue;
            cell = default;
            int i = n % Columns, k = n / Columns;
            RestingCubes--;
            _restingInChunk[ChunkOf(i, k)]--;
            Changed(i, k);
        }
    }

    public bool IsDirty(int chunk) => _dirty[chunk];

    /// <summary>
    /// Writes the faces of a chunk's resting cubes (positions in the grid object's space, normals, and
    /// the corner on the unit cube with the palette slot in w) and marks it clean. Each span must hold
    /// <see cref="MaxFacesPerChunk"/> faces. Returns the number of faces.
    /// </summary>
    public int WriteChunk(int chunk, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> corners)
    {
        _dirty[chunk] = false;
        int i0 = chunk % ChunkColumns * ChunkSide, k0 = chunk / ChunkColumns * ChunkSide;
        int i1 = Math.Min(i0 + ChunkSide, Columns), k1 = Math.Min(k0 + ChunkSide, Rows);
        int faces = 0;
        // Tops first: drawn before the sides, they hide most of them.
        for (int face = 0; face < Faces; face++)
        {
            for (int k = k0; k < k1; k++)
            {
                for (int i = i0; i < i1; i++)
                {
                    ref readonly var cell = ref _cells[k * Columns + i];
                    if (!cell.Resting || (face > 0 && HiddenSide(cell, i, k, face)))
                        continue;
                    WriteFace(faces++, face, cell, positions, normals, corners);
                }
            }
        }
        return faces;
    }

    private bool HiddenSide(in Cell cell, int i, int k, int face)
    {
        if (!_cullInnerSides)
            return false;
        var (di, dk) = Neighbour(face);
        int ni = i + di, nk = k + dk;
        if ((uint)ni >= (uint)Columns || (uint)nk >= (uint)Rows)
            return false;
        ref readonly var other = ref _cells[nk * Columns + ni];
        return other.Resting && other.Scale == cell.Scale && other.Position.Y == cell.Position.Y;
    }

    private static void WriteFace(int index, int face, in Cell cell, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> corners)
    {
        var centre = new Vector3(cell.Position.X, cell.Position.Y, -cell.Position.Z);
        var (n, u, v) = Axes(face);
        int at = index * FaceVertices;
        for (int c = 0; c < FaceVertices; c++)
        {
            // (-1,-1), (1,-1), (1,1), (-1,1)
            float su = c is 1 or 2 ? 1f : -1f;
            float sv = c >= 2 ? 1f : -1f;
            var local = 0.5f * (n + su * u + sv * v);
            positions[at + c] = centre + cell.Scale * local;
            normals[at + c] = n;
            corners[at + c] = new Vector4(local, cell.Slot);
        }
    }

    // One face per direction in raylib's space: normal n and the axes u, v with u x v = n. The corners
    // n - u - v, n + u - v, n + u + v, n - u + v (halved) then run counter-clockwise seen from outside.
    private static (Vector3 N, Vector3 U, Vector3 V) Axes(int face) => face switch
    {
        0 => (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        1 => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        2 => (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        3 => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        _ => (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    };

    // The neighbour a side face looks at, in grid steps (column, row). The grid's rows run along the
    // scene's +z, which raylib's space mirrors.
    private static (int Di, int Dk) Neighbour(int face) => face switch
    {
        1 => (1, 0),
        2 => (-1, 0),
        3 => (0, -1),
        4 => (0, 1),
        _ => (0, 0),
    };

    private void Changed(int i, int k)
    {
        MarkChunk(i, k);
        if (!_cullInnerSides)
            return;
        // A neighbour's side towards this cell may now show or hide.
        MarkChunk(i - 1, k);
        MarkChunk(i + 1, k);
        MarkChunk(i, k - 1);
        MarkChunk(i, k + 1);
    }

    private void MarkChunk(int i, int k)
    {
        if ((uint)i < (uint)Columns && (uint)k < (uint)Rows)
            _dirty[ChunkOf(i, k)] = true;
    }

    private int ChunkOf(int i, int k) => k / ChunkSide * ChunkColumns + i / ChunkSide;

    private int SlotOf(PMaterial material)
    {
        for (int s = 0; s < _slots.Count; s++)
        {
            if (_slots[s] == material)
                return s;
        }
        if (_slots.Count == MaxSlots)
            return -1;
        _slots.Add(material);
        return _slots.Count - 1;
    }

    private struct Cell
    {
        public MeshRenderer? Renderer;
        public PMaterial? Material;
        public Vector3 Position;
        public float Scale;
        public int Seen;
        public int Slot;
        public bool Resting;
    }
}
