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
/// of detail (the rings) is drawn at the one that fits its size on screen. What lies on a board is drawn
/// with only what the camera above it sees: a small marker ring as one square its shader fills with the
/// ring, a cube with only the faces towards the eye. Opaque meshes with flat faces take a shader that
/// lights each face once a corner. Filled anew every frame; each group keeps its GL buffer of
/// instances, sent again only when they changed.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    // Meshes with flat faces, opaque: their light worked out once a corner.
    private readonly LitShader _flatFaces;
    // The shader bound for the groups being drawn, if any.
    private LitShader? _bound;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private readonly List<OwnMesh> _own = new();
    // The own meshes' placements, one group of one each, kept from frame to frame like the others.
    private readonly List<Batch> _ownPlacements = new();
    // Small opaque rings lying on a board's cubes (the target markers), one square each.
    private readonly LitShader _flatShader;
    private readonly int _radiiLoc, _cornerNormalsLoc, _wallNormalsLoc, _eightPiecesLoc, _flatEyeLoc;
    private readonly Dictionary<BatchKey, Batch> _flatBatches = new();
    private readonly List<Batch> _flatOrder = new();
    // The see-through shells' instances by shape and detail alone, for laying their depth.
    private readonly Dictionary<DepthKey, Batch> _depthBatches = new();
    private readonly List<Batch> _depthOrder = new();
    private Vector3 _eye;
    // The eye as the GL sees the scene (raylib's space, shake and all).
    private Vector3 _viewEye;
    private float _pixelsAtUnit;

    public unsafe MeshBatches(MeshLibrary meshes)
    {
        _meshes = meshes;
        _shader = new LitShader(ShaderSource.Load("instanced.vert.glsl", "lit.frag.glsl"));
        // raylib leaves the model matrix location unset for instancing: it is the per-instance attribute.
        _shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader.Shader, "instanceTransform");
        _flatFaces = new LitShader(ShaderSource.Load("flatlit.vert.glsl", "flatlit.frag.glsl"));
        _flatFaces.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_flatFaces.Shader, "instanceTransform");
        _flatShader = new LitShader(ShaderSource.Load("flatring.vert.glsl", "flatring.frag.glsl"));
        _flatShader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_flatShader.Shader, "instanceTransform");
        _radiiLoc = GetShaderLocation(_flatShader.Shader, "radii");
        _cornerNormalsLoc = GetShaderLocation(_flatShader.Shader, "cornerNormals");
        _eightPiecesLoc = GetShaderLocation(_flatShader.Shader, "eightPieces");
        _wallNormalsLoc = GetShaderLocation(_flatShader.Shader, "wallNormals");
        _flatEyeLoc = GetShaderLocation(_flatShader.Shader, "eye");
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
        // raylib's matrices keep the translation in their last column.
        var fromView = Raymath.MatrixInvert(Rlgl.GetMatrixModelview());
        _viewEye = new Vector3(fromView.M14, fromView.M24, fromView.M34);
        for (int i = 0; i < _order.Count; i++)
            _order[i].Count = 0;
        for (int i = 0; i < _flatOrder.Count; i++)
            _flatOrder[i].Count = 0;
        _own.Clear();
    }

    /// <summary>
    /// Adds a mesh renderer to the group of its shape, detail and material. <paramref name="seenFromAbove"/>
    /// says the renderer lies on a board, under the camera: a small opaque ring there is drawn as one
    /// square that its shader fills with the ring's upper face (<see cref="MeshLibrary.FlatRing"/>), and
    /// a cube there (lifted, growing in, leaving) with only the faces that face the eye.
    /// </summary>
    public void Add(MeshRenderer r, bool seenFromAbove = false)
    {
        var world = r.Transform.LocalToWorld;
        int detail = 0;
        var columns = _meshes.InstanceColumns(r.Shape, world);
        if (r.Shape == MeshShape.Cube && seenFromAbove && Matrix4x4.Invert(columns, out var toCube))
            detail = MeshLibrary.CubeFacesSeenFrom(Vector3.Transform(_viewEye, toCube));
        if (r.Shape == MeshShape.Ring)
        {
            float size = new Vector3(world.M11, world.M12, world.M13).Length();
            float distance = MathF.Max(Vector3.Distance(world.Translation, _eye), 0.01f);
            detail = MeshLibrary.DetailFor(r.Shape, size * _pixelsAtUnit / distance);
            if (seenFromAbove && PassOf(r.Material) == Opaque && MeshLibrary.FlatRing(detail) is not null)
            {
                FlatGroup(detail, r.Material).Add(columns);
                return;
            }
        }
        var key = new BatchKey(r.Shape, detail, r.Material);
        if (!_batches.TryGetValue(key, out var batch))
        {
            // Every detail of the shape at once: a camera that moves must not make new groups mid-play.
            for (int d = 0; d < MeshLibrary.Details(r.Shape); d++)
            {
                // A cube's sets of faces hold the few cubes on a board drawn on their own: start them small.
                var group = new Batch(r.Shape, d, r.Material, r.Shape == MeshShape.Cube && d > 0 ? 8 : 64);
                _batches[new BatchKey(r.Shape, d, r.Material)] = group;
                _order.Add(group);
            }
            batch = _batches[key];
        }
        batch.Add(columns);
    }

    private Batch FlatGroup(int detail, PMaterial material)
    {
        var key = new BatchKey(MeshShape.Ring, detail, material);
        if (!_flatBatches.TryGetValue(key, out var batch))
        {
            // Every flat detail at once, as for the other groups.
            for (int d = 0; d < MeshLibrary.Details(MeshShape.Ring); d++)
            {
                if (MeshLibrary.FlatRing(d) is null)
                    continue;
                var group = new Batch(MeshShape.Ring, d, material);
                _flatBatches[new BatchKey(MeshShape.Ring, d, material)] = group;
                _flatOrder.Add(group);
            }
            batch = _flatBatches[key];
        }
        return batch;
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
        // The opaque groups with flat faces first, then the round ones: one change of shader between them.
        DrawPass(Opaque, stats, flatFaced: true);
        DrawPass(Opaque, stats, flatFaced: false);
        DrawFlatRings(stats);
        DrawPass(SeeThrough, stats);
        End();
    }

    /// <summary>The flat rings' groups, opaque, with their own shader; the lit shader is bound again after them when needed.</summary>
    private unsafe void DrawFlatRings(FrameStats stats)
    {
        var shader = _flatShader.Shader;
        for (int i = 0; i < _flatOrder.Count; i++)
        {
            var batch = _flatOrder[i];
            if (batch.Count == 0)
                continue;
            if (_bound != _flatShader)
            {
                Use(_flatShader);
                Rlgl.DisableColorBlend();
                var eye = _viewEye;
                Rlgl.SetUniform(_flatEyeLoc, &eye, (int)ShaderUniformDataType.Vec3, 1);
            }
            var look = MeshLibrary.FlatRing(batch.Detail)!.Value;
            Prepare(_flatShader, batch.Material, 0f);
            var radii = new Vector3(look.Outer, look.Inner, look.Height);
            var corners = new Vector4(look.OuterNormal.X, look.OuterNormal.Y, look.InnerNormal.X, look.InnerNormal.Y);
            var wall = new Vector4(look.WallTopNormal.X, look.WallTopNormal.Y, look.WallBottomNormal.X, look.WallBottomNormal.Y);
            float eight = look.Pieces == 8 ? 1f : 0f;
            Rlgl.SetUniform(_radiiLoc, &radii, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_cornerNormalsLoc, &corners, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(_wallNormalsLoc, &wall, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(_eightPiecesLoc, &eight, (int)ShaderUniformDataType.Float, 1);
            var mesh = _meshes.FlatSquare;
            DrawInstances(shader, mesh, batch, mesh.TriangleCount);
            stats.Triangles += mesh.TriangleCount * batch.Count;
            stats.MeshInstances += batch.Count;
            stats.MeshDrawCalls++;
            stats.DrawCalls++;
        }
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
        Use(_shader);
        Rlgl.ColorMask(false, false, false, false);
        SetMvp(_shader, ShellPush);
        DrawShellDepth(stats);
        Rlgl.ColorMask(true, true, true, true);
        SetMvp(_shader, 1f);
        DrawPass(ShellColour, stats);
        End();
    }

    /// <summary>
    /// Lays the shells' depth: one draw for each shape and detail, whatever the shells' colours, since
    /// nothing but depth is written (the shader has no discard).
    /// </summary>
    private void DrawShellDepth(FrameStats stats)
    {
        for (int i = 0; i < _depthOrder.Count; i++)
            _depthOrder[i].Count = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var batch = _order[i];
            if (batch.Count == 0 || PassOf(batch.Material) != ShellColour)
                continue;
            var key = new DepthKey(batch.Shape, batch.Detail);
            if (!_depthBatches.TryGetValue(key, out var depth))
            {
                // Every detail of the shape at once, as for the other groups.
                for (int d = 0; d < MeshLibrary.Details(batch.Shape); d++)
                {
                    var group = new Batch(batch.Shape, d, batch.Material, 8);
                    _depthBatches[new DepthKey(batch.Shape, d)] = group;
                    _depthOrder.Add(group);
                }
                depth = _depthBatches[key];
            }
            for (int k = 0; k < batch.Count; k++)
                depth.Add(batch.Matrices[k]);
        }
        Rlgl.EnableColorBlend();
        for (int i = 0; i < _depthOrder.Count; i++)
        {
            var depth = _depthOrder[i];
            if (depth.Count == 0)
                continue;
            var mesh = _meshes.Mesh(depth.Shape, depth.Detail);
            DrawInstances(_shader.Shader, mesh, depth, mesh.TriangleCount);
            stats.Triangles += mesh.TriangleCount * depth.Count;
            stats.MeshInstances += depth.Count;
            stats.MeshDrawCalls++;
            stats.DrawCalls++;
        }
    }

    private void End()
    {
        // Blending stays on for what is drawn next, as raylib expects it.
        Rlgl.EnableColorBlend();
        if (_bound is not null)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            _bound = null;
        }
    }

    /// <summary>The passes: opaque groups without blending; see-through ones; then the see-through shells' colour (their depth laid before it).</summary>
    private const int Opaque = 0, SeeThrough = 1, ShellColour = 2;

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

    /// <summary>Sets a group's colour, glow and edge darkening in the bound shader.</summary>
    private static unsafe void Prepare(LitShader lit, PMaterial material, float bevel)
    {
        lit.Prepare(material, bevel);
        var colour = lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var diffuse = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        int colourLoc = lit.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colourLoc >= 0)
            Rlgl.SetUniform(colourLoc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Binds <paramref name="lit"/> with the camera's matrices, unless it is bound already.</summary>
    private void Use(LitShader lit)
    {
        if (_bound == lit)
            return;
        BeginShader(lit);
        _bound = lit;
    }

    /// <summary>Shapes whose faces are each flat, so that their light is the same over a face.</summary>
    private static bool FlatFaced(MeshShape shape) => shape is MeshShape.Cube or MeshShape.Plane;

    /// <summary>
    /// Draws the groups of one pass. The shader and the camera's matrices are bound once for all the
    /// groups, and each group sets only its colour and glow and its instances: raylib's instanced draw
    /// would bind, upload and unbind everything again for every group, and the software GL checks its
    /// whole state anew after each. For the opaque pass, <paramref name="flatFaced"/> picks the groups with
    /// flat faces (true) or the others.
    /// </summary>
    private unsafe void DrawPass(int pass, FrameStats stats, bool? flatFaced = null)
    {
        bool passBegun = false;
        for (int i = -_own.Count; i < _order.Count; i++)
        {
            var material = i < 0 ? _own[~i].Material : _order[i].Material;
            if ((i >= 0 && _order[i].Count == 0) || PassOf(material) != pass)
                continue;
            // Opaque meshes with flat faces (own meshes are cube-like) take the lighter shader.
            if (flatFaced is { } flat && flat != (i < 0 || FlatFaced(_order[i].Shape)))
                continue;
            var lit = flatFaced == true ? _flatFaces : _shader;
            Use(lit);
            var shader = lit.Shader;
            if (!passBegun)
            {
                // Opaque groups without blending, the see-through ones with it: set once a pass.
                if (pass == Opaque)
                    Rlgl.DisableColorBlend();
                else
                    Rlgl.EnableColorBlend();
                passBegun = true;
            }
            Prepare(lit, material, i < 0 ? _own[~i].Bevel : LitShader.BevelFor(_order[i].Shape));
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
        for (int i = 0; i < _flatOrder.Count; i++)
            _flatOrder[i].Unload();
        _flatBatches.Clear();
        _flatOrder.Clear();
        for (int i = 0; i < _depthOrder.Count; i++)
            _depthOrder[i].Unload();
        _depthBatches.Clear();
        _depthOrder.Clear();
    }

    public void Dispose()
    {
        Clear();
        _shader.Dispose();
        _flatFaces.Dispose();
        _flatShader.Dispose();
    }

    private readonly record struct OwnMesh(RL.Mesh Mesh, int Triangles, PMaterial Material, Matrix4x4 Columns, float Bevel);

    private readonly record struct BatchKey(MeshShape Shape, int Detail, PMaterial Material);

    private readonly record struct DepthKey(MeshShape Shape, int Detail);

    private sealed class Batch
    {
        public Batch(MeshShape shape, int detail, PMaterial material, int capacity = 64)
        {
            Shape = shape;
            Detail = detail;
            Material = material;
            Matrices = new Matrix4x4[capacity];
            _sent = new Matrix4x4[capacity];
        }

        public MeshShape Shape { get; }

        public int Detail { get; }

        public PMaterial Material { get; }

        public Matrix4x4[] Matrices;

        public int Count;

        // The GL buffer and what it holds: most groups stand still from frame to frame (the markers,
        // the cubes not on a board), and the software GL copies every buffer it is given.
        private uint _buffer;
        private int _capacity;
        private Matrix4x4[] _sent;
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
