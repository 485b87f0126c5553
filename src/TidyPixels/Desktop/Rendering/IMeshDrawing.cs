using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>
/// How the scene's mesh renderers become draw calls. The program draws them with <see cref="SceneMeshes"/>;
/// the draw benchmark puts other ways in its place to measure against.
/// </summary>
internal interface IMeshDrawing : IDisposable
{
    /// <summary>
    /// Draws every active mesh renderer of the scene and offers each active cube renderer with a parent
    /// to <paramref name="covers"/> (<see cref="BoardCovers.Offer"/> or <see cref="BoardCovers.OfferAll"/>);
    /// called inside the 3D view, once a frame.
    /// </summary>
    void Draw(Engine engine, BoardCovers covers, FrameStats stats);

    /// <summary>
    /// Draws the see-through shells (<see cref="Material.SeeThroughAsOne"/>) that <see cref="Draw"/>
    /// left out, after the sprites, so what lies behind them is drawn first; inside the 3D view.
    /// </summary>
    void DrawShells(FrameStats stats);

    /// <summary>
    /// Whether the meshes drew a grid's cube on cell (column, row) this frame with nothing showing
    /// round it (a merged board covers its cells edge to edge); false where there is a gap or no cube.
    /// </summary>
    bool CoversCell(CubeGrid grid, int column, int row);

    /// <summary>A new scene was loaded: forget what was kept for the old one's materials and boards.</summary>
    void ForgetScene();
}
