using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using PColor = TidyPixels.Platform.Color;
using PMaterial = TidyPixels.Platform.Material;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>What the last frame drew.</summary>
public sealed class FrameStats
{
    /// <summary>Mesh draws: one per merged board chunk and one per (shape, material) batch of the rest.</summary>
    public int MeshDrawCalls { get; internal set; }

    /// <summary>Meshes drawn on their own (instanced, or one call each), not merged.</summary>
    public int MeshInstances { get; internal set; }

    /// <summary>Board chunks drawn as merged meshes.</summary>
    public int BoardMeshes { get; internal set; }

    /// <summary>Cubes resting on a board, drawn with its merged meshes.</summary>
    public int MergedCubes { get; internal set; }

    /// <summary>Board chunks rebuilt and uploaded again this frame because a cube came to rest or left.</summary>
    public int BoardRebuilds { get; internal set; }

    /// <summary>
    /// Milliseconds the scene's meshes took to draw, the renderer's own work included; measured only
    /// when <see cref="DesktopOptions.TimeMeshes"/> is set, 0 otherwise.
    /// </summary>
    public double MeshMs { get; internal set; }

    public int Sprites { get; internal set; }

    public int ParticleEffects { get; internal set; }

    public int UiElements { get; internal set; }

    /// <summary>
    /// Draws sent to the GPU, counted the way the renderer issues them: every instanced mesh batch, one
    /// per sprite texture change, one per particle blend pass and one per interface texture change.
    /// </summary>
    public int DrawCalls { get; internal set; }

    internal void Reset()
    {
        MeshDrawCalls = 0;
        MeshInstances = 0;
        BoardMeshes = 0;
        MergedCubes = 0;
        BoardRebuilds = 0;
        MeshMs = 0;
        Sprites = 0;
        ParticleEffects = 0;
        UiElements = 0;
        DrawCalls = 0;
    }
}

