using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A 16 x 16 board of light and dark cubes in a checkerboard, with cubes taken out here and there once
/// it is at rest, drawn merged and with every cube on its own: in the very frame the cubes leave, long
/// before the board's mesh is rebuilt, and once it has been. Where a cube shows a side beside a taken
/// cell, the merged board must paint that side in the cube's own colour: the side lies on the edge
/// between its cell and the taken one, and must take neither the taken cube's colour nor vanish with it,
/// nor let the plate below show through where it is missing from the mesh.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class BoardSidesWindowTests
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const int TakeAt = 150;

    private readonly ITestOutputHelper _output;

    public BoardSidesWindowTests(ITestOutputHelper output) => _output = output;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(3 * BoardGeometry.QuietFrames)]
    public void A_cube_s_side_beside_a_taken_cell_is_drawn_in_its_own_colour(int framesAfterTake)
    {
        var (merged, sides) = Frame(BoardDrawing.Merged, TakeAt + framesAfterTake);
        var (single, _) = Frame(BoardDrawing.Instanced, TakeAt + framesAfterTake);

        var wrong = new List<string>();
        foreach (var (x, y) in sides)
        {
            var (r, g, b, _) = merged.At(x, y);
            var (sr, sg, sb, _) = single.At(x, y);
            if (Math.Max(Math.Abs(r - sr), Math.Max(Math.Abs(g - sg), Math.Abs(b - sb))) > 40)
                wrong.Add($"({x}, {y}) merged ({r}, {g}, {b}), on its own ({sr}, {sg}, {sb})");
        }
        _output.WriteLine($"{sides.Count} sides looked at, {wrong.Count} wrong");
        Assert.True(sides.Count > 20, $"only {sides.Count} sides to look at");
        Assert.True(wrong.Count <= sides.Count / 20, $"{wrong.Count} of {sides.Count} sides drawn wrong: {string.Join("; ", wrong.Take(12))}");
    }

    /// <summary>The frame, and the middles of the sides the camera sees of cubes beside a taken cell, as pixels.</summary>
    private static (RenderedImage Image, List<(int X, int Y)> Sides) Frame(BoardDrawing way, int readAt)
    {
        var rows = new string[16];
        for (int r = 0; r < 16; r++)
            rows[r] = string.Concat(Enumerable.Range(0, 16).Select(c => (r + c) % 2 == 0 ? '0' : '1'));
        RenderedImage? image = null;
        var sides = new List<(int X, int Y)>();
        int frame = 0;
        PosedWindow.Run(Width, Height, Fixtures.FromArt("blocks", rows), readAt + 10, e =>
        {
            if (++frame == TakeAt)
                Take(e);
        }, () => frame == readAt, (e, img) =>
        {
            image = img;
            SidesSeen(e, sides);
        }, () => image is not null, way);
        Assert.NotNull(image);
        return (image, sides);
    }

    /// <summary>Every third cube along both ways, from the second: each hole has a cube on all four sides.</summary>
    private static bool Taken(int i, int k) => i % 3 == 1 && k % 3 == 1;

    private static void Take(Engine e)
    {
        var grid = e.CubeGrids[0];
        foreach (var (i, k, cube) in Cubes(grid))
        {
            if (Taken(i, k))
                cube.GameObject.SetActive(false);
        }
    }

    private static List<(int I, int K, Transform Cube)> Cubes(CubeGrid grid)
    {
        var cubes = new List<(int, int, Transform)>();
        var board = grid.Transform;
        for (int n = 0; n < board.ChildCount; n++)
        {
            var cube = board.GetChild(n);
            if (!cube.GameObject.ActiveInHierarchy || cube.GameObject.GetComponent<MeshRenderer>() is null)
                continue;
            var p = cube.LocalPosition - grid.Origin;
            int i = (int)MathF.Round(p.X), k = (int)MathF.Round(p.Z);
            if ((uint)i < (uint)grid.Columns && (uint)k < (uint)grid.Rows && MathF.Abs(p.X - i) < 1e-3f && MathF.Abs(p.Z - k) < 1e-3f)
                cubes.Add((i, k, cube));
        }
        return cubes;
    }

    private static void SidesSeen(Engine e, List<(int X, int Y)> sides)
    {
        // On screen, clear of the tube hanging over the board, and at least eight pixels high (far
        // sides are seen edge on, a pixel or two of gap and edge).
        void Add(Vector3 world, float half)
        {
            var (x, y) = FramePixels.Project(e, world, Height);
            var (_, top) = FramePixels.Project(e, world + new Vector3(0f, half, 0f), Height);
            if (x >= 0 && x < Width && y >= 0 && y < Height && y - top >= 4 && !FramePixels.UnderTube(e, (x, y), Height))
                sides.Add((x, y));
        }

        var grid = e.CubeGrids[0];
        var eye = e.MainCamera!.Transform.Position;
        foreach (var (i, k, cube) in Cubes(grid))
        {
            var centre = cube.Position;
            float half = cube.LocalScale.X * 0.5f;
            // The side towards the camera (-z), and those left and right where the camera is on their side.
            if (k > 0 && Taken(i, k - 1))
                Add(centre + new Vector3(0f, 0f, -half), half);
            if (i + 1 < grid.Columns && Taken(i + 1, k) && eye.X > centre.X + 1f)
                Add(centre + new Vector3(half, 0f, 0f), half);
            if (i > 0 && Taken(i - 1, k) && eye.X < centre.X - 1f)
                Add(centre + new Vector3(-half, 0f, 0f), half);
        }
    }
}
