using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// The resting cubes of one <see cref="CubeGrid"/> as uploaded meshes, one per chunk of the grid (see
/// <see cref="BoardGeometry"/>), each drawn in one call, each cell's colour and glow (and whether its
/// cube is still there) read from a per-cell texture, baked from the grid's materials by slot. At most one
/// chunk is rebuilt a frame, once it has been quiet; until then the sides its cubes bare as their
/// neighbours leave are sent after its faces and drawn in the same call. A material's new colour needs
/// no rebuild, only the cell texture baked and sent again.
/// </summary>
internal sealed class BoardMesh : IDisposable
{
    private readonly byte[] _shades = new byte[BoardGeometry.MaxSlots * 4];
    private readonly byte[] _bakedShades = new byte[BoardGeometry.MaxSlots * 4];
    private byte[] _baked = Array.Empty<byte>();
    private RL.Mesh[] _chunks = Array.Empty<RL.Mesh>();
    private int[] _capacity = Array.Empty<int>();
    private int[] _faces = Array.Empty<int>();
    private int[] _bared = Array.Empty<int>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Texture2D _cells;
    private int _layout = -1;

    public BoardMesh(CubeGrid grid) => Geometry = new BoardGeometry(grid);

    public BoardGeometry Geometry { get; }

    /// <summary>The plate the board lies on, drawn where the board leaves it to be seen.</summary>
    public BoardPlate Plate { get; } = new();

    public CubeGrid Grid => Geometry.Grid;

    /// <summary>
    /// Makes, fills, draws (with no triangles) and drops a one-face mesh, so that the calls a board makes
    /// are ready before play: the first call of each builds its interop code, which allocates, and the
    /// frame in which a board's cubes first come to rest must not.
    /// </summary>
    public static unsafe void WarmUp(BoardShader shader)
    {
        var mesh = new RL.Mesh(BoardGeometry.FaceVertices, 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTangents();
        mesh.AllocIndices();
        UploadMesh(ref mesh, true);
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexVertices, mesh.Vertices, BoardGeometry.FaceVertices * sizeof(Vector3), 0);
        shader.Begin(Matrix4x4.Identity);
        BoardShader.DrawChunk(mesh, 0);
        shader.End();
        UnloadMesh(mesh);
    }