/// <summary>
/// Draws the main camera's view of the scene: the cubes resting on a board as a few merged meshes, the
/// other mesh renderers batched by shape and material into one instanced draw each, then sprites as
/// textured quads, then particle effects. Reads the scene only.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const string InstancedVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 localPos;
        void main()
        {
            localPos = vertexPosition;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // One mesh placed by the model matrix: the same look, drawn one call at a time.
    private const string SingleVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        out vec3 localPos;
        void main()
        {
            localPos = vertexPosition;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Directional light plus a sky/ground ambient; cubes get a soft darkening along the edges of each
    // face so that a flat board still reads as separate cubes.
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform float bevel;
        vec3 lit(vec3 normal, vec3 corner, vec3 color, float emission)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = 0.30 + 0.16 * sky + 0.56 * diffuse;
            if (bevel > 0.0)
            {
                vec3 a = abs(corner);
                float mid = a.x + a.y + a.z - max(a.x, max(a.y, a.z)) - min(a.x, min(a.y, a.z));
                light *= 1.0 - bevel * smoothstep(0.40, 0.5, mid);
            }
            return color * (light + emission);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 localPos;
        uniform vec4 colDiffuse;
        uniform float emission;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            finalColor = vec4(lit(fragNormal, localPos, colDiffuse.rgb, emission), colDiffuse.a);
        }
        """;

    // A merged board chunk: positions are in the board's space already; the tangent carries the corner
    // on the unit cube (for the edge darkening) and, in w, the cube's slot in the palette.
    private const string BoardVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 palette[32];
        uniform float paletteEmission[32];
        out vec3 fragNormal;
        out vec3 localPos;
        flat out vec4 baseColor;
        flat out float baseEmission;
        void main()
        {
            int slot = int(vertexTangent.w + 0.5);
            baseColor = palette[slot];
            baseEmission = paletteEmission[slot];
            localPos = vertexTangent.xyz;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BoardFragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 localPos;
        flat in vec4 baseColor;
        flat in float baseEmission;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            finalColor = vec4(lit(fragNormal, localPos, baseColor.rgb, baseEmission), baseColor.a);
        }
        """;

    private const float CubeBevel = 0.28f;

    /// <summary>Towards the light, in scene space: above, a little to the right and towards the camera.</summary>
    private static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(0.35f, 1f, -0.6f));

    private static readonly PColor DefaultBackground = new(0.85f, 0.9f, 0.95f, 1f);

    private readonly BoardDrawing _boardDrawing;
    private readonly bool _timeMeshes;
    private readonly MeshLibrary _meshes = new();
    private readonly TextureCache _textures;
    private readonly ParticleRenderer _particles;
    private readonly ShaderSet _instanced;
    private readonly ShaderSet _single;
    private readonly ShaderSet _board;
    private readonly int _paletteLoc;
    private readonly int _paletteEmissionLoc;

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<BoardMesh> _boards = new();
    private int _sceneLoads = -1;

    public unsafe SceneRenderer(TextureCache textures, BoardDrawing boardDrawing = BoardDrawing.Merged, bool timeMeshes = false)
    {
        _textures = textures;
        _boardDrawing = boardDrawing;
        _timeMeshes = timeMeshes;
        _particles = new ParticleRenderer();
        _instanced = new ShaderSet(LoadShaderFromMemory(InstancedVertexShader, FragmentShader));
        _instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_instanced.Shader, "instanceTransform");
        _single = new ShaderSet(LoadShaderFromMemory(SingleVertexShader, FragmentShader));
        _board = new ShaderSet(LoadShaderFromMemory(BoardVertexShader, BoardFragmentShader), perDrawEmission: false);
        _paletteLoc = GetShaderLocation(_board.Shader, "palette");
        _paletteEmissionLoc = GetShaderLocation(_board.Shader, "paletteEmission");
        SetShaderValue(_board.Shader, _board.BevelLoc, CubeBevel, ShaderUniformDataType.Float);
        if (boardDrawing == BoardDrawing.Merged)
            BoardMesh.WarmUp(_board.Material, _paletteLoc, _paletteEmissionLoc);
    }

    /// <summary>Clears to the camera's background and draws the 3D scene. Call between BeginDrawing and the interface.</summary>
    public void Draw(Engine engine, Vector3 nudge, FrameStats stats)
    {
        var camera = engine.MainCamera;
        ClearBackground(RaylibSpace.Color(camera?.Background ?? DefaultBackground));
        if (camera is null)
            return;
        if (engine.Scenes.Loads != _sceneLoads)
        {
            // A new scene brings new materials: forget the old batches.
            _sceneLoads = engine.Scenes.Loads;
            _batches.Clear();
            _order.Clear();
            for (int i = 0; i < _boards.Count; i++)
                _boards[i].Dispose();
            _boards.Clear();
        }

        var view = ToRaylibCamera(camera, nudge);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(camera.Near, 0.001f), Math.Max(camera.Far, camera.Near + 0.01f));
        BeginMode3D(view);
        if (_timeMeshes)
        {
            // Wait for what was sent before, then for the meshes themselves: their cost alone.
            WaitForRenderer();
            long start = Stopwatch.GetTimestamp();
            DrawMeshes(engine, stats);
            WaitForRenderer();
            stats.MeshMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        else
        {
            DrawMeshes(engine, stats);
        }
        DrawSprites(engine, stats);
        _particles.Draw(engine, view, stats);
        EndMode3D();
    }

    /// <summary>Returns once the GL has drawn everything sent so far: reading a pixel back has to wait for it.</summary>
    private static unsafe void WaitForRenderer()
    {
        Rlgl.DrawRenderBatchActive();
        var pixel = Rlgl.ReadScreenPixels(1, 1);
        MemFree(pixel);
    }

    internal static Camera3D ToRaylibCamera(Platform.Camera camera, Vector3 nudge)
    {
        var t = camera.Transform;
        var eye = t.Position + camera.ShakeOffset + nudge;
        return new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(eye + t.Forward),
            Up = RaylibSpace.Point(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private void DrawMeshes(Engine engine, FrameStats stats)
    {
        for (int i = 0; i < _order.Count; i++)
            _order[i].Count = 0;
        if (_boardDrawing == BoardDrawing.OneCallEach)
        {
            DrawEachOnItsOwn(engine, stats);
            return;
        }

        bool merge = _boardDrawing == BoardDrawing.Merged && BeginBoards(engine);
        var renderers = engine.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Material is null || !r.IsActiveAndEnabled)
                continue;
            if (merge && r.Shape == MeshShape.Cube && OfferToBoard(r))
                continue;
            var key = new BatchKey(r.Shape, r.Material);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(r.Shape, r.Material);
                _batches[key] = batch;
                _order.Add(batch);
            }
            batch.Add(_meshes.InstanceMatrix(r.Shape, r.Transform.LocalToWorld));
        }

        // The boards first (they hide most of what lies under them), then the other opaque batches,
        // then the see-through ones over them.
        if (merge)
        {
            for (int i = 0; i < _boards.Count; i++)
            {
                _boards[i].Geometry.EndFrame();
                if (_boards[i].Grid.IsActiveAndEnabled)
                    _boards[i].Draw(_board.Material, _paletteLoc, _paletteEmissionLoc, stats);
            }
        }
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _order.Count; i++)
            {
                var batch = _order[i];
                if (batch.Count == 0 || (batch.Material.Color.A < 1f) != (pass == 1))
                    continue;
                DrawBatch(batch, stats);
            }
        }
    }

    /// <summary>Matches the boards to the scene's cube grids and starts their frame; false when there is none.</summary>
    private bool BeginBoards(Engine engine)
    {
        var grids = engine.CubeGrids;
        for (int g = 0; g < grids.Count; g++)
        {
            if (FindBoard(grids[g]) is null)
                _boards.Add(new BoardMesh(grids[g], cullInnerSides: false));
        }
        for (int i = _boards.Count - 1; i >= 0; i--)
        {
            if (_boards[i].Grid.GameObject.IsDestroyed)
            {
                _boards[i].Dispose();
                _boards.RemoveAt(i);
            }
        }
        for (int i = 0; i < _boards.Count; i++)
            _boards[i].BeginFrame();
        return _boards.Count > 0;
    }

    private BoardMesh? FindBoard(CubeGrid grid)
    {
        for (int i = 0; i < _boards.Count; i++)
        {
            if (_boards[i].Grid == grid)
                return _boards[i];
        }
        return null;
    }

    private bool OfferToBoard(MeshRenderer r)
    {
        var parent = r.Transform.Parent;
        if (parent is null)
            return false;
        for (int i = 0; i < _boards.Count; i++)
        {
            var board = _boards[i];
            if (board.Grid.Transform == parent)
                return board.Grid.Enabled && board.Geometry.Offer(r);
        }
        return false;
    }

    private void DrawBatch(Batch batch, FrameStats stats)
    {
        var m = batch.Material;
        _instanced.Prepare(m, batch.Shape == MeshShape.Cube ? CubeBevel : 0f);
        DrawMeshInstanced(_meshes.Mesh(batch.Shape), _instanced.Material, batch.Matrices, batch.Count);
        stats.MeshDrawCalls++;
        stats.DrawCalls++;
        stats.MeshInstances += batch.Count;
    }

    /// <summary>The reference way: every mesh renderer in a draw call of its own, opaque ones first.</summary>
    private void DrawEachOnItsOwn(Engine engine, FrameStats stats)
    {
        var renderers = engine.MeshRenderers;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Material is null || !r.IsActiveAndEnabled || (r.Material.Color.A < 1f) != (pass == 1))
                    continue;
                _single.Prepare(r.Material, r.Shape == MeshShape.Cube ? CubeBevel : 0f);
                DrawMesh(_meshes.Mesh(r.Shape), _single.Material, _meshes.InstanceMatrix(r.Shape, r.Transform.LocalToWorld));
                stats.MeshDrawCalls++;
                stats.DrawCalls++;
                stats.MeshInstances++;
            }
        }
    }

    private void DrawSprites(Engine engine, FrameStats stats)
    {
        _sprites.Clear();
        var all = engine.SpriteRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.Sprite is not null && s.IsActiveAndEnabled && s.Color.A > 0f)
                _sprites.Add(s);
        }
        if (_sprites.Count == 0)
            return;
        SortByOrder(_sprites);

        // Both faces: a picture can be seen from below when the camera dips, and the mirror flips winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        uint lastTexture = uint.MaxValue;
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var tex = _textures.Get(s.Sprite!.Texture, smooth: false);
            if (tex.Id != lastTexture)
            {
                stats.DrawCalls++;
                lastTexture = tex.Id;
            }
            DrawSpriteQuad(s, tex);
            stats.Sprites++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawSpriteQuad(SpriteRenderer s, Texture2D tex)
    {
        var world = s.Transform.LocalToWorld;
        float hx = s.Size.X * 0.5f;
        float hy = s.Size.Y * 0.5f;
        // Corners in image order: top-left, bottom-left, bottom-right, top-right. A flat picture has its
        // top towards +z; a standing one has it towards +y and faces -z.
        Vector3 tl, bl, br, tr;
        if (s.FlatOnGround)
        {
            tl = new Vector3(-hx, 0f, hy);
            bl = new Vector3(-hx, 0f, -hy);
            br = new Vector3(hx, 0f, -hy);
            tr = new Vector3(hx, 0f, hy);
        }
        else
        {
            tl = new Vector3(-hx, hy, 0f);
            bl = new Vector3(-hx, -hy, 0f);
            br = new Vector3(hx, -hy, 0f);
            tr = new Vector3(hx, hy, 0f);
        }
        var c = RaylibSpace.Color(s.Color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 1f, 0f);
        Vertex(0f, 0f, tl, world);
        Vertex(0f, 1f, bl, world);
        Vertex(1f, 1f, br, world);
        Vertex(1f, 0f, tr, world);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(float u, float v, Vector3 local, in Matrix4x4 world)
    {
        var p = RaylibSpace.Point(Vector3.Transform(local, world));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void SortByOrder(List<SpriteRenderer> list)
    {
        // Insertion sort: stable, no allocation, and the list is short and nearly sorted.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > item.Order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public void Dispose()
    {
        _particles.Dispose();
        _meshes.Dispose();
        for (int i = 0; i < _boards.Count; i++)
            _boards[i].Dispose();
        _boards.Clear();
        _instanced.Dispose();
        _single.Dispose();
        _board.Dispose();
    }

    /// <summary>A shader with the light set, its material, and the uniforms set per draw.</summary>
    private sealed class ShaderSet : IDisposable
    {
        private readonly int _emissionLoc;
        private float _bevel = float.NaN;
        private float _emission = float.NaN;

        public ShaderSet(RL.Shader shader, bool perDrawEmission = true)
        {
            Shader = shader;
            _emissionLoc = perDrawEmission ? GetShaderLocation(shader, "emission") : -1;
            BevelLoc = GetShaderLocation(shader, "bevel");
            SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), RaylibSpace.Point(LightTowards), ShaderUniformDataType.Vec3);
            Material = LoadMaterialDefault();
            Material.Shader = shader;
        }

        public RL.Shader Shader { get; }

        public RL.Material Material;

        public int BevelLoc { get; }

        /// <summary>Sets the colour, the glow and the edge darkening for the next draws.</summary>
        public unsafe void Prepare(PMaterial m, float bevel)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Color);
            if (m.Emission != _emission)
            {
                _emission = m.Emission;
                SetShaderValue(Shader, _emissionLoc, m.Emission, ShaderUniformDataType.Float);
            }
            if (bevel != _bevel)
            {
                _bevel = bevel;
                SetShaderValue(Shader, BevelLoc, bevel, ShaderUniformDataType.Float);
            }
        }

        public void Dispose() => UnloadShader(Shader);
    }

    private readonly record struct BatchKey(MeshShape Shape, PMaterial Material);

    private sealed class Batch
    {
        public Batch(MeshShape shape, PMaterial material)
        {
            Shape = shape;
            Material = material;
        }

        public MeshShape Shape { get; }

        public PMaterial Material { get; }

        public Matrix4x4[] Matrices = new Matrix4x4[64];

        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length)
                Array.Resize(ref Matrices, Matrices.Length * 2);
            Matrices[Count++] = m;
        }
    }
}
