using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using PColor = TidyPixels.Platform.Color;

namespace TidyPixels.Desktop;

/// <summary>
/// Draws the main camera's view of the scene: the meshes (by default <see cref="SceneMeshes"/>: the
/// cubes resting on a board as a few merged meshes, the other mesh renderers batched by shape and
/// material into one instanced draw each), then sprites as textured quads, then particle effects.
/// Reads the scene only.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly PColor DefaultBackground = new(0.85f, 0.9f, 0.95f, 1f);

    private readonly MeshLibrary _meshes = new();
    private readonly TextureCache _textures;
    private readonly ParticleRenderer _particles;
    private readonly IMeshDrawing _meshDrawing;
    private readonly BoardCovers _covers = new();
    private readonly ScreenClear _clear = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private int _sceneLoads = -1;

    /// <param name="textures">The frame's texture copies, shared with the interface.</param>
    /// <param name="meshDrawing">
    /// How the meshes are drawn, made once the window is open; null is the program's own way
    /// (<see cref="SceneMeshes"/>). The draw benchmark passes others to measure against.
    /// </param>
    public SceneRenderer(TextureCache textures, Func<MeshLibrary, IMeshDrawing>? meshDrawing = null)
    {
        _textures = textures;
        _particles = new ParticleRenderer();
        _meshDrawing = meshDrawing is null ? new SceneMeshes(_meshes) : meshDrawing(_meshes);
    }

    /// <summary>Clears to the camera's background and draws the 3D scene. Call between BeginDrawing and the interface.</summary>
    public void Draw(Engine engine, Vector3 nudge, FrameStats stats)
    {
        var camera = engine.MainCamera;
        _clear.Clear(RaylibSpace.Color(camera?.Background ?? DefaultBackground));
        if (camera is null)
            return;
        if (engine.Scenes.Loads != _sceneLoads)
        {
            // A new scene brings new materials: forget the old batches.
            _sceneLoads = engine.Scenes.Loads;
            _meshDrawing.ForgetScene();
            _covers.ForgetScene();
        }
        _covers.BeginFrame(engine);

        var view = ToRaylibCamera(camera, nudge);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(camera.Near, 0.001f), Math.Max(camera.Far, camera.Near + 0.01f));
        BeginMode3D(view);
        stats.Lap(DrawPhase.Clear);
        _meshDrawing.Draw(engine, _covers, stats);
        _covers.EndFrame();
        stats.Lap(DrawPhase.Meshes);
        DrawSprites(engine, stats);
        stats.Lap(DrawPhase.Sprites);
        _meshDrawing.DrawShells(stats);
        stats.Lap(DrawPhase.Meshes);
        _particles.Draw(engine, view, stats);
        stats.Lap(DrawPhase.Particles);
        EndMode3D();
        FrameRenderer.DrawInRenderPixels();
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

    private void DrawSprites(Engine engine, FrameStats stats)
    {
        _sprites.Clear();
        var drawn = engine.DrawnSpriteRenderers;
        for (int i = 0; i < drawn.Count; i++)
        {
            var s = drawn[i];
            if (s.Sprite is not null && s.Color.A > 0f)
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
            if (!_covers.DrawCovered(s, tex, _meshDrawing, stats))
                DrawSpriteQuad(s, tex);
            stats.Sprites++;
            stats.Triangles += 2;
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

    internal static void Vertex(float u, float v, Vector3 local, in Matrix4x4 world)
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
        _meshDrawing.Dispose();
        _particles.Dispose();
        _meshes.Dispose();
    }
}
