using System.Numerics;
using TidyPixels.Platform;
using PMaterial = TidyPixels.Platform.Material;

namespace TidyPixels.Desktop;

/// <summary>
/// Which cubes of a <see cref="CubeGrid"/> rest on their cells, and the light mesh that draws them,
/// square chunk by chunk: the tops of neighbouring cubes of the same height and size merged into
/// rectangles that cover their cells edge to edge, and side faces (on the cells' edges) only where a
/// neighbour is missing or lower, merged along runs, never those facing away from the camera (+z in the
/// scene) or down. The board's shader finds the cell under each pixel, takes its shade from the
/// per-cell <see cref="Cells"/> texture and paints the gaps between the cubes, so the mesh looks like
/// the separate cubes it stands for. Every frame the renderer offers it the grid's cube renderers. A cube in the place its chunk's
/// mesh holds it is drawn by the mesh; any other (moving, lifted, new, of another material) is drawn on
/// its own, and a meshed cell whose cube has gone or moved is hidden through <see cref="Cells"/> until
/// the chunk is rebuilt; the sides that the cubes beside it bare then, which the mesh left out while it
/// stood there, are written at once as a few faces of their own (<see cref="WriteBared"/>), so that nobody
/// looks through a cube's side at the plate in the meantime. A chunk is rebuilt only once nothing in it has
/// changed for <see cref="QuietFrames"/> frames, and only one chunk a frame, so play is never held up by
/// a rebuild. Faces are written in raylib's space (z mirrored), four corners each, counter-clockwise
/// seen from outside, tops first. No raylib calls here, and nothing allocates after
/// <see cref="BeginFrame"/> has sized the grid.
/// </summary>
internal sealed class BoardGeometry
{
    /// <summary>Materials one grid can tell apart in its palette; cubes of further materials are drawn on their own.</summary>
    public const int MaxSlots = 32;

    /// <summary>Corners per face.</summary>
    public const int FaceVertices = 4;

    /// <summary>Frames a chunk must go unchanged before it is rebuilt (a third of a second at 60 fps).</summary>
    public const int QuietFrames = 20;

    /// <summary>The most faces per cell: a top and three sides (the side facing away is never drawn).</summary>
    public const int FacesPerCell = 4;

    private const float OnCell = 1e-3f;

    private readonly List<PMaterial> _slots = new(MaxSlots);
    private Cell[] _cells = Array.Empty<Cell>();
    private bool[] _pending = Array.Empty<bool>();
    private bool[] _sidesDue = Array.Empty<bool>();
    private int[] _lastChange = Array.Empty<int>();
    private int[] _holes = Array.Empty<int>();
    private bool[] _merged = Array.Empty<bool>();
    private int _version = -1;
    private int _frame;

    public BoardGeometry(CubeGrid grid) => Grid = grid;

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

    /// <summary>Cubes drawn by the merged meshes this frame.</summary>
    public int RestingCubes { get; private set; }

    /// <summary>The most faces a chunk can need.</summary>
    public int MaxFacesPerChunk => ChunkSide * ChunkSide * FacesPerCell;

    /// <summary>
    /// Four bytes a cell, image order (the first row is the grid's last): in the first 255 where the
    /// mesh's cube is drawn, 0 where the mesh holds a cube that has gone or moved (a hole until the
    /// rebuild); in the second the palette slot of the meshed cube.
    /// </summary>
    public byte[] Cells { get; private set; } = Array.Empty<byte>();

    /// <summary>True when <see cref="Cells"/> changed since it was last <see cref="CellsUploaded"/>.</summary>
    public bool CellsChanged { get; private set; }

    /// <summary>Counts the changes of which cells the mesh draws (<see cref="IsShown"/>), a new layout included.</summary>
    public int ShownChanges { get; private set; }

