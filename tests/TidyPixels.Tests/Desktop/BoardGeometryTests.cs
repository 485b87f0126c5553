using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// Which cubes of a board are drawn merged, which chunks are rebuilt, and the faces written, without a
/// window: the renderer's offers are made here by hand, one call per cube per frame, as it makes them.
/// </summary>
public sealed class BoardGeometryTests : IDisposable
{
    private readonly Engine _engine = new(new EngineServices());
    private readonly CubeGrid _grid;
    private readonly Material _gray = new("Gray", new Color(0.5f, 0.5f, 0.5f));
    private readonly List<MeshRenderer> _cubes = new();

    public BoardGeometryTests()
    {
        _grid = _engine.Create("Cubes").AddComponent<CubeGrid>();
        // A 40 x 20 board: three chunks of 16 across, two down.
        _grid.SetLayout(40, 20, new Vector3(-19.5f, 0f, -9.5f));
    }

    public void Dispose() => _engine.Dispose();

    private MeshRenderer Cube(int column, int row)
    {
        var cube = _engine.Create($"Cube {column},{row}", _grid.Transform);
        cube.Transform.LocalPosition = _grid.Origin + new Vector3(column, 0f, row);
        cube.Transform.LocalScale = new Vector3(0.94f);
        var r = cube.AddComponent<MeshRenderer>();
        r.Material = _gray;
        _cubes.Add(r);
        return r;
    }

    /// <summary>One frame of offers, as the renderer makes them: every active cube under the grid.</summary>
    private List<bool> Frame(BoardGeometry geometry)
    {
        geometry.BeginFrame();
        var merged = new List<bool>();
        foreach (var r in _cubes)
            merged.Add(r.IsActiveAndEnabled && r.Transform.Parent == _grid.Transform && geometry.Offer(r));
        geometry.EndFrame();
        return merged;
    }

    private static int[] DirtyChunks(BoardGeometry g) => Enumerable.Range(0, g.ChunkCount).Where(g.IsDirty).ToArray();

    private static int Write(BoardGeometry g, int chunk, out Vector3[] positions, out Vector3[] normals, out Vector4[] corners)
    {
        int n = g.MaxFacesPerChunk * BoardGeometry.FaceVertices;
        positions = new Vector3[n];
        normals = new Vector3[n];
        corners = new Vector4[n];
        return g.WriteChunk(chunk, positions, normals, corners);
    }

    private static void CleanAll(BoardGeometry g)
    {
        for (int c = 0; c < g.ChunkCount; c++)
            Write(g, c, out _, out _, out _);
    }

    [Fact]
    public void A_cube_joins_after_holding_still_and_leaves_when_it_moves_or_is_switched_off_rebuilding_only_its_chunk()
    {
        var geometry = new BoardGeometry(_grid);
        var a = Cube(0, 0);
        var b = Cube(39, 19);
        Assert.Equal(new[] { false, false }, Frame(geometry));
        Assert.Equal(new[] { true, true }, Frame(geometry));
        Assert.Equal(2, geometry.RestingCubes);
        CleanAll(geometry);

        Assert.Equal(new[] { true, true }, Frame(geometry));
        Assert.Empty(DirtyChunks(geometry));

        // Lifted: drawn on its own while it moves, merged again once it stops, one chunk rebuilt each time.
        a.Transform.LocalPosition += new Vector3(0f, 0.1f, 0f);
        Assert.Equal(new[] { false, true }, Frame(geometry));
        Assert.Equal(new[] { 0 }, DirtyChunks(geometry));
        CleanAll(geometry);
        a.Transform.LocalPosition += new Vector3(0f, 0.1f, 0f);
        Assert.Equal(new[] { false, true }, Frame(geometry));
        Assert.Empty(DirtyChunks(geometry));
        Assert.Equal(new[] { true, true }, Frame(geometry));
        Assert.Equal(new[] { 0 }, DirtyChunks(geometry));
        CleanAll(geometry);

        // Switched off or taken away: it leaves the geometry even though nobody offers it any more.
        b.GameObject.SetActive(false);
        Frame(geometry);
        Assert.Equal(new[] { geometry.ChunkCount - 1 }, DirtyChunks(geometry));
        a.Transform.SetParent(null);
        Frame(geometry);
        Assert.Equal(0, geometry.RestingCubes);
        Assert.Equal(0, Write(geometry, 0, out _, out _, out _));
    }

