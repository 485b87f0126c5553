using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>The reference way: every mesh renderer in a draw call of its own, opaque ones first, with the same look.</summary>
internal sealed class OneCallEachMeshes : IMeshDrawing
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;

    public OneCallEachMeshes(MeshLibrary meshes)
    {
        _meshes = meshes;
        _shader = new LitShader(ShaderSource.Load("one-call-each.vert.glsl", "lit.frag.glsl"));
    }

    /// <summary>Nothing: every mesh, a shell's too, is drawn in <see cref="Draw"/>, one call each.</summary>
    public void DrawShells(FrameStats stats)
    {
    }

    public void Draw(Engine engine, BoardCovers covers, FrameStats stats)
    {
        covers.OfferAll(engine);
        var renderers = engine.DrawnMeshRenderers;
        // Pass 0 takes alpha 1 and up, pass 1 the rest, so see-through meshes blend over opaque
        // ones: alpha 0.5 is skipped first, then drawn.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Material is null || (r.Material.Color.A < 1f) != (pass == 1))
                    continue;
                _shader.Prepare(r.Material, LitShader.BevelFor(r.Shape));
                var mesh = _meshes.Mesh(r.Shape);
                DrawMesh(mesh, _shader.Material, _meshes.InstanceMatrix(r.Shape, r.Transform.LocalToWorld));
                stats.Triangles += mesh.TriangleCount;
                stats.MeshDrawCalls++;
                stats.DrawCalls++;
                stats.MeshInstances++;
            }
        }
    }

    public bool CoversCell(CubeGrid grid, int column, int row) => false;

    public void ForgetScene()
    {
    }

    public void Dispose() => _shader.Dispose();
}