    /// <summary>Starts a frame's offers; a new board layout lets go of the old chunk meshes.</summary>
    public void BeginFrame()
    {
        Geometry.BeginFrame();
        Plate.BeginFrame();
        if (_layout == Geometry.Grid.Version)
            return;
        _layout = Geometry.Grid.Version;
        UnloadChunks();
        int n = Geometry.ChunkCount;
        _chunks = new RL.Mesh[n];
        _capacity = new int[n];
        _faces = new int[n];
        _bared = new int[n];
        int corners = Geometry.MaxFacesPerChunk * BoardGeometry.FaceVertices;
        _positions = new Vector3[corners];
        _normals = new Vector3[corners];
        _tangents = new Vector4[corners];
        if (Geometry.Columns > 0 && Geometry.Rows > 0)
        {
            _baked = new byte[Geometry.Cells.Length];
            _cells = TextureCache.LoadRgba(_baked, Geometry.Columns, Geometry.Rows);
            SetTextureFilter(_cells, TextureFilter.Point);
            SetTextureWrap(_cells, TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Rebuilds the chunk that is due, if any, and draws every chunk that holds a face, placed by the
    /// grid object (<paramref name="eye"/> is the camera in the scene): with <paramref name="whole"/> where all its cubes are drawn, with
    /// <paramref name="holed"/> (which leaves hidden cells out) where some have left or sides are bared.
    /// </summary>
    public void Draw(BoardShader whole, BoardShader holed, Vector3 eye, FrameStats stats)
    {
        var geometry = Geometry;
        var slots = geometry.Slots;
        for (int s = 0; s < slots.Count; s++)
        {
            var c = RaylibSpace.Color(slots[s].Color);
            _shades[s * 4] = c.R;
            _shades[s * 4 + 1] = c.G;
            _shades[s * 4 + 2] = c.B;
            _shades[s * 4 + 3] = BoardGeometry.GlowByte(slots[s].Emission);
        }
        int due = geometry.NextRebuild();
        if (due >= 0)
        {
            Rebuild(due);
            stats.BoardRebuilds++;
        }
        for (int chunk = 0; chunk < _chunks.Length; chunk++)
        {
            if (geometry.BaredDue(chunk))
                WriteBared(chunk, stats);
        }
        if (_cells.Id != 0 && (geometry.CellsChanged || !_shades.AsSpan().SequenceEqual(_bakedShades)))
        {
            BoardGeometry.Bake(geometry.Cells, _shades, _baked);
            _shades.CopyTo(_bakedShades, 0);
            UpdateTexture(_cells, _baked);
            geometry.CellsUploaded();
        }

        var world = Grid.Transform.LocalToWorld;
        var model = RaylibSpace.Instance(world);
        var boardEye = Matrix4x4.Invert(world, out var toBoard) ? RaylibSpace.Point(Vector3.Transform(eye, toBoard)) : RaylibSpace.Point(eye);
        // The chunks with every cube in place first, then those with holes: one shader bound for each set.
        for (int pass = 0; pass < 2; pass++)
        {
            bool holes = pass == 1;
            var shader = holes ? holed : whole;
            bool begun = false;
            for (int chunk = 0; chunk < _chunks.Length; chunk++)
            {
                int faces = _faces[chunk] + _bared[chunk];
                if (faces == 0 || (geometry.HasHoles(chunk) || _bared[chunk] > 0) != holes)
                    continue;
                if (!begun)
                {
                    shader.Prepare(Grid, boardEye, _cells);
                    shader.Begin(model);
                    begun = true;
                }
                BoardShader.DrawChunk(_chunks[chunk], faces * 2);
                stats.MeshDrawCalls++;
                stats.DrawCalls++;
                stats.BoardMeshes++;
                stats.Triangles += faces * 2;
            }
            if (begun)
                shader.End();
        }
        stats.MergedCubes += geometry.RestingCubes;
    }

    /// <summary>
    /// Writes the chunk's mesh afresh, with room after its faces for <paramref name="spare"/> more: the
    /// sides its cubes bare before the next rebuild (room for a row's or a column's worth is always kept).
    /// </summary>
    private void Rebuild(int chunk, int spare = 0)
    {
        spare = Math.Max(spare, 3 * Geometry.ChunkSide);
        int faces = Geometry.WriteChunk(chunk, _positions, _normals, _tangents);
        _faces[chunk] = faces;
        _bared[chunk] = 0;
        if (faces == 0)
            return;
        if (faces + spare > _capacity[chunk])
            Grow(chunk, faces + spare);
        Upload(chunk, 0, faces);
    }

    /// <summary>
    /// Writes the sides the chunk's cubes bare after its faces, in the frame a neighbour leaves: a few
    /// faces sent, instead of the whole chunk rebuilt. A chunk without room for them is rebuilt at once
    /// with room, which then holds most of those sides itself.
    /// </summary>
    private void WriteBared(int chunk, FrameStats stats)
    {
        int bared = Geometry.WriteBared(chunk, _positions, _normals, _tangents);
        if (_faces[chunk] + bared > _capacity[chunk])
        {
            Rebuild(chunk, bared);
            stats.BoardRebuilds++;
            bared = Geometry.WriteBared(chunk, _positions, _normals, _tangents);
        }
        _bared[chunk] = bared;
        if (bared > 0)
            Upload(chunk, _faces[chunk], bared);
    }

    /// <summary>Sends the first <paramref name="faces"/> faces of the scratch arrays to the chunk's mesh from face <paramref name="first"/> on.</summary>
    private unsafe void Upload(int chunk, int first, int faces)
    {
        var mesh = _chunks[chunk];
        int from = first * BoardGeometry.FaceVertices, vertices = faces * BoardGeometry.FaceVertices;
        _positions.AsSpan(0, vertices).CopyTo(mesh.VerticesAs<Vector3>().Slice(from));
        _normals.AsSpan(0, vertices).CopyTo(mesh.NormalsAs<Vector3>().Slice(from));
        _tangents.AsSpan(0, vertices).CopyTo(mesh.TangentsAs<Vector4>().Slice(from));
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexVertices, (Vector3*)mesh.Vertices + from, vertices * sizeof(Vector3), from * sizeof(Vector3));
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexNormals, (Vector3*)mesh.Normals + from, vertices * sizeof(Vector3), from * sizeof(Vector3));
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexTangents, (Vector4*)mesh.Tangents + from, vertices * sizeof(Vector4), from * sizeof(Vector4));
    }

    /// <summary>
    /// A chunk's mesh is made (or remade larger, twice as large at least) for as many faces as it needs. The
    /// index list never changes: face f is the corners 4f..4f+3 as two triangles.
    /// </summary>
    private void Grow(int chunk, int faces)
    {
        faces = Math.Min(Geometry.MaxFacesPerChunk, Math.Max(faces, 2 * _capacity[chunk]));
        if (_capacity[chunk] > 0)
            UnloadMesh(_chunks[chunk]);
        var mesh = new RL.Mesh(faces * BoardGeometry.FaceVertices, faces * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTangents();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (int f = 0; f < faces; f++)
        {
            int v = f * BoardGeometry.FaceVertices, at = f * 6;
            indices[at] = (ushort)v;
            indices[at + 1] = (ushort)(v + 1);
            indices[at + 2] = (ushort)(v + 2);
            indices[at + 3] = (ushort)v;
            indices[at + 4] = (ushort)(v + 2);
            indices[at + 5] = (ushort)(v + 3);
        }
        UploadMesh(ref mesh, true);
        _chunks[chunk] = mesh;
        _capacity[chunk] = faces;
    }

    private void UnloadChunks()
    {
        for (int i = 0; i < _chunks.Length; i++)
        {
            if (_capacity[i] > 0)
                UnloadMesh(_chunks[i]);
        }
        _chunks = Array.Empty<RL.Mesh>();
        _capacity = Array.Empty<int>();
        _faces = Array.Empty<int>();
        _bared = Array.Empty<int>();
        if (_cells.Id != 0)
            UnloadTexture(_cells);
        _cells = default;
    }

    public void Dispose()
    {
        UnloadChunks();
        Plate.Dispose();
    }
}