    [Fact]
    public void A_new_colour_needs_no_rebuild_but_another_material_does()
    {
        var geometry = new BoardGeometry(_grid);
        var a = Cube(3, 3);
        Frame(geometry);
        Frame(geometry);
        CleanAll(geometry);
        _gray.Color = new Color(0.2f, 0.2f, 0.2f);
        Assert.Equal(new[] { true }, Frame(geometry));
        Assert.Empty(DirtyChunks(geometry));

        var dark = new Material("Dark", new Color(0.1f, 0.1f, 0.1f));
        a.Material = dark;
        Assert.Equal(new[] { false }, Frame(geometry));
        Assert.Equal(new[] { true }, Frame(geometry));
        Assert.Equal(new[] { _gray, dark }, geometry.Slots);
        Write(geometry, 0, out _, out _, out var corners);
        Assert.Equal(1f, corners[0].W);
    }

    public static TheoryData<string, Action<Transform>> NotOnTheGrid => new()
    {
        { "turned", t => t.LocalEulerAngles = new Vector3(0f, 10f, 0f) },
        { "squashed", t => t.LocalScale = new Vector3(0.94f, 0.5f, 0.94f) },
        { "between cells", t => t.LocalPosition += new Vector3(0.3f, 0f, 0f) },
        { "off the board", t => t.LocalPosition += new Vector3(-1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(NotOnTheGrid))]
    public void A_cube_not_resting_square_on_a_cell_is_drawn_on_its_own(string why, Action<Transform> change)
    {
        var geometry = new BoardGeometry(_grid);
        var a = Cube(0, 0);
        change(a.Transform);
        Frame(geometry);
        Assert.True(Frame(geometry).All(m => !m), why);
        Assert.Equal(0, geometry.RestingCubes);
    }

    [Fact]
    public void A_see_through_material_is_never_merged()
    {
        var geometry = new BoardGeometry(_grid);
        Cube(0, 0).Material = new Material("Glass", new Color(1f, 1f, 1f, 0.5f));
        Frame(geometry);
        Assert.Equal(new[] { false }, Frame(geometry));
    }

    [Theory]
    [InlineData(false, 10)] // two cubes: a top and four sides each, no bottoms
    [InlineData(true, 8)] // the two sides that face each other left out
    public void Each_resting_cube_gets_its_top_first_and_sides_but_no_bottom(bool cullInnerSides, int faces)
    {
        var geometry = new BoardGeometry(_grid, cullInnerSides);
        Cube(4, 5);
        Cube(5, 5);
        Frame(geometry);
        Frame(geometry);
        Assert.Equal(faces, Write(geometry, 0, out var positions, out var normals, out var corners));

        var centre = _grid.Origin + new Vector3(4f, 0f, 5f);
        var raylibCentre = new Vector3(centre.X, centre.Y, -centre.Z);
        for (int f = 0; f < faces; f++)
        {
            int v = f * BoardGeometry.FaceVertices;
            var n = normals[v];
            Assert.NotEqual(-Vector3.UnitY, n);
            Assert.True(f >= 2 || n == Vector3.UnitY, $"face {f} is not a top");
            // Counter-clockwise seen from outside: the winding's normal points along the face normal.
            var wound = Vector3.Cross(positions[v + 1] - positions[v], positions[v + 2] - positions[v]);
            Assert.True(Vector3.Dot(wound, n) > 0f, $"face {f} ({n}) is wound inwards");
            // The corners lie on the unit cube, on the face's side.
            Assert.Equal(0.5f, Vector3.Dot(new Vector3(corners[v].X, corners[v].Y, corners[v].Z), n), 5);
        }
        // The first top is the first cube's, 0.47 above its centre, with its corners 0.94 apart.
        Assert.Equal(raylibCentre.Y + 0.47f, positions[0].Y, 5);
        Assert.Equal(0.94f, Vector3.Distance(positions[0], positions[1]), 5);
    }

    [Theory]
    [InlineData(16, 16, 16, 1)]
    [InlineData(64, 64, 16, 16)]
    [InlineData(128, 100, 26, 20)]
    [InlineData(256, 256, 52, 25)]
    public void Chunks_stay_few_on_any_board_and_fit_16_bit_indices(int columns, int rows, int side, int chunks)
    {
        _grid.SetLayout(columns, rows, Vector3.Zero);
        var geometry = new BoardGeometry(_grid);
        geometry.BeginFrame();
        Assert.Equal(side, geometry.ChunkSide);
        Assert.Equal(chunks, geometry.ChunkCount);
        Assert.True(geometry.MaxFacesPerChunk * BoardGeometry.FaceVertices <= ushort.MaxValue + 1);
    }
}