    /// <summary>
    /// The chunk side for a grid: at least 16, and large enough that a board of up to 285 cells a side
    /// has at most 25 chunks, while a chunk's corners still fit 16-bit indices (57 x 57 cells, four faces
    /// each, have 51,984).
    /// </summary>
    public static int ChunkSideFor(int columns, int rows) => Math.Clamp((Math.Max(columns, rows) + 4) / 5, 16, 57);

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
            _pending = new bool[ChunkCount];
            _sidesDue = new bool[ChunkCount];
            _lastChange = new int[ChunkCount];
            _holes = new int[ChunkCount];
            _merged = new bool[ChunkSide * ChunkSide];
            Cells = new byte[Columns * Rows * 4];
            CellsChanged = true;
            ShownChanges++;
            _slots.Clear();
        }
        _frame++;
        Array.Clear(_holes);
    }

    /// <summary>
    /// Offers a cube renderer of the grid (active, enabled, with its material, a child of the grid's
    /// object). True: the merged mesh draws it; false: draw it on its own.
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
        int slot = material == cell.Material ? cell.Slot : SlotOf(material);
        bool still = cell.Renderer == renderer && cell.Position == p && cell.Scale == scale.X && cell.Material == material;
        bool resting = still && slot >= 0;
        if (resting != cell.Resting)
            Changed(i, k);
        cell.Renderer = renderer;
        cell.Material = material;
        cell.Position = p;
        cell.Scale = scale.X;
        cell.Slot = slot;
        cell.Seen = _frame;
        cell.Resting = resting;
        if (cell.InMesh && slot >= 0 && cell.MeshPosition == p && cell.MeshScale == scale.X && cell.MeshSlot == slot)
        {
            cell.Shown = _frame;
            return true;
        }
        return false;
    }

    /// <summary>Ends the offers of a frame: cubes not offered have gone; the visibility mask is brought up to date.</summary>
    public void EndFrame()
    {
        var cells = _cells;
        var visible = Cells;
        int shown = 0;
        for (int k = 0; k < Rows; k++)
        {
            int at = (Rows - 1 - k) * Columns * 4;
            for (int i = 0; i < Columns; i++, at += 4)
            {
                ref var cell = ref cells[k * Columns + i];
                if (cell.Renderer is not null && cell.Seen != _frame)
                {
                    if (cell.Resting)
                        Changed(i, k);
                    cell.Renderer = null;
                    cell.Material = null;
                    cell.Resting = false;
                }
                bool drawn = cell.InMesh && cell.Shown == _frame;
                if (drawn)
                    shown++;
                else if (cell.InMesh)
                    _holes[ChunkOf(i, k)]++;
                byte b = drawn ? (byte)255 : (byte)0;
                if (visible[at] != b)
                {
                    visible[at] = b;
                    CellsChanged = true;
                    ShownChanges++;
                    BaresAround(i, k);
                }
            }
        }
        RestingCubes = shown;
    }

    /// <summary>
    /// The cell texture the board's shader reads: for each cell of <paramref name="cells"/> (laid out as
    /// <see cref="Cells"/>) the four bytes of its slot in <paramref name="shades"/> (red, green, blue and
    /// the glow as <see cref="GlowByte"/> gives it), the glow's byte 0 where the mesh's cube is not drawn.
    /// </summary>
    public static void Bake(ReadOnlySpan<byte> cells, ReadOnlySpan<byte> shades, Span<byte> into)
    {
        for (int at = 0; at + 3 < cells.Length; at += 4)
        {
            int slot = cells[at + 1] * 4;
            into[at] = shades[slot];
            into[at + 1] = shades[slot + 1];
            into[at + 2] = shades[slot + 2];
            into[at + 3] = cells[at] != 0 ? shades[slot + 3] : (byte)0;
        }
    }

    /// <summary>A cube's glow (0 to 1) as the cell texture holds it: 1 + 254 x the glow, so that 0 is left for a hole.</summary>
    public static byte GlowByte(float emission) => (byte)(1 + (int)MathF.Round(Math.Clamp(emission, 0f, 1f) * 254f));

    /// <summary>True when the mesh draws the cube on cell (column, row) this frame.</summary>
    public bool IsShown(int column, int row) =>
        (uint)column < (uint)Columns && (uint)row < (uint)Rows && Cells[((Rows - 1 - row) * Columns + column) * 4] != 0;

    /// <summary>The cell texture has been uploaded.</summary>
    public void CellsUploaded() => CellsChanged = false;

    /// <summary>True when the chunk's mesh holds cubes that are not drawn this frame (it needs the shader that leaves them out).</summary>
    public bool HasHoles(int chunk) => _holes[chunk] > 0;

    /// <summary>True when the chunk's cubes have changed since its mesh was written.</summary>
    public bool IsPending(int chunk) => _pending[chunk];

    /// <summary>True when the sides a chunk's cubes have bared may have changed since <see cref="WriteBared"/> last wrote them.</summary>
    public bool BaredDue(int chunk) => _sidesDue[chunk];

    /// <summary>
    /// Writes the sides the chunk's mesh lacks but its drawn cubes now show, because the neighbour that
    /// hid them when the mesh was written has gone, moved, shrunk or is drawn on its own: one face a
    /// side, drawn with the mesh from the frame the neighbour leaves until the chunk is rebuilt. Each
    /// span must hold <see cref="MaxFacesPerChunk"/> faces. Returns the number of faces.
    /// </summary>
    public int WriteBared(int chunk, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
    {
        _sidesDue[chunk] = false;
        int i0 = chunk % ChunkColumns * ChunkSide, k0 = chunk / ChunkColumns * ChunkSide;
        int i1 = Math.Min(i0 + ChunkSide, Columns), k1 = Math.Min(k0 + ChunkSide, Rows);
        var writer = new FaceWriter(positions, normals, tangents);
        for (int k = k0; k < k1; k++)
        {
            for (int i = i0; i < i1; i++)
            {
                ref readonly var cell = ref _cells[k * Columns + i];
                if (!cell.InMesh || cell.Shown != _frame || cell.MeshSides == AllSides)
                    continue;
                if ((cell.MeshSides & (1 << (int)Side.Near)) == 0 && NeedsSide(i, k, 0, -1))
                    WriteSide(ref writer, i, k, 1, 1, 0, Side.Near);
                if ((cell.MeshSides & (1 << (int)Side.Right)) == 0 && NeedsSide(i, k, 1, 0))
                    WriteSide(ref writer, i, k, 1, 0, 1, Side.Right);
                if ((cell.MeshSides & (1 << (int)Side.Left)) == 0 && NeedsSide(i, k, -1, 0))
                    WriteSide(ref writer, i, k, 1, 0, 1, Side.Left);
            }
        }
        return writer.Faces;
    }

    /// <summary>The chunk to rebuild this frame: the one that has waited longest among those quiet for <see cref="QuietFrames"/>; -1 for none.</summary>
    public int NextRebuild()
    {
        int best = -1;
        for (int c = 0; c < _pending.Length; c++)
        {
            if (_pending[c] && _frame - _lastChange[c] >= QuietFrames && (best < 0 || _lastChange[c] < _lastChange[best]))
                best = c;
        }
        return best;
    }

    /// <summary>
    /// Takes the chunk's resting cubes into its mesh and writes the mesh's faces (positions in the grid
    /// object's space, normals, and in the tangent the cube's size and its centre's height). Each span must hold <see cref="MaxFacesPerChunk"/> faces. Returns the number of faces.
    /// </summary>
    public int WriteChunk(int chunk, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
    {
        _pending[chunk] = false;
        int i0 = chunk % ChunkColumns * ChunkSide, k0 = chunk / ChunkColumns * ChunkSide;
        int i1 = Math.Min(i0 + ChunkSide, Columns), k1 = Math.Min(k0 + ChunkSide, Rows);
        for (int k = k0; k < k1; k++)
        {
            for (int i = i0; i < i1; i++)
            {
                ref var cell = ref _cells[k * Columns + i];
                cell.InMesh = cell.Resting;
                cell.MeshPosition = cell.Position;
                cell.MeshScale = cell.Scale;
                cell.MeshSlot = cell.Slot;
                cell.MeshSides = 0;
                Cells[((Rows - 1 - k) * Columns + i) * 4 + 1] = (byte)Math.Max(cell.Slot, 0);
            }
        }
        CellsChanged = true;
        // The cubes just taken in were drawn on their own this frame and are not marked visible yet.
        _holes[chunk]++;
        _sidesDue[chunk] = true;
        var writer = new FaceWriter(positions, normals, tangents);
        WriteTops(ref writer, i0, i1, k0, k1);
        // The side towards the camera (-z in the scene) runs along a row; the sides left and right along a column.
        for (int k = k0; k < k1; k++)
            WriteSideRun(ref writer, i0, i1, k, di: 1, dk: 0, side: Side.Near);
        for (int i = i0; i < i1; i++)
        {
            WriteSideRun(ref writer, k0, k1, i, di: 0, dk: 1, side: Side.Right);
            WriteSideRun(ref writer, k0, k1, i, di: 0, dk: 1, side: Side.Left);
        }
        return writer.Faces;
    }

    /// <summary>Tops merged greedily into rectangles of cells with the same height and size, edge to edge.</summary>
    private void WriteTops(ref FaceWriter writer, int i0, int i1, int k0, int k1)
    {
        int w = i1 - i0;
        Array.Clear(_merged);
        for (int k = k0; k < k1; k++)
        {
            for (int i = i0; i < i1; i++)
            {
                ref readonly var first = ref _cells[k * Columns + i];
                if (!first.InMesh || _merged[(k - k0) * w + (i - i0)])
                    continue;
                int run = 1;
                while (i + run < i1 && Joins(first, i + run, k) && !_merged[(k - k0) * w + (i + run - i0)])
                    run++;
                int rows = 1;
                while (k + rows < k1 && RowJoins(first, i, run, k + rows, k0, i0, w))
                    rows++;
                for (int r = 0; r < rows; r++)
                {
                    for (int c = 0; c < run; c++)
                        _merged[(k + r - k0) * w + (i + c - i0)] = true;
                }
                var lo = CellCentre(i, k, first);
                var hi = CellCentre(i + run - 1, k + rows - 1, first);
                // Raylib's z is the scene's mirrored: the rectangle's centre and its extents along x and z.
                var centre = new Vector3((lo.X + hi.X) * 0.5f, lo.Y + first.MeshScale * 0.5f, (lo.Z + hi.Z) * 0.5f);
                writer.Face(centre, Vector3.UnitY, Vector3.UnitZ * (rows * 0.5f), Vector3.UnitX * (run * 0.5f), first);
            }
        }
    }

    private bool RowJoins(in Cell first, int i, int run, int k, int k0, int i0, int w)
    {
        for (int c = 0; c < run; c++)
        {
            if (!Joins(first, i + c, k) || _merged[(k - k0) * w + (i + c - i0)])
                return false;
        }
        return true;
    }

    private bool Joins(in Cell first, int i, int k)
    {
        ref readonly var other = ref _cells[k * Columns + i];
        return other.InMesh && other.MeshScale == first.MeshScale && other.MeshPosition.Y == first.MeshPosition.Y;
    }

    /// <summary>
    /// The side faces of one direction along a row (<paramref name="di"/> = 1) or a column (<paramref name="dk"/> = 1)
    /// of the chunk, neighbouring cells with the same height and size merged into one face.
    /// </summary>
    private void WriteSideRun(ref FaceWriter writer, int from, int to, int line, int di, int dk, Side side)
    {
        var (ni, nk) = side switch
        {
            Side.Near => (0, -1),
            Side.Right => (1, 0),
            _ => (-1, 0),
        };
        int start = -1;
        for (int n = from; n <= to; n++)
        {
            int i = di == 1 ? n : line, k = dk == 1 ? n : line;
            bool open = n < to && NeedsSide(i, k, ni, nk);
            if (open)
                _cells[k * Columns + i].MeshSides |= (byte)(1 << (int)side);
            if (start >= 0 && (!open || !Joins(_cells[(dk == 1 ? start : line) * Columns + (di == 1 ? start : line)], i, k)))
            {
                int si = di == 1 ? start : line, sk = dk == 1 ? start : line;
                WriteSide(ref writer, si, sk, n - start, di, dk, side);
                start = -1;
            }
            if (open && start < 0)
                start = n;
        }
    }

    /// <summary>A meshed cube shows its side towards a neighbour that is missing, lower or of another size.</summary>
    private bool NeedsSide(int i, int k, int ni, int nk)
    {
        ref readonly var cell = ref _cells[k * Columns + i];
        if (!cell.InMesh)
            return false;
        int oi = i + ni, ok = k + nk;
        if ((uint)oi >= (uint)Columns || (uint)ok >= (uint)Rows)
            return true;
        // The neighbour as it rests now: a chunk next door may not have taken it into its mesh yet.
        ref readonly var other = ref _cells[ok * Columns + oi];
        return !other.Resting || other.Scale != cell.MeshScale || other.Position.Y + other.Scale * 0.5f < cell.MeshPosition.Y + cell.MeshScale * 0.5f;
    }

    private void WriteSide(ref FaceWriter writer, int i, int k, int length, int di, int dk, Side side)
    {
        ref readonly var first = ref _cells[k * Columns + i];
        float h = first.MeshScale * 0.5f;
        var lo = CellCentre(i, k, first);
        var hi = CellCentre(i + di * (length - 1), k + dk * (length - 1), first);
        var mid = (lo + hi) * 0.5f;
        float along = length * 0.5f;
        // On the cells' edge, like the tops: the gap between the cubes is painted.
        switch (side)
        {
            case Side.Near: // the scene's -z is raylib's +z
                writer.Face(mid + new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, Vector3.UnitX * along, Vector3.UnitY * h, first);
                break;
            case Side.Right:
                writer.Face(mid + new Vector3(0.5f, 0f, 0f), Vector3.UnitX, Vector3.UnitY * h, Vector3.UnitZ * along, first);
                break;
            default:
                writer.Face(mid - new Vector3(0.5f, 0f, 0f), -Vector3.UnitX, Vector3.UnitZ * along, Vector3.UnitY * h, first);
                break;
        }
    }

    /// <summary>The centre of a meshed cube on cell (i, k), in raylib's space, at the height of <paramref name="like"/>.</summary>
    private Vector3 CellCentre(int i, int k, in Cell like) =>
        new(Grid.Origin.X + i, like.MeshPosition.Y, -(Grid.Origin.Z + k));

    private void Changed(int i, int k)
    {
        MarkChunk(i, k, rebuild: true);
        // A neighbour's side towards this cell may now show or hide, in the chunk next door too.
        MarkChunk(i - 1, k, rebuild: true);
        MarkChunk(i + 1, k, rebuild: true);
        MarkChunk(i, k - 1, rebuild: true);
        MarkChunk(i, k + 1, rebuild: true);
    }

    /// <summary>The cell's cube is drawn by the mesh, or no longer: the sides it bares, and its neighbours bare towards it, are due.</summary>
    private void BaresAround(int i, int k)
    {
        MarkChunk(i, k, rebuild: false);
        MarkChunk(i - 1, k, rebuild: false);
        MarkChunk(i + 1, k, rebuild: false);
        MarkChunk(i, k - 1, rebuild: false);
        MarkChunk(i, k + 1, rebuild: false);
    }

    private void MarkChunk(int i, int k, bool rebuild)
    {
        if ((uint)i >= (uint)Columns || (uint)k >= (uint)Rows)
            return;
        int chunk = ChunkOf(i, k);
        _sidesDue[chunk] = true;
        if (!rebuild)
            return;
        _pending[chunk] = true;
        _lastChange[chunk] = _frame;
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

    /// <summary>The bits of <see cref="Cell.MeshSides"/> when the mesh holds all three sides of a cube.</summary>
    private const byte AllSides = 7;

    private enum Side
    {
        Near,
        Right,
        Left,
    }

    /// <summary>Writes faces one after another: centre, normal and the two half-extents with u x v = n.</summary>
    private ref struct FaceWriter
    {
        private readonly Span<Vector3> _positions;
        private readonly Span<Vector3> _normals;
        private readonly Span<Vector4> _tangents;

        public FaceWriter(Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
        {
            _positions = positions;
            _normals = normals;
            _tangents = tangents;
            Faces = 0;
        }

        public int Faces { get; private set; }

        // The corners c - u - v, c + u - v, c + u + v, c - u + v run counter-clockwise seen from outside.
        public void Face(Vector3 centre, Vector3 n, Vector3 u, Vector3 v, in Cell cube)
        {
            int at = Faces * FaceVertices;
            var tangent = new Vector4(cube.MeshScale, cube.MeshPosition.Y, 0f, 0f);
            _positions[at] = centre - u - v;
            _positions[at + 1] = centre + u - v;
            _positions[at + 2] = centre + u + v;
            _positions[at + 3] = centre - u + v;
            for (int c = 0; c < FaceVertices; c++)
            {
                _normals[at + c] = n;
                _tangents[at + c] = tangent;
            }
            Faces++;
        }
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
        public bool InMesh;
        public Vector3 MeshPosition;
        public float MeshScale;
        public int MeshSlot;
        public int Shown;

        /// <summary>The sides the mesh holds for this cube, a bit for each <see cref="Side"/>.</summary>
        public byte MeshSides;
    }
}
