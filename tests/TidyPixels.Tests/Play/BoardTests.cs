/*
 * Checks how a picture becomes a board: which pixels make cubes, where the cubes stand, how the
 * board splits into quarters, how the quarters are shaded, and where the cameras and the tube go.
 * The tests draw small textures from rows of digits or raw RGBA bytes. Built starts the level
 * scene on one of them and steps a single frame, in which LevelGenerator builds the board, so
 * nothing of the board can be read before that step. The tests about entering a quarter go
 * further, through StartGame or CallToInitColorPanel.
 */
using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public class BoardTests
{
    /// <summary>The level scene on its own, with one picture, built on the first frame.</summary>
    private static TestGame Built(Texture map)
    {
        // The boards here go down to one pixel in width, so the scene is told to accept any
        // picture.
        var game = TestGame.Start(Fixtures.Levels(map), startup: false, level: 1, options: new GameSceneOptions { AcceptAnyPicture = true });
        game.Step();
        Assert.True(game.Get<LevelGenerator>().IsBuilt);
        return game;
    }

    private static string Row(int w) => new('0', w);

    /// <summary>
    /// A solid board has a cube in every place and colour index 0 throughout, so a test can look at
    /// places without minding colours.
    /// </summary>
    private static Texture Solid(int w, int h) => Fixtures.FromArt($"solid-{w}x{h}", Enumerable.Repeat(Row(w), h).ToArray());

    /// <summary>
    /// On a 5 x 5 board 5 / 2 = 2, so the left quarters take columns 0-1 and the right ones 2-4,
    /// while the top quarters take rows 0-1 and the bottom ones 2-4. An even board splits into
    /// equal halves.
    /// </summary>
    [Theory]
    // width, height, quarter, first board row, first column, rows, columns
    [InlineData(5, 5, QuarterState.LeftBottom, 2, 0, 3, 2)]
    [InlineData(5, 5, QuarterState.LeftTop, 0, 0, 2, 2)]
    [InlineData(5, 5, QuarterState.RightTop, 0, 2, 2, 3)]
    [InlineData(5, 5, QuarterState.RightBottom, 2, 2, 3, 3)]
    [InlineData(4, 4, QuarterState.LeftBottom, 2, 0, 2, 2)]
    [InlineData(4, 4, QuarterState.RightTop, 0, 2, 2, 2)]
    public void Quarters_split_the_board_with_the_middle_row_and_column_going_to_bottom_and_right(
        int w, int h, QuarterState q, int row0, int col0, int rows, int cols)
    {
        using var game = Built(Solid(w, h));
        var level = game.Get<LevelGenerator>();
        // Half the size plus one is 3 for both 4 and 5. That covers the larger part of an odd
        // board exactly and goes one place past the edge of a smaller part, where the answers must
        // be -1 and null and not a cube of the next quarter.
        for (int r = 0; r < h / 2 + 1; r++)
        {
            for (int c = 0; c < w / 2 + 1; c++)
            {
                bool inside = r < rows && c < cols;
                Assert.Equal(inside ? 0 : -1, level.ColourIndexAt(q, r, c));
                // Places in a quarter count from its own top left corner. Adding the quarter's
                // first row and column gives the board place, and both ways must reach the same
                // cube.
                Assert.Equal(inside ? level.CubeAt(row0 + r, col0 + c) : null, level.CubeInQuarter(q, r, c));
            }
        }
        Assert.Equal(rows * cols, level.CubesLeft(q, 0));
    }

    [Fact]
    public void Cubes_stand_one_unit_apart_centred_with_the_top_row_towards_plus_z()
    {
        using var game = Built(Solid(4, 3));
        var level = game.Get<LevelGenerator>();
        // Four columns centred on zero run from -1.5 to 1.5 in x, and three rows from 1 down to -1
        // in z, so a growing row number means a falling z.
        Assert.Equal(new Vector3(-1.5f, 0f, 1f), level.CubeAt(0, 0)!.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 0f, -1f), level.CubeAt(2, 3)!.Transform.LocalPosition);
        Assert.Equal(12, level.TotalCubes);
    }

    [Fact]
    public void Board_row_zero_is_the_top_row_of_the_image_and_only_alpha_above_half_makes_a_cube()
    {
        // Top row: one opaque red pixel and one at alpha exactly 0.5 (128/255 is above half, so 127.5 is
        // not representable: use a texture with alpha 127 and 128 either side of the line).
        var rgba = new byte[2 * 2 * 4];
        void Set(int row, int col, byte r, byte g, byte b, byte a)
        {
            // Four bytes a pixel, row after row from the top: row 1, column 0 of this texture
            // starts at (1 * 2 + 0) * 4 = 8.
            int i = (row * 2 + col) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
        }
        Set(0, 0, 255, 0, 0, 255);
        // 127 / 255 is about 0.498, just below half, and the 128 of the next pixel is about 0.502,
        // just above.
        Set(0, 1, 255, 0, 0, 127);
        Set(1, 0, 0, 0, 255, 128);
        Set(1, 1, 0, 0, 255, 255);
        using var game = Built(new Texture("alpha", 2, 2, rgba));
        var level = game.Get<LevelGenerator>();
        Assert.NotNull(level.CubeAt(0, 0));
        Assert.Null(level.CubeAt(0, 1));
        Assert.NotNull(level.CubeAt(1, 0));
        Assert.Equal(3, level.TotalCubes);
        // The two blue pixels differ only in alpha: they are two colours of the right-bottom quarter.
        Assert.Equal(1, level.ColoursIn(QuarterState.LeftBottom));
        // On a 2 x 2 board each quarter is a single pixel, so each bottom quarter holds one blue.
        Assert.Equal(1, level.ColoursIn(QuarterState.RightBottom));
    }

    [Fact]
    public void Colours_differing_only_in_alpha_are_two_colours()
    {
        var rgba = new byte[4 * 1 * 4];
        // Red is 200 in all four pixels and alpha goes 255, 200, 255, 200. Both alphas are above
        // half, so each pixel makes a cube and alpha alone can tell the colours apart.
        for (int c = 0; c < 4; c++)
        {
            rgba[c * 4] = 200;
            rgba[c * 4 + 3] = (byte)(c % 2 == 0 ? 255 : 200);
        }
        using var game = Built(new Texture("alpha-pair", 4, 1, rgba));
        // A board one row high is all bottom: columns 0-1 and 2-3 each hold both alphas.
        Assert.Equal(2, game.Get<LevelGenerator>().ColoursIn(QuarterState.LeftBottom));
        Assert.Equal(2, game.Get<LevelGenerator>().ColoursIn(QuarterState.RightBottom));
    }

    [Fact]
    public void A_map_one_pixel_wide_leaves_both_left_quarters_empty()
    {
        // 1 / 2 = 0 columns go to the left, so the whole map belongs to the right quarters:
        // colours 0 and 1 at the top, 2 and 0 at the bottom.
        using var game = Built(Fixtures.FromArt("column", "0", "1", "2", "0"));
        var level = game.Get<LevelGenerator>();
        foreach (var q in new[] { QuarterState.LeftBottom, QuarterState.LeftTop })
        {
            Assert.Equal(0, level.ColoursIn(q));
            // A quarter without cubes must still answer every question, with zero, an empty list
            // or -1, and not throw.
            Assert.Empty(level.GrayMaterials(q));
            Assert.Equal(-1, level.ColourIndexAt(q, 0, 0));
        }
        Assert.Equal(2, level.ColoursIn(QuarterState.RightTop));
        Assert.Equal(2, level.ColoursIn(QuarterState.RightBottom));
    }

    [Fact]
    public void Later_quarters_overwrite_the_shared_grays_when_the_board_is_built()
    {
        // Quarters with 3, 5, 2 and 4 colours: LeftBottom, LeftTop, RightTop, RightBottom.
        using var game = Built(Fixtures.FromArt("shades",
            "0123400000",
            "0000001000",
            "0000000000",
            "0120000000",
            "0000001230",
            "0000000000"));
        var level = game.Get<LevelGenerator>();
        // The casts of 0 to 3 walk the quarters in the enum's order, which is also the order in
        // which they are shaded.
        Assert.Equal(new[] { 3, 5, 2, 4 }, Enumerable.Range(0, 4).Select(q => level.ColoursIn((QuarterState)q)));
        // Materials are shared by colour index, and each quarter writes its own shades over the
        // ones before: index 3 goes from Value(3, 5) to Value(3, 4), while index 4 is reached by
        // LeftTop alone.
        float Gray(QuarterState q, int j) => level.GrayMaterials(q)[j].Color.R;
        // The last quarter shaded (RightBottom, four colours) holds the first four; LeftTop's fifth keeps its own.
        Assert.Equal(GrayShades.Value(0, 4), Gray(QuarterState.LeftBottom, 0), 4);
        Assert.Equal(GrayShades.Value(1, 4), Gray(QuarterState.LeftBottom, 1), 4);
        Assert.Equal(GrayShades.Value(2, 4), Gray(QuarterState.LeftBottom, 2), 4);
        Assert.Equal(GrayShades.Value(3, 4), Gray(QuarterState.LeftTop, 3), 4);
        Assert.Equal(GrayShades.Value(4, 5), Gray(QuarterState.LeftTop, 4), 4);
        // The sharing is by object and not just by equal colour, so recolouring an index for one
        // quarter recolours it for the others too.
        Assert.Same(level.GrayMaterials(QuarterState.LeftBottom)[1], level.GrayMaterials(QuarterState.RightBottom)[1]);
    }

    [Fact]
    public void Entering_a_quarter_shades_its_own_colours_so_no_two_share_a_gray()
    {
        // Counts 3, 3, 4, 2 would leave colours 1 and 2 of the first quarter in one gray.
        using var game = Built(Fixtures.FromArt("clash",
            "0120001230",
            "0000000000",
            "0120000010",
            "0000000000"));
        var level = game.Get<LevelGenerator>();
        Assert.Equal(new[] { 3, 3, 4, 2 }, Enumerable.Range(0, 4).Select(q => level.ColoursIn((QuarterState)q)));
        // After the build, indexes 0 and 1 hold the shades of the two-colour quarter and index 2
        // that of the four-colour one, which puts Value(1, 2) next to Value(2, 4). Starting the
        // game enters LeftBottom, which must write Value(j, 3) to all three.
        game.Call(() => game.Get<GameManager>().StartGame());
        var grays = level.GrayMaterials(QuarterState.LeftBottom).Select(m => m.Color.R).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(j => MathF.Round(GrayShades.Value(j, 3), 4)), grays.Select(g => MathF.Round(g, 4)));
        var swatches = game.Get<UI>().Swatches.Take(3).Select(s => s.Color.R);
        // Compared without rounding, because the palette has to show the very grays the cubes
        // wear.
        Assert.Equal(grays, swatches);
    }

    [Fact]
    public void A_five_by_four_board_frames_its_quarters_from_shifted_centres()
    {
        using var game = Built(Solid(5, 4));
        var control = game.Get<CameraControl>();
        // A station stands back from its quarter's centre against its own view direction, by 5.962
        // + 1.4184 times the quarter's width: 8.7988 for two columns and 10.2172 for three.
        void AssertStation(CameraStates state, Vector3 centre, int width)
        {
            var t = control.Station(state).Transform;
            var expected = centre - (5.962f + 1.4184f * width) * t.Forward;
            Assert.True(Vector3.Distance(expected, t.Position) < 1e-4f, $"{state}: {t.Position} vs {expected}");
        }
        // The five columns stand at x from -2 to 2. The left quarter has -2 and -1, with the
        // middle at -1.5, and the right one 0, 1 and 2, with the middle at 1.
        AssertStation(CameraStates.LeftBottom, new Vector3(-1.5f, 0f, -1f), 2);
        AssertStation(CameraStates.RightTop, new Vector3(1f, 0f, 1f), 3);
    }

    [Fact]
    public void A_32_board_backs_the_start_and_finish_stations_off_and_puts_every_quarter_station_at_its_distance()
    {
        var before = new Dictionary<CameraStates, Vector3>();
        using var game = TestGame.Start(Fixtures.Levels(Solid(32, 32)), startup: false, level: 1, options: new GameSceneOptions { AcceptAnyPicture = true });
        var control = game.Get<CameraControl>();
        // Taken before the first step, because building the board is what moves the stations.
        foreach (var s in new[] { CameraStates.StartMenu, CameraStates.FinishCamera })
            before[s] = control.Station(s).Transform.Position;
        game.Step();
        Assert.Equal(54.3599f, Vector3.Distance(before[CameraStates.StartMenu], control.Station(CameraStates.StartMenu).Transform.Position), 3);
        Assert.Equal(52.3599f, Vector3.Distance(before[CameraStates.FinishCamera], control.Station(CameraStates.FinishCamera).Transform.Position), 3);
        var centres = new Dictionary<CameraStates, Vector3>
        {
            [CameraStates.LeftBottom] = new(-8.25f, 0f, -8f),
            [CameraStates.RightTop] = new(7.75f, 0f, 8f),
        };
        // Each quarter station stands at least its distance back along its view, further when the
        // quarter's corners, or the tube standing over its far ones, would not be seen clear of the
        // window's sides and the head-up display, and may shift a little so the quarter's near row
        // clears the palette.
        foreach (var (s, c) in centres)
        {
            var t = control.Station(s).Transform;
            // 28.6564 is 5.962 + 1.4184 * 16. The dot product with Forward measures only along the
            // view, so a sideways shift does not count here; up to 15 percent more distance is
            // allowed.
            Assert.InRange(Vector3.Dot(c - t.Position, t.Forward), 28.6564f - 1e-3f, 28.6564f * 1.15f);
            Assert.InRange(Vector3.Dot(c - t.Position, t.Right), -1f, 1f);
        }
    }

    [Theory]
    [InlineData(QuarterState.LeftBottom, -1.5f, -1f)]
    [InlineData(QuarterState.LeftTop, -1.5f, 1f)]
    [InlineData(QuarterState.RightTop, 1.5f, 1f)]
    [InlineData(QuarterState.RightBottom, 1.5f, -1f)]
    public void Each_quarter_sends_the_tube_to_its_centre_with_the_working_point_one_above(QuarterState q, float x, float z)
    {
        using var game = Built(Solid(6, 4));
        // The quarter has to be set before the call, which works on the current one. On a 6 x 4
        // board a left quarter's columns stand at x -2.5, -1.5 and -0.5, which gives the middle of
        // -1.5.
        game.Get<LevelGenerator>().CurrentState = q;
        game.Call(() => game.Get<LevelGenerator>().CallToInitColorPanel());
        Assert.Equal(new Vector3(x, 1f, z), game.Get<TubeController>().BorderPoint);
    }
}
