using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using PMaterial = TidyPixels.Platform.Material;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// Mesh renderers gathered by shape, detail and material, each group drawn in one instanced call: the
/// opaque groups first, without blending, then the see-through ones over them. A shape that has levels
/// of detail (the rings) is drawn at the one that fits its size on screen. Filled anew every frame;
/// each group keeps its GL buffer of instances, sent again only when they changed.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private readonly List<OwnMesh> _own = new();
    // The own meshes' placements, one group of one each, kept from frame to frame like the others.
    private readonly List<Batch> _ownPlacements = new();
    private Vector3 _eye;
    private float _pixelsAtUnit;

    public unsafe MeshBatches(MeshLibrary meshes)
    {
        _meshes = meshes;
        _shader = new LitShader(ShaderSource.Load("instanced.vert.glsl", "lit.frag.glsl"));
        // raylib leaves the model matrix location unset for instancing: it is the per-instance attribute.
        _shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader.Shader, "instanceTransform");
    }

    /// <summary>
    /// Empties every group for a new frame (the groups and their arrays are kept). <paramref name="eye"/>
    /// is the camera in the scene and <paramref name="pixelsAtUnit"/> how many pixels one unit covers one
    /// unit in front of it.
    /// </summary>
    public void Begin(Vector3 eye, float pixelsAtUnit)
    {
        _eye = eye;
        _pixelsAtUnit = pixelsAtUnit;
        for (int i = 0; i < _order.Count; i++)
            _order[i].Count = 0;
        _own.Clear();
    }

    public void Add(MeshRenderer r)
    {

        var world = r.Transform.LocalToWorld;
        int detail = 0;
        if (r.Shape == MeshShape.Ring)
        {
            float size = new Vector3(world.M11, world.M12, world.M13).Length();
            float distance = MathF.Max(Vector3.Distance(world.Translation, _eye), 0.01f);
            detail = MeshLibrary.DetailFor(r.Shape, size * _pixelsAtUnit / distance);
        }
        var key = new BatchKey(r.Shape, detail, r.Material);
        if (!_batches.TryGetValue(key, out var batch))
        {
            // Every detail of the shape at once: a camera that moves must not make new groups mid-play.
            for (int d = 0; d < MeshLibrary.Details(r.Shape); d++)
            {
                var group = new Batch(r.Shape, d, r.Material);
                _batches[new BatchKey(r.Shape, d, r.Material)] = group;
                _order.Add(group);
            }
            batch = _batches[key];
        }
        batch.Add(_meshes.InstanceColumns(r.Shape, world));
    }

    /// <summary>
    /// Adds a mesh of its own (a cube-like shape in the unit cube's space, unindexed) drawn in place of
    /// <paramref name="r"/>'s shape, with its material and placement, before the groups of its pass.
    /// </summary>
    public void AddMesh(RL.Mesh mesh, int triangles, MeshRenderer r) =>
        _own.Add(new OwnMesh(mesh, triangles, r.Material, _meshes.InstanceColumns(r.Shape, r.Transform.LocalToWorld), LitShader.BevelFor(r.Shape)));

    /// <summary>
    /// Draws what was added since <see cref="Begin"/>, but the see-through shells: opaque groups
    /// without blending, then see-through ones.
    /// </summary>
    public void Draw(FrameStats stats)
    {
        bool begun = false;
        DrawPass(Opaque, stats, ref begun);
        DrawPass(SeeThrough, stats, ref begun);
        End(begun);
    }

    /// <summary>
    /// Draws the see-through shells (<see cref="PMaterial.SeeThroughAsOne"/>) added since
    /// <see cref="Begin"/>, last of the scene, so that the pictures behind them are drawn first: their
    /// nearest surfaces laid in depth alone, a hair farther from the eye than they are, then their
    /// colour, which passes the depth test at those nearest surfaces only.
    /// </summary>
    public void DrawShells(FrameStats stats)
    {
        if (!HasShell())
            return;
        bool begun = false;
        BeginIfNot(ref begun);
        Rlgl.ColorMask(false, false, false, false);
        SetMvp(_shader, ShellPush);
        DrawPass(ShellDepth, stats, ref begun);
        Rlgl.ColorMask(true, true, true, true);
        SetMvp(_shader, 1f);
        DrawPass(ShellColour, stats, ref begun);
        End(begun);
    }

    private static void End(bool begun)
    {
        // Blending stays on for what is drawn next, as raylib expects it.
        Rlgl.EnableColorBlend();
        if (begun)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
    }

    /// <summary>The passes: opaque groups without blending; see-through ones; then the see-through shells, their depth and then their colour.</summary>
    private const int Opaque = 0, SeeThrough = 1, ShellDepth = 2, ShellColour = 3;

    /// <summary>How much farther from the eye the shells' depth is laid than they are: a share of their distance.</summary>
    private const float ShellPush = 1.0001f;

    private static int PassOf(PMaterial m) => m.Color.A >= 1f ? Opaque : m.SeeThroughAsOne ? ShellColour : SeeThrough;

    private bool HasShell()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            if (_order[i].Count > 0 && PassOf(_order[i].Material) == ShellColour)
                return true;
        }
        return false;
    }

    private void BeginIfNot(ref bool begun)
    {
        if (begun)
            return;
        BeginShader(_shader);
        begun = true;
    }

    /// <summary>
    /// Draws the groups of one pass. The shader and the camera's matrices are bound once for all the
    /// groups, and each group sets only its colour and glow and its instances: raylib's instanced draw
    /// would bind, upload and unbind everything again for every group, and the software GL checks its
    /// whole state anew after each.
    /// </summary>
    private unsafe void DrawPass(int pass, FrameStats stats, ref bool begun)
    {
        var shader = _shader.Shader;
        int want = pass == ShellDepth ? ShellColour : pass;
        bool passBegun = false;
        for (int i = -_own.Count; i < _order.Count; i++)
        {
            var material = i < 0 ? _own[~i].Material : _order[i].Material;
            if ((i >= 0 && _order[i].Count == 0) || PassOf(material) != want)
                continue;
            BeginIfNot(ref begun);
            if (!passBegun)
            {
                // Opaque groups without blending, the see-through ones with it: set once a pass.
                if (pass == Opaque)
                    Rlgl.DisableColorBlend();
                else
                    Rlgl.EnableColorBlend();
                passBegun = true;
            }
            _shader.Prepare(material, i < 0 ? _own[~i].Bevel : LitShader.BevelFor(_order[i].Shape));
            var colour = _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var diffuse = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
            int colourLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            if (colourLoc >= 0)
                Rlgl.SetUniform(colourLoc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
            if (i < 0)
            {
                var own = _own[~i];
                if (_ownPlacements.Count <= ~i)
                    _ownPlacements.Add(new Batch(MeshShape.Cube, 0, own.Material));
                var placement = _ownPlacements[~i];
                placement.Count = 0;
                placement.Add(own.Columns);
                DrawInstances(shader, own.Mesh, placement, own.Triangles);
                stats.Triangles += own.Triangles;
                stats.MeshInstances++;
            }
            else
            {
                var batch = _order[i];
                var mesh = _meshes.Mesh(batch.Shape, batch.Detail);
                DrawInstances(shader, mesh, batch, mesh.TriangleCount);
                stats.Triangles += mesh.TriangleCount * batch.Count;
                stats.MeshInstances += batch.Count;
            }
            stats.MeshDrawCalls++;
            stats.DrawCalls++;
        }
    }

    private static void BeginShader(LitShader lit)
    {
        Rlgl.EnableShader(lit.Shader.Id);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        lit.SetMatrix(ShaderLocationIndex.MatrixView, view);
        lit.SetMatrix(ShaderLocationIndex.MatrixProjection, projection);
        lit.SetMatrix(ShaderLocationIndex.MatrixNormal, Matrix4x4.Identity);
        SetMvp(lit, 1f);
    }

    /// <summary>
    /// The camera's matrix, everything seen pushed <paramref name="push"/> times as far from the eye
    /// along its line of sight: where it is on screen stays, its depth grows.
    /// </summary>
    private static void SetMvp(LitShader lit, float push)
    {
        var view = Rlgl.GetMatrixModelview();
        if (push != 1f)
            view = Raymath.MatrixMultiply(view, Raymath.MatrixScale(push, push, push));
        lit.SetMatrix(ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view), Rlgl.GetMatrixProjection()));
    }

    /// <summary>
    /// A group's instances in its buffer, attached to the mesh as per-instance matrices, and the mesh's
    /// first <paramref name="triangles"/> drawn at each.
    /// </summary>
    private static unsafe void DrawInstances(RL.Shader shader, RL.Mesh mesh, Batch batch, int triangles)
    {
        uint loc = (uint)shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Rlgl.EnableVertexArray(mesh.VaoId);
        batch.Send();
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(loc + c);
            Rlgl.SetVertexAttribute(loc + c, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)c * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(loc + c, 1);
        }
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, triangles * 3, null, batch.Count);
        else
            Rlgl.DrawVertexArrayInstanced(0, triangles * 3, batch.Count);
    }

    /// <summary>Forgets every group: a new scene brings new materials.</summary>
    public void Clear()
    {
        for (int i = 0; i < _order.Count; i++)
            _order[i].Unload();
        for (int i = 0; i < _ownPlacements.Count; i++)
            _ownPlacements[i].Unload();
        _ownPlacements.Clear();
        _batches.Clear();
        _order.Clear();
    }

    public void Dispose()
    {
        Clear();
        _shader.Dispose();
    }

    private readonly record struct OwnMesh(RL.Mesh Mesh, int Triangles, PMaterial Material, Matrix4x4 Columns, float Bevel);

    private readonly record struct BatchKey(MeshShape Shape, int Detail, PMaterial Material);

    private sealed class Batch
    {
        public Batch(MeshShape shape, int detail, PMaterial material)
        {
            Shape = shape;
            Detail = detail;
            Material = material;
        }

        public MeshShape Shape { get; }

        public int Detail { get; }

        public PMaterial Material { get; }

        public Matrix4x4[] Matrices = new Matrix4x4[64];

        public int Count;

        // The GL buffer and what it holds: most groups stand still from frame to frame (the markers,
        // the cubes not on a board), and the software GL copies every buffer it is given.
        private uint _buffer;
        private int _capacity;
        private Matrix4x4[] _sent = new Matrix4x4[64];
        private int _sentCount;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length)
                Array.Resize(ref Matrices, Matrices.Length * 2);
            Matrices[Count++] = m;
        }

        /// <summary>Brings the GL buffer up to date with the instances (sent only when they changed) and leaves it bound.</summary>
        public unsafe void Send()
        {
            if (_buffer == 0 || Count > _capacity)
            {
                Unload();
                _capacity = Matrices.Length;
                fixed (Matrix4x4* all = Matrices)
                    _buffer = Rlgl.LoadVertexBuffer(all, _capacity * sizeof(Matrix4x4), true);
            }
            else
            {
                Rlgl.EnableVertexBuffer(_buffer);
                if (SameAsSent())
                    return;
                fixed (Matrix4x4* all = Matrices)
                    Rlgl.UpdateVertexBuffer(_buffer, all, Count * sizeof(Matrix4x4), 0);
            }
            if (_sent.Length < Count)
                _sent = new Matrix4x4[Matrices.Length];
            Matrices.AsSpan(0, Count).CopyTo(_sent);
            _sentCount = Count;
        }

        /// <summary>True when the instances are those last sent, bit for bit.</summary>
        private bool SameAsSent() =>
            _sentCount == Count
            && MemoryMarshal.AsBytes(Matrices.AsSpan(0, Count)).SequenceEqual(MemoryMarshal.AsBytes(_sent.AsSpan(0, Count)));

        public void Unload()
        {
            if (_buffer != 0)
                Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
            _capacity = 0;
            _sentCount = 0;
        }
    }
}
