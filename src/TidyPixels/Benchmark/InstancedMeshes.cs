using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>Every mesh renderer, board cubes too, in the instanced group of its shape and material: a board drawn as if it were no board.</summary>
internal sealed class InstancedMeshes : IMeshDrawing
{
    private readonly MeshBatches _batches;

    public InstancedMeshes(MeshLibrary meshes) => _batches = new MeshBatches(meshes);

    public void Draw(Engine engine, BoardCovers covers, FrameStats stats)
    {
        covers.OfferAll(engine);
        var camera = engine.MainCamera;
        _batches.Begin(camera?.Transform.Position ?? System.Numerics.Vector3.Zero, SceneMeshes.PixelsAtUnit(camera));
        var renderers = engine.DrawnMeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Material is not null)
                _batches.Add(r);
        }
        _batches.Draw(stats);
    }

    public bool CoversCell(CubeGrid grid, int column, int row) => false;

    public void DrawShells(FrameStats stats) => _batches.DrawShells(stats);

    public void ForgetScene() => _batches.Clear();

    public void Dispose() => _batches.Dispose();
}
