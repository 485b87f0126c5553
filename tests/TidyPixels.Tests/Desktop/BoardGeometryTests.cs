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

    /// <summary>
    /// One frame of offers, as the renderer makes them: every active cube under the grid, then the one
    /// chunk that is due rebuilt. Returns which cubes the mesh drew.
    /// </summary>
    private List<bool> Frame(BoardGeometry geometry) => Frame(geometry, out _);

    private List<bool> Frame(BoardGeometry geometry, out int rebuilt)
    {
        geometry.BeginFrame();
        var merged = new List<bool>();
        foreach (var r in _cubes)
            merged.Add(r.IsActiveAndEnabled && r.Transform.Parent == _grid.Transform && geometry.Offer(r));
        geometry.EndFrame();
        rebuilt = geometry.NextRebuild();
        if (rebuilt >= 0)
            Write(geometry, rebuilt, out _, out _, out _);
        return merged;
    }

    /// <summary>Frames until nothing is waiting to be rebuilt; returns the chunks rebuilt, in order.</summary>
    private List<int> Settle(BoardGeometry geometry)
    {
        var rebuilt = new List<int>();
        for (int f = 0; f < 10 * BoardGeometry.QuietFrames; f++)
        {
            Frame(geometry, out int chunk);
            if (chunk >= 0)
                rebuilt.Add(chunk);
            // A new cube has to hold still for a frame before anything waits for it.
            if (f >= 2 && Enumerable.Range(0, geometry.ChunkCount).All(c => !geometry.IsPending(c)))
                break;
        }
        return rebuilt;
    }

    private static int Write(BoardGeometry g, int chunk, out Vector3[] positions, out Vector3[] normals, out Vector4[] tangents)
    {
        int n = g.MaxFacesPerChunk * BoardGeometry.FaceVertices;
        positions = new Vector3[n];
        normals = new Vector3[n];
        tangents = new Vector4[n];
        return g.WriteChunk(chunk, positions, normals, tangents);
    }

    private bool Shown(BoardGeometry g, int column, int row) => g.Cells[((g.Rows - 1 - row) * g.Columns + column) * 4] != 0;

    [Fact]
    public void A_cube_joins_its_chunk_once_the_chunk_is_quiet_and_a_cube_that_leaves_is_hidden_until_then()
    {
        var geometry = new BoardGeometry(_grid);
        var a = Cube(0, 0);
        var b = Cube(39, 19);
        // Drawn on their own until their chunks have been still for a while, then one chunk a frame.
        for (int f = 0; f < BoardGeometry.QuietFrames; f++)
            Assert.Equal(new[] { false, false }, Frame(geometry));
        Assert.Equal(new[] { 0, geometry.ChunkCount - 1 }, Settle(geometry));
        Assert.Equal(new[] { true, true }, Frame(geometry));
        Assert.Equal(2, geometry.RestingCubes);

        // Lifted: drawn on its own at once, its meshed cell hidden, nothing rebuilt while it moves.
        for (int f = 0; f < 5; f++)
        {
            a.Transform.LocalPosition += new Vector3(0f, 0.04f, 0f);
            Assert.Equal(new[] { false, true }, Frame(geometry, out int rebuilt));
            Assert.Equal(-1, rebuilt);
            Assert.True(geometry.HasHoles(0));
            Assert.False(Shown(geometry, 0, 0));
        }
        // At rest up there it joins again once its chunk is quiet: one rebuild, of its chunk alone.
        Assert.Equal(new[] { 0 }, Settle(geometry));
        Assert.Equal(new[] { true, true }, Frame(geometry));
        Assert.False(geometry.HasHoles(0));
        Assert.True(Shown(geometry, 0, 0));

        // Switched off or taken away: hidden at once although nobody offers it any more, then dropped.
        b.GameObject.SetActive(false);
        a.Transform.SetParent(null);
        Frame(geometry);
        Assert.Equal(0, geometry.RestingCubes);
        Assert.True(geometry.HasHoles(0) && geometry.HasHoles(geometry.ChunkCount - 1));
        Assert.Equal(new[] { 0, geometry.ChunkCount - 1 }, Settle(geometry).Order());
        Assert.False(geometry.HasHoles(0));
        Assert.Equal(0, Write(geometry, 0, out _, out _, out _));
    }

    [Fact]
    public void Only_one_chunk_is_rebuilt_a_frame()
    {
        var geometry = new BoardGeometry(_grid);
        for (int i = 0; i < 40; i += 8)
            Cube(i, 0);
        var counts = new List<int>();
        for (int f = 0; f < 3 * BoardGeometry.QuietFrames; f++)
        {
            Frame(geometry, out int rebuilt);
            counts.Add(rebuilt >= 0 ? 1 : 0);
        }
        Assert.Equal(3, counts.Sum());
        Assert.True(Frame(geometry).All(m => m));
    }

    [Fact]
    public void A_new_colour_needs_no_rebuild_but_another_material_does()
    {
        var geometry = new BoardGeometry(_grid);
        var a = Cube(3, 3);
        Settle(geometry);
        _gray.Color = new Color(0.2f, 0.2f, 0.2f);
        Assert.Equal(new[] { true }, Frame(geometry));
        Assert.False(geometry.IsPending(0));

        var dark = new Material("Dark", new Color(0.1f, 0.1f, 0.1f));
        a.Material = dark;
        Assert.Equal(new[] { false }, Frame(geometry));
        Assert.True(geometry.IsPending(0));
        Settle(geometry);
        Assert.Equal(new[] { true }, Frame(geometry));
        Assert.Equal(new[] { _gray, dark }, geometry.Slots);
        Assert.Equal(1, geometry.Cells[((geometry.Rows - 1 - 3) * geometry.Columns + 3) * 4 + 1]);
    }

    [Fact]
    public void The_cell_texture_holds_each_drawn_cube_s_colour_and_glow_and_nothing_where_its_cube_has_gone()
    {
        var geometry = new BoardGeometry(_grid);
        var glowing = new Material("Glowing", new Color(0.2f, 0.4f, 0.6f)) { Emission = 0.5f };
        Cube(3, 3);
        Cube(4, 3).Material = glowing;
        var leaving = Cube(5, 3);
        Settle(geometry);
        leaving.GameObject.SetActive(false);
        Frame(geometry);

        // Slot 0 the gray with no glow, slot 1 the glowing material, as the renderer fills them in.
        byte[] shades = new byte[BoardGeometry.MaxSlots * 4];
        new byte[] { 128, 128, 128, BoardGeometry.GlowByte(0f) }.CopyTo(shades, 0);
        new byte[] { 51, 102, 153, BoardGeometry.GlowByte(glowing.Emission) }.CopyTo(shades, 4);
        var baked = new byte[geometry.Cells.Length];
        BoardGeometry.Bake(geometry.Cells, shades, baked);
        byte[] At(int column, int row) => baked.AsSpan(((geometry.Rows - 1 - row) * geometry.Columns + column) * 4, 4).ToArray();

        // A cube with no glow is still drawn (alpha 0 is a hole); the glow survives its byte.
        Assert.Equal(new byte[] { 128, 128, 128, 1 }, At(3, 3));
        Assert.Equal(new byte[] { 51, 102, 153, 128 }, At(4, 3));
        Assert.Equal(0, At(5, 3)[3]);
        Assert.Equal(0, At(6, 3)[3]);
        Assert.Equal(255, BoardGeometry.GlowByte(3f));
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

    [Fact]
    public void A_block_of_one_shade_is_one_top_and_one_side_each_way_that_can_face_the_camera()
    {
        var geometry = new BoardGeometry(_grid);
        // Three across, two deep.
        for (int k = 5; k < 7; k++)
        {
            for (int i = 4; i < 7; i++)
                Cube(i, k);
        }
        Settle(geometry);
        int faces = Write(geometry, 0, out var positions, out var normals, out var tangents);
        // The top, the near side (the scene's -z, raylib's +z), the right and the left; no far side, no bottom.
        Assert.Equal(4, faces);
        Assert.Equal(Vector3.UnitY, normals[0]);
        Assert.Equal(new[] { -1f, 1f, 3f }, Enumerable.Range(1, faces - 1).Select(f => Vector3.Dot(normals[f * 4], new Vector3(1f, 0f, 3f))).Order());
        for (int f = 0; f < faces; f++)
        {
            int v = f * BoardGeometry.FaceVertices;
            var n = normals[v];
            // Counter-clockwise seen from outside: the winding's normal points along the face normal.
            var wound = Vector3.Cross(positions[v + 1] - positions[v], positions[v + 2] - positions[v]);
            Assert.True(Vector3.Dot(wound, n) > 0f, $"face {f} ({n}) is wound inwards");
            Assert.Equal(new Vector4(0.94f, 0f, 0f, 0f), tangents[v]);
        }
        // The top covers the six cells edge to edge, 0.47 above the cubes' centres (the gaps are painted).
        var xs = positions.Take(4).Select(p => p.X).ToArray();
        var zs = positions.Take(4).Select(p => -p.Z).ToArray();
        Assert.All(positions.Take(4), p => Assert.Equal(0.47f, p.Y, 5));
        Assert.Equal(_grid.Origin.X + 4 - 0.5f, xs.Min(), 4);
        Assert.Equal(_grid.Origin.X + 6 + 0.5f, xs.Max(), 4);
        Assert.Equal(_grid.Origin.Z + 5 - 0.5f, zs.Min(), 4);
        Assert.Equal(_grid.Origin.Z + 6 + 0.5f, zs.Max(), 4);
    }

    [Fact]
    public void A_raised_cube_shows_its_sides_and_its_lower_neighbours_hide_theirs()
    {
        var geometry = new BoardGeometry(_grid);
        Cube(4, 5);
        var raised = Cube(5, 5);
        Cube(6, 5);
        raised.Transform.LocalPosition += new Vector3(0f, 0.2f, 0f);
        Settle(geometry);
        int faces = Write(geometry, 0, out var positions, out var normals, out _);
        var sides = Enumerable.Range(0, faces).Where(f => normals[f * 4] != Vector3.UnitY).Select(f => (normals[f * 4], positions[f * 4].Y > 0.5f || positions[f * 4 + 2].Y > 0.5f)).ToList();
        // Three tops; near sides: the low pair's two and the raised one's; the raised one's right and left; the row's ends.
        Assert.Equal(3, faces - sides.Count);
        Assert.Equal(3, sides.Count(s => s.Item1 == Vector3.UnitZ));
        Assert.Equal(2, sides.Count(s => s.Item1 == Vector3.UnitX));
        Assert.Equal(2, sides.Count(s => s.Item1 == -Vector3.UnitX));
        Assert.Equal(3, sides.Count(s => s.Item2));
    }

    [Fact]
    public void A_taken_cube_bares_its_neighbours_sides_at_once_in_every_chunk_until_the_rebuild_holds_them()
    {
        var geometry = new BoardGeometry(_grid);
        // A block across the edge between the first two chunks (columns 15 and 16).
        var cubes = new Dictionary<(int, int), MeshRenderer>();
        for (int k = 4; k < 7; k++)
        {
            for (int i = 14; i < 18; i++)
                cubes[(i, k)] = Cube(i, k);
        }
        Settle(geometry);
        Frame(geometry);
        Assert.Equal((0, 0), (Bared(geometry, 0).Count, Bared(geometry, 1).Count));

        // Taken from the second chunk: the cube left of it (in the first chunk) bares its right side, the
        // one right of it its left side, the one beyond it its near side; the far side is never seen.
        cubes[(16, 5)].GameObject.SetActive(false);
        Frame(geometry);
        var hole = new Vector3(_grid.Origin.X + 16, 0f, -(_grid.Origin.Z + 5));
        var first = Bared(geometry, 0);
        var second = Bared(geometry, 1);
        Assert.Equal(new[] { Vector3.UnitX }, first.Select(f => f.Normal));
        Assert.Equal(new[] { -Vector3.UnitX, Vector3.UnitZ }, second.Select(f => f.Normal).OrderBy(n => n.Z));
        // Each on the hole's edge, the height of a cube.
        Assert.All(first.Concat(second), f =>
        {
            Assert.Equal(hole.X, f.Centre.X + 0.5f * f.Normal.X, 4);
            Assert.Equal(hole.Z, f.Centre.Z + 0.5f * f.Normal.Z, 4);
            Assert.Equal(0.94f, f.Height, 4);
        });
        Assert.False(geometry.BaredDue(0) || geometry.BaredDue(1));

        // Put back, it hides them again at once; taken again, they stay bared until the chunks are rebuilt
        // with those sides in their own faces.
        cubes[(16, 5)].GameObject.SetActive(true);
        Frame(geometry);
        Frame(geometry);
        Assert.Equal((0, 0), (Bared(geometry, 0).Count, Bared(geometry, 1).Count));
        cubes[(16, 5)].GameObject.SetActive(false);
        Frame(geometry);
        Assert.Equal((1, 2), (Bared(geometry, 0).Count, Bared(geometry, 1).Count));
        Settle(geometry);
        Assert.Equal((0, 0), (Bared(geometry, 0).Count, Bared(geometry, 1).Count));
    }

    /// <summary>The sides the chunk's drawn cubes bare this frame: each face's centre, normal and height.</summary>
    private static List<(Vector3 Centre, Vector3 Normal, float Height)> Bared(BoardGeometry g, int chunk)
    {
        int n = g.MaxFacesPerChunk * BoardGeometry.FaceVertices;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        int faces = g.WriteBared(chunk, positions, normals, new Vector4[n]);
        var found = new List<(Vector3, Vector3, float)>();
        for (int f = 0; f < faces; f++)
        {
            var corners = positions.AsSpan(f * BoardGeometry.FaceVertices, BoardGeometry.FaceVertices).ToArray();
            var centre = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / BoardGeometry.FaceVertices;
            found.Add((centre, normals[f * BoardGeometry.FaceVertices], corners.Max(p => p.Y) - corners.Min(p => p.Y)));
        }
        return found;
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
