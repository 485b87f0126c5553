using System.Numerics;
using TidyPixels.Desktop;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// The plate under a board without the part of its top the board hides: what is left out, that the rest
/// is covered once and only once, that no seam can open between the triangles, and that they face out.
/// </summary>
public sealed class PlateGeometryTests
{
    private const int Columns = 9;
    private const int Rows = 7;

    // The board's cells on the plate as the game lays them: the plate 6 % wider than the board each way.
    private const float X0 = -0.5f / 1.06f;
    private const float Dx = 1f / (1.06f * Columns);
    private const float Z0 = -0.5f / 1.06f;
    private const float Dz = 1f / (1.06f * Rows);

    /// <summary>Boards as rows of '#' (the board draws the cube) and '.' (it does not), the first row nearest the camera.</summary>
    public static TheoryData<string, string[]> Boards => new()
    {
        { "every cube drawn", Board("#########", 7) },
        {
            "a cleared patch and a lone gap",
            new[]
            {
                "#########",
                "#########",
                "###..####",
                "###..####",
                "#########",
                "######.##",
                "#########",
            }
        },
        {
            "a checkerboard",
            new[]
            {
                "#.#.#.#.#",
                ".#.#.#.#.",
                "#.#.#.#.#",
                ".#.#.#.#.",
                "#.#.#.#.#",
                ".#.#.#.#.",
                "#.#.#.#.#",
            }
        },
        { "nothing drawn", Board(".........", 7) },
    };

    private static string[] Board(string row, int rows) => Enumerable.Repeat(row, rows).ToArray();

    private static bool[] Shown(string[] board)
    {
        var shown = new bool[Columns * Rows];
        for (int k = 0; k < Rows; k++)
        {
            for (int i = 0; i < Columns; i++)
                shown[k * Columns + i] = board[k][i] == '#';
        }
        return shown;
    }

    /// <summary>The cells the top must leave out: drawn, with all eight neighbours drawn.</summary>
    private static bool[] Expected(bool[] shown)
    {
        var hidden = new bool[Columns * Rows];
        for (int k = 1; k < Rows - 1; k++)
        {
            for (int i = 1; i < Columns - 1; i++)
            {
                bool all = true;
                for (int dk = -1; dk <= 1; dk++)
                {
                    for (int di = -1; di <= 1; di++)
                        all &= shown[(k + dk) * Columns + i + di];
                }
                hidden[k * Columns + i] = all;
            }
        }
        return hidden;
    }

    private static PlateGeometry Write(bool[] shown)
    {
        var plate = new PlateGeometry();
        Assert.True(plate.Update(Columns, Rows, X0, Dx, Z0, Dz, shown));
        return plate;
    }

    /// <summary>The top's triangles as (x, scene z) corners.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C)> Top(PlateGeometry plate)
    {
        var top = new List<(Vector2, Vector2, Vector2)>();
        for (int t = 0; t < plate.Triangles; t++)
        {
            if (plate.Normals[3 * t].Y <= 0.5f)
                continue;
            var p = plate.Positions;
            Assert.All(new[] { p[3 * t], p[3 * t + 1], p[3 * t + 2] }, c => Assert.Equal(0.5f, c.Y));
            top.Add((Flat(p[3 * t]), Flat(p[3 * t + 1]), Flat(p[3 * t + 2])));
        }
        return top;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, -p.Z);

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool Inside((Vector2 A, Vector2 B, Vector2 C) t, Vector2 p)
    {
        float d1 = Cross(t.A, t.B, p), d2 = Cross(t.B, t.C, p), d3 = Cross(t.C, t.A, p);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_top_covers_the_rim_and_the_open_cells_once_and_leaves_out_the_hidden_ones(string name, string[] board)
    {
        var shown = Shown(board);
        var hidden = Expected(shown);
        var plate = Write(shown);
        var top = Top(plate);
        Assert.Equal(hidden.Count(h => h), plate.HiddenCells);

        // Points in every cell (off its centre, so none falls on a diagonal) and in the rim.
        for (int k = 0; k < Rows; k++)
        {
            for (int i = 0; i < Columns; i++)
            {
                foreach (var (u, v) in new[] { (0.31f, 0.27f), (0.73f, 0.61f), (0.12f, 0.88f) })
                {
                    var p = new Vector2(X0 + (i + u) * Dx, Z0 + (k + v) * Dz);
                    int covering = top.Count(t => Inside(t, p));
                    Assert.True(covering == (hidden[k * Columns + i] ? 0 : 1), $"{name}: cell {i},{k} covered {covering} times");
                }
            }
        }
        foreach (var p in new[] { new Vector2(-0.49f, 0.013f), new Vector2(0.491f, -0.2f), new Vector2(0.017f, -0.49f), new Vector2(-0.3f, 0.493f) })
            Assert.Equal(1, top.Count(t => Inside(t, p)));

        float area = top.Sum(t => MathF.Abs(Cross(t.A, t.B, t.C)) * 0.5f);
        Assert.Equal(1f - hidden.Count(h => h) * Dx * Dz, area, 4);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void No_corner_lies_inside_another_triangles_edge_and_every_face_looks_out(string name, string[] board)
    {
        var plate = Write(Shown(board));
        var p = plate.Positions;
        var corners = p.Take(3 * plate.Triangles).Distinct().ToArray();
        for (int t = 0; t < plate.Triangles; t++)
        {
            var (a, b, c) = (p[3 * t], p[3 * t + 1], p[3 * t + 2]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), plate.Normals[3 * t]) > 0f, $"{name}: triangle {t} faces in");
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
            {
                foreach (var q in corners)
                {
                    if (q == from || q == to)
                        continue;
                    var along = to - from;
                    float s = Vector3.Dot(q - from, along) / along.LengthSquared();
                    bool onEdge = s > 0f && s < 1f && Vector3.Distance(from + s * along, q) < 1e-6f;
                    Assert.False(onEdge, $"{name}: corner {q} lies inside the edge {from} - {to} (a seam can open there)");
                }
            }
        }
        // Six sides: the box is closed, so its whole surface is the top's share plus five unit faces.
        float surface = 0f;
        for (int t = 0; t < plate.Triangles; t++)
            surface += Vector3.Cross(p[3 * t + 1] - p[3 * t], p[3 * t + 2] - p[3 * t]).Length() * 0.5f;
        Assert.Equal(6f - plate.HiddenCells * Dx * Dz, surface, 4);
    }

    [Fact]
    public void The_mesh_is_written_again_only_when_a_hidden_cell_or_the_cells_place_changes()
    {
        var shown = Shown(Board("#########", 7));
        var plate = Write(shown);
        Assert.False(plate.Update(Columns, Rows, X0, Dx, Z0, Dz, shown));
        // A cube in the middle going uncovers its cell and its eight neighbours.
        shown[3 * Columns + 4] = false;
        Assert.True(plate.Update(Columns, Rows, X0, Dx, Z0, Dz, shown));
        Assert.Equal(35 - 9, plate.HiddenCells);
        Assert.True(plate.Update(Columns, Rows, X0 + 0.01f, Dx, Z0, Dz, shown));
    }
}
