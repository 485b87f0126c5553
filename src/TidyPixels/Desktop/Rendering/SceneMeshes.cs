using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// The program's way of drawing the scene's meshes: the cubes resting on a board as a few merged
/// meshes per board, the plate a board lies on without the part the board hides (<see cref="BoardPlate"/>),
/// every other mesh renderer in the instanced group of its shape and material.
/// </summary>
internal sealed class SceneMeshes : IMeshDrawing
{
    private readonly MeshBatches _batches;
    private readonly BoardShader _whole;
    private readonly BoardShader _holed;
    private readonly List<BoardMesh> _boards = new();
    private readonly unsafe delegate* unmanaged<void> _glFlush = GlFlush.Find();
    private readonly bool _onlyWhatShows;

    /// <param name="meshes">The shapes' meshes.</param>
    /// <param name="onlyWhatShows">
    /// Draw what lies on a board with only what the camera above it can see: the markers as flat rings, the
    /// cubes drawn on their own with the faces towards the eye. False draws them whole, to compare with.
    /// </param>
    public SceneMeshes(MeshLibrary meshes, bool onlyWhatShows = true)
    {
        _onlyWhatShows = onlyWhatShows;
        _batches = new MeshBatches(meshes);
        _whole = new BoardShader(holes: false);
        _holed = new BoardShader(holes: true);
    }

    public unsafe void Draw(Engine engine, BoardCovers covers, FrameStats stats)
    {
        var camera = engine.MainCamera;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        _batches.Begin(eye, PixelsAtUnit(camera));
        bool merge = BeginBoards(engine);
        // Only the renderers that draw: a 64 x 64 level holds as many pooled markers, switched off, as cubes.
        var renderers = engine.DrawnMeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Shape == MeshShape.Cube && r.Transform.Parent is { } parent)
            {
                covers.Offer(r, parent);
                if (merge && r.Material is not null && (OfferToBoard(r, parent) || OfferPlate(r, parent)))
                    continue;
            }
            if (r.Material is not null)
                _batches.Add(r, merge && _onlyWhatShows && LiesOnBoard(r));
        }

        stats.Lap(DrawPhase.Gather);

        // The boards first (they hide most of what lies under them), then the other opaque batches,
        // then the see-through ones over them.
        if (merge)
        {
            // Opaque: no blending, and first, so that what lies under the board is never shaded.
            Rlgl.DisableColorBlend();
            for (int i = 0; i < _boards.Count; i++)
            {
                _boards[i].Geometry.EndFrame();
                if (_boards[i].Grid.IsActiveAndEnabled)
                    _boards[i].Draw(_whole, _holed, eye, stats);
                _boards[i].Plate.Draw(_boards[i].Geometry, _batches, stats);
            }
            stats.Lap(DrawPhase.Boards);
            // The boards cover most of the picture: on a large window their pixels are filled in while the
            // rest is issued.
            if (_glFlush != null && GlFlush.PaysMidFrame(GetRenderWidth(), GetRenderHeight()))
                _glFlush();
            stats.Lap(DrawPhase.BoardsFlush);
        }
        _batches.Draw(stats);
    }

    public void DrawShells(FrameStats stats) => _batches.DrawShells(stats);

    public bool CoversCell(CubeGrid grid, int column, int row)
    {
        var board = FindBoard(grid);
        return board is not null && board.Grid.IsActiveAndEnabled && board.Geometry.IsShown(column, row);
    }

    /// <summary>Pixels one unit covers one unit in front of the camera, for the window's height.</summary>
    public static float PixelsAtUnit(Platform.Camera? camera)
    {
        float fov = camera?.FieldOfView ?? 60f;
        return GetRenderHeight() / (2f * MathF.Tan(fov * MathF.PI / 360f));
    }

    public void ForgetScene()
    {
        _batches.Clear();
        DisposeBoards();
    }

    /// <summary>Matches the boards to the scene's cube grids and starts their frame; false when there is none.</summary>
    private bool BeginBoards(Engine engine)
    {
        var grids = engine.CubeGrids;
        for (int g = 0; g < grids.Count; g++)
        {
            if (FindBoard(grids[g]) is null)
                _boards.Add(new BoardMesh(grids[g]));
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

    private bool OfferToBoard(MeshRenderer r, Platform.Transform parent)
    {
        for (int i = 0; i < _boards.Count; i++)
        {
            var board = _boards[i];
            if (board.Grid.Transform == parent)
                return board.Grid.Enabled && board.Geometry.Offer(r);
        }
        return false;
    }

    /// <summary>
    /// True for one of a board's cubes drawn on its own (lifted, growing in, leaving) and for a ring on
    /// such a cube (a target marker): in the board's turn, under the camera.
    /// </summary>
    private bool LiesOnBoard(MeshRenderer r)
    {
        var grid = r.Shape switch
        {
            MeshShape.Cube => r.Transform.Parent,
            MeshShape.Ring => r.Transform.Parent?.Parent,
            _ => null,
        };
        if (grid is null)
            return false;
        for (int i = 0; i < _boards.Count; i++)
        {
            if (_boards[i].Grid.Transform == grid)
                return true;
        }
        return false;
    }

    /// <summary>A cube that is not one of a board's may be the plate a board lies on: true when a board takes it.</summary>
    private bool OfferPlate(MeshRenderer r, Platform.Transform parent)
    {
        for (int i = 0; i < _boards.Count; i++)
        {
            if (_boards[i].Grid.Transform == parent)
                return false;
        }
        for (int i = 0; i < _boards.Count; i++)
        {
            var board = _boards[i];
            if (board.Grid.IsActiveAndEnabled && board.Plate.Offer(r, board.Grid))
                return true;
        }
        return false;
    }

    private void DisposeBoards()
    {
        for (int i = 0; i < _boards.Count; i++)
            _boards[i].Dispose();
        _boards.Clear();
    }

    public void Dispose()
    {
        DisposeBoards();
        _batches.Dispose();
        _whole.Dispose();
        _holed.Dispose();
    }
}
