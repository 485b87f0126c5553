using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// The plate a board lies on (a cube mesh renderer under the grid's cells, larger than the board and
/// square to it), drawn without the part of its top the board hides (see <see cref="PlateGeometry"/>),
/// through the same lit shader and in the plate's own space, so that its darkened edge is where it was.
/// A plate that is turned against the board, or under a board that hides nothing, is drawn whole.
/// </summary>
internal sealed class BoardPlate : IDisposable
{
    private const float Square = 1e-4f;

    private readonly PlateGeometry _geometry = new();
    private bool[] _shown = Array.Empty<bool>();
    private RL.Mesh _mesh;
    private int _capacity;
    private MeshRenderer? _renderer;
    private Vector4 _placed;
    private Vector4 _placedBefore;
    private int _shownChanges = -1;

    /// <summary>Starts a frame: nothing is taken yet.</summary>
    public void BeginFrame() => _renderer = null;

    /// <summary>
    /// Offers an opaque cube renderer that is not one of the grid's cubes; true when it is the plate
    /// under the grid, square to it and wider than its cells, and is left to <see cref="Draw"/>.
    /// </summary>
    public bool Offer(MeshRenderer renderer, CubeGrid grid)
    {
        if (_renderer is not null || grid.Columns == 0 || grid.Rows == 0 || renderer.Material.Color.A < 1f)
            return false;
        if (!Matrix4x4.Invert(grid.Transform.LocalToWorld, out var toGrid))
            return false;
        // The plate's own space in the grid's: a scale along each axis and a shift, nothing turned.
        var m = renderer.Transform.LocalToWorld * toGrid;
        if (MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) > Square)
            return false;
        if (!(m.M11 > 0f && m.M22 > 0f && m.M33 > 0f))
            return false;
        // Under the cubes' middle, and the cells' edges on its top.
        if (0.5f * m.M22 + m.M42 >= grid.Origin.Y)
            return false;
        float x0 = (grid.Origin.X - 0.5f - m.M41) / m.M11, dx = 1f / m.M11;
        float z0 = (grid.Origin.Z - 0.5f - m.M43) / m.M33, dz = 1f / m.M33;
        if (x0 < -0.5f - Square || x0 + grid.Columns * dx > 0.5f + Square || z0 < -0.5f - Square || z0 + grid.Rows * dz > 0.5f + Square)
            return false;
        _renderer = renderer;
        _placed = new Vector4(x0, dx, z0, dz);
        return true;
    }

    /// <summary>
    /// Once the board's cells are up to date: the plate taken this frame goes to <paramref name="batches"/>,
    /// whole when the board hides none of it, else as the mesh of the parts that show.
    /// </summary>
    public void Draw(BoardGeometry board, MeshBatches batches, FrameStats stats)
    {
        if (_renderer is null)
            return;
        // Gone over again only when the board draws other cells or the plate lies elsewhere under it:
        // most frames neither happens, and a 64 x 64 board has 4,096 cells to look at.
        if (board.ShownChanges != _shownChanges || _placed != _placedBefore)
        {
            _shownChanges = board.ShownChanges;
            _placedBefore = _placed;
            int columns = board.Columns, rows = board.Rows;
            if (_shown.Length != columns * rows)
                _shown = new bool[columns * rows];
            for (int k = 0; k < rows; k++)
            {
                for (int i = 0; i < columns; i++)
                    _shown[k * columns + i] = board.IsShown(i, k);
            }
            if (_geometry.Update(columns, rows, _placed.X, _placed.Y, _placed.Z, _placed.W, _shown))
                Upload();
        }
        if (_geometry.HiddenCells == 0)
            batches.Add(_renderer);
        else
        {
            batches.AddMesh(_mesh, _geometry.Triangles, _renderer);
            stats.PlateCellsLeftOut += _geometry.HiddenCells;
        }
    }

    private unsafe void Upload()
    {
        int triangles = _geometry.Triangles;
        if (triangles > _capacity)
        {
            if (_capacity > 0)
                UnloadMesh(_mesh);
            // As many as the board can need, so that play never has to make it again.
            _capacity = Math.Max(triangles, PlateGeometry.MaxTriangles(_geometry.Columns, _geometry.Rows));
            _mesh = new RL.Mesh(_capacity * 3, _capacity);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            UploadMesh(ref _mesh, true);
        }
        int corners = triangles * 3;
        _geometry.Positions.AsSpan(0, corners).CopyTo(_mesh.VerticesAs<Vector3>());
        _geometry.Normals.AsSpan(0, corners).CopyTo(_mesh.NormalsAs<Vector3>());
        UpdateMeshBuffer(_mesh, RL.Mesh.VboIdIndexVertices, _mesh.Vertices, corners * sizeof(Vector3), 0);
        UpdateMeshBuffer(_mesh, RL.Mesh.VboIdIndexNormals, _mesh.Normals, corners * sizeof(Vector3), 0);
    }

    public void Dispose()
    {
        if (_capacity > 0)
            UnloadMesh(_mesh);
        _capacity = 0;
    }
}
