using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// The resting cubes of one <see cref="CubeGrid"/> as uploaded meshes, one per chunk of the grid, each
/// drawn in one call with the colours of the grid's materials passed as a palette. A chunk is rebuilt
/// and re-uploaded only in a frame in which one of its cubes came to rest or left; a material's new
/// colour needs no rebuild at all.
/// </summary>
internal sealed class BoardMesh : IDisposable
{
    private readonly Vector4[] _palette = new Vector4[BoardGeometry.MaxSlots];
    private readonly float[] _glow = new float[BoardGeometry.MaxSlots];
    private RL.Mesh[] _chunks = Array.Empty<RL.Mesh>();
    private int[] _capacity = Array.Empty<int>();
    private int[] _faces = Array.Empty<int>();
    private int _layout = -1;

    public BoardMesh(CubeGrid grid, bool cullInnerSides) => Geometry = new BoardGeometry(grid, cullInnerSides);

    public BoardGeometry Geometry { get; }

    public CubeGrid Grid => Geometry.Grid;

    /// <summary>
    /// Makes, fills, draws (with no triangles) and drops a one-face mesh, so that the calls a board makes
    /// are ready before play: the first call of each builds its interop code, which allocates, and the
    /// frame in which a board's cubes first come to rest must not.
    /// </summary>
    public static unsafe void WarmUp(RL.Material material, int paletteLoc, int glowLoc)
    {
        var mesh = new RL.Mesh(BoardGeometry.FaceVertices, 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTangents();
        mesh.AllocIndices();
        UploadMesh(ref mesh, true);
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexVertices, mesh.Vertices, BoardGeometry.FaceVertices * sizeof(Vector3), 0);
        Span<Vector4> colour = stackalloc Vector4[1];
        Span<float> glow = stackalloc float[1];
        SetShaderValueV(material.Shader, paletteLoc, colour, ShaderUniformDataType.Vec4, 1);
        SetShaderValueV(material.Shader, glowLoc, glow, ShaderUniformDataType.Float, 1);
        var empty = mesh;
        empty.TriangleCount = 0;
        DrawMesh(empty, material, Matrix4x4.Identity);
        UnloadMesh(mesh);
    }

    /// <summary>Starts a frame's offers; a new board layout lets go of the old chunk meshes.</summary>
    public void BeginFrame()
    {
        Geometry.BeginFrame();
        if (_layout == Geometry.Grid.Version)
            return;
        _layout = Geometry.Grid.Version;
        UnloadChunks();
        int n = Geometry.ChunkCount;
        _chunks = new RL.Mesh[n];
        _capacity = new int[n];
        _faces = new int[n];
    }

    /// <summary>
    /// Rebuilds the chunks that changed and draws every chunk that holds a face, placed by the grid
    /// object. <paramref name="material"/> carries the board shader; its palette locations are given.
    /// </summary>
    public void Draw(RL.Material material, int paletteLoc, int glowLoc, FrameStats stats)
    {
        var geometry = Geometry;
        if (geometry.RestingCubes == 0 && !AnyFaces())
            return;
        var slots = geometry.Slots;
        for (int s = 0; s < slots.Count; s++)
        {
            var c = RaylibSpace.Color(slots[s].Color);
            _palette[s] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            _glow[s] = slots[s].Emission;
        }
        if (slots.Count > 0)
        {
            SetShaderValueV(material.Shader, paletteLoc, _palette.AsSpan(0, slots.Count), ShaderUniformDataType.Vec4, slots.Count);
            SetShaderValueV(material.Shader, glowLoc, _glow.AsSpan(0, slots.Count), ShaderUniformDataType.Float, slots.Count);
        }

        var model = RaylibSpace.Instance(Grid.Transform.LocalToWorld);
        for (int chunk = 0; chunk < _chunks.Length; chunk++)
        {
            if (geometry.IsDirty(chunk))
            {
                Rebuild(chunk);
                stats.BoardRebuilds++;
            }
            int faces = _faces[chunk];
            if (faces == 0)
                continue;
            var mesh = _chunks[chunk];
            mesh.VertexCount = faces * BoardGeometry.FaceVertices;
            mesh.TriangleCount = faces * 2;
            DrawMesh(mesh, material, model);
            stats.MeshDrawCalls++;
            stats.DrawCalls++;
            stats.BoardMeshes++;
        }
        stats.MergedCubes += geometry.RestingCubes;
    }

    private bool AnyFaces()
    {
        for (int i = 0; i < _faces.Length; i++)
        {
            if (_faces[i] > 0 || Geometry.IsDirty(i))
                return true;
        }
        return false;
    }

    private unsafe void Rebuild(int chunk)
    {
        int needed = Geometry.MaxFaces(chunk);
        if (needed > _capacity[chunk])
            Grow(chunk, needed);
        if (_capacity[chunk] == 0)
        {
            Geometry.WriteChunk(chunk, default, default, default);
            _faces[chunk] = 0;
            return;
        }
        var mesh = _chunks[chunk];
        int faces = Geometry.WriteChunk(chunk, mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.TangentsAs<Vector4>());
        _faces[chunk] = faces;
        if (faces == 0)
            return;
        int vertices = faces * BoardGeometry.FaceVertices;
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexVertices, mesh.Vertices, vertices * sizeof(Vector3), 0);
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexNormals, mesh.Normals, vertices * sizeof(Vector3), 0);
        UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexTangents, mesh.Tangents, vertices * sizeof(Vector4), 0);
    }

    /// <summary>
    /// A chunk's mesh is made (or remade larger) for as many faces as its resting cubes can have. The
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
    }

    public void Dispose() => UnloadChunks();
}
