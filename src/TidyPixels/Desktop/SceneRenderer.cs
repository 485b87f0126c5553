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
    /// <summary>Instanced mesh draws: one per (shape, material) seen this frame.</summary>
    public int MeshDrawCalls { get; internal set; }

    public int MeshInstances { get; internal set; }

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
        Sprites = 0;
        ParticleEffects = 0;
        UiElements = 0;
        DrawCalls = 0;
    }
}

/// <summary>
/// Draws the main camera's view of the scene: mesh renderers batched by shape and material into one
/// instanced draw each, then sprites as textured quads, then particle effects. Reads the scene only.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const string VertexShader = """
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

    // Directional light plus a sky/ground ambient; cubes get a soft darkening along the edges of each
    // face so that a flat board still reads as separate cubes.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 localPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float emission;
        uniform float bevel;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = 0.30 + 0.16 * sky + 0.56 * diffuse;
            if (bevel > 0.0)
            {
                vec3 a = abs(localPos);
                float mid = a.x + a.y + a.z - max(a.x, max(a.y, a.z)) - min(a.x, min(a.y, a.z));
                light *= 1.0 - bevel * smoothstep(0.40, 0.5, mid);
            }
            vec3 rgb = colDiffuse.rgb * (light + emission);
            finalColor = vec4(rgb, colDiffuse.a);
        }
        """;

    /// <summary>Towards the light, in scene space: above, a little to the right and towards the camera.</summary>
    private static readonly Vector3 LightTowards = Vector3.Normalize(new Vector3(0.35f, 1f, -0.6f));

    private static readonly PColor DefaultBackground = new(0.85f, 0.9f, 0.95f, 1f);

    private readonly MeshLibrary _meshes = new();
    private readonly TextureCache _textures;
    private readonly ParticleRenderer _particles;
    private readonly RL.Shader _shader;
    private RL.Material _material;
    private readonly int _lightLoc;
    private readonly int _emissionLoc;
    private readonly int _bevelLoc;

    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private int _sceneLoads = -1;

    public unsafe SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _particles = new ParticleRenderer();
        _shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _lightLoc = GetShaderLocation(_shader, "lightDir");
        _emissionLoc = GetShaderLocation(_shader, "emission");
        _bevelLoc = GetShaderLocation(_shader, "bevel");
        SetShaderValue(_shader, _lightLoc, RaylibSpace.Point(LightTowards), ShaderUniformDataType.Vec3);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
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
        }

        var view = ToRaylibCamera(camera, nudge);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(camera.Near, 0.001f), Math.Max(camera.Far, camera.Near + 0.01f));
        BeginMode3D(view);
        DrawMeshes(engine, stats);
        DrawSprites(engine, stats);
        _particles.Draw(engine, view, stats);
        EndMode3D();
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

        var renderers = engine.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Material is null || !r.IsActiveAndEnabled)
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

        // Opaque batches first, then the see-through ones over them.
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

    private unsafe void DrawBatch(Batch batch, FrameStats stats)
    {
        var m = batch.Material;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Color);
        SetShaderValue(_shader, _emissionLoc, m.Emission, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _bevelLoc, batch.Shape == MeshShape.Cube ? 0.28f : 0f, ShaderUniformDataType.Float);
        DrawMeshInstanced(_meshes.Mesh(batch.Shape), _material, batch.Matrices, batch.Count);
        stats.MeshDrawCalls++;
        stats.DrawCalls++;
        stats.MeshInstances += batch.Count;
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
        UnloadShader(_shader);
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
