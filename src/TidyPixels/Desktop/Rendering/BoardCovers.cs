using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// What each board of the scene covers (a <see cref="CellCover"/> per <see cref="CubeGrid"/>), and the
/// picture under a board drawn cell by cell: the picture in runs of cleared cells, the board's dark plate
/// in runs of cells whose cube stands there but is not drawn edge to edge (growing in, lifted, flying
/// off), nothing under the cubes the board hides, nothing where no cube ever stood. Whatever way the
/// meshes are drawn, the picture is drawn this way.
/// </summary>
internal sealed class BoardCovers
{
    /// <summary>The board's plate between and under its cubes: the colour of the gaps.</summary>
    public static readonly Vector3 PlateColour = new(0.16f, 0.17f, 0.2f);

    private readonly List<CellCover> _covers = new();

    /// <summary>
    /// Starts a frame: matches the boards to the scene's grids. Then every active cube renderer with a
    /// parent is offered (<see cref="Offer"/>, by the walk that draws the meshes, so that the scene's
    /// thousands of renderers are walked once a frame, not twice, or <see cref="OfferAll"/>), and
    /// <see cref="EndFrame"/> brings every board's cells up to date; all before the pictures are drawn.
    /// </summary>
    public void BeginFrame(Engine engine)
    {
        var grids = engine.CubeGrids;
        for (int g = 0; g < grids.Count; g++)
        {
            if (Find(grids[g]) is null)
                _covers.Add(new CellCover(grids[g]));
        }
        _covers.RemoveAll(static c => c.Grid.GameObject.IsDestroyed);
        for (int i = 0; i < _covers.Count; i++)
            _covers[i].BeginFrame();
    }

    /// <summary>Offers an active cube renderer whose object has <paramref name="parent"/>: it holds a cell of the board there, if any.</summary>
    public void Offer(MeshRenderer renderer, Platform.Transform parent)
    {
        for (int i = 0; i < _covers.Count; i++)
        {
            if (_covers[i].Grid.Transform == parent)
            {
                _covers[i].Offer(renderer);
                return;
            }
        }
    }

    /// <summary>Offers every active cube renderer of the scene, for a mesh drawing that does not walk them itself.</summary>
    public void OfferAll(Engine engine)
    {
        if (_covers.Count == 0)
            return;
        var renderers = engine.DrawnMeshRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer.Shape == MeshShape.Cube && renderer.Transform.Parent is { } parent)
                Offer(renderer, parent);
        }
    }

    /// <summary>Ends the frame's offers.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _covers.Count; i++)
            _covers[i].EndFrame();
    }

    /// <summary>
    /// Draws <paramref name="sprite"/> cell by cell when it is a picture a board covers and returns true;
    /// false leaves it to be drawn whole. Call inside the 3D view, after the meshes.
    /// </summary>
    public bool DrawCovered(SpriteRenderer sprite, Texture2D picture, IMeshDrawing meshes, FrameStats stats)
    {
        CellCover? cover = null;
        for (int i = 0; i < _covers.Count && cover is null; i++)
        {
            if (_covers[i].Covers(sprite))
                cover = _covers[i];
        }
        if (cover is null)
            return false;
        var world = sprite.Transform.LocalToWorld;
        var tint = RaylibSpace.Color(sprite.Color);
        int quads = DrawRuns(cover, picture.Id, tint, world, null);
        var plate = RaylibSpace.Color(new Platform.Color(PlateColour.X, PlateColour.Y, PlateColour.Z, sprite.Color.A));
        quads += DrawRuns(cover, Rlgl.GetTextureIdDefault(), plate, world, meshes);
        stats.Triangles += 2 * quads;
        return true;
    }

    /// <summary>
    /// One quad per run of cells along a row: cleared cells, or with <paramref name="plateUnder"/> the
    /// cells holding a cube those meshes do not cover. Returns the quads.
    /// </summary>
    private static int DrawRuns(CellCover cover, uint texture, RL.Color colour, in Matrix4x4 world, IMeshDrawing? plateUnder)
    {
        int columns = cover.Columns, rows = cover.Rows, quads = 0;
        float hx = columns * 0.5f, hy = rows * 0.5f;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0f, 1f, 0f);
        for (int k = 0; k < rows; k++)
        {
            // Row k runs along +z from the picture's bottom edge; the picture's top (v = 0) is towards +z.
            float z0 = k - hy, z1 = z0 + 1f;
            float vNear = 1f - (float)k / rows, vFar = 1f - (float)(k + 1) / rows;
            int start = -1;
            for (int i = 0; i <= columns; i++)
            {
                bool take = i < columns && (plateUnder is null
                    ? cover.IsCleared(i, k)
                    : cover.IsHeld(i, k) && !plateUnder.CoversCell(cover.Grid, i, k));
                if (take && start < 0)
                    start = i;
                if (take || start < 0)
                    continue;
                float x0 = start - hx, x1 = i - hx, u0 = (float)start / columns, u1 = (float)i / columns;
                SceneRenderer.Vertex(u0, vFar, new Vector3(x0, 0f, z1), world);
                SceneRenderer.Vertex(u0, vNear, new Vector3(x0, 0f, z0), world);
                SceneRenderer.Vertex(u1, vNear, new Vector3(x1, 0f, z0), world);
                SceneRenderer.Vertex(u1, vFar, new Vector3(x1, 0f, z1), world);
                quads++;
                start = -1;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return quads;
    }

    /// <summary>A new scene: its boards start over.</summary>
    public void ForgetScene() => _covers.Clear();

    private CellCover? Find(CubeGrid grid)
    {
        for (int i = 0; i < _covers.Count; i++)
        {
            if (_covers[i].Grid == grid)
                return _covers[i];
        }
        return null;
    }
}
