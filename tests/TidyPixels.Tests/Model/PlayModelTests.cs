using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Model;

/// <summary>The rules of play on the model alone: no engine, no scene.</summary>
public class PlayModelTests
{
    /// <summary>A model of a picture drawn as text, row 0 at the top: '.' is clear, each letter a colour of its own.</summary>
    private static PlayModel Board(params string[] rows)
    {
        var picture = new Color[rows.Length, rows[0].Length];
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                char ch = rows[r][c];
                picture[r, c] = ch == '.' ? new Color(1f, 1f, 1f, 0f) : new Color((ch - 'a' + 1) / 16f, 0.5f, 0.25f, 1f);
            }
        }
        return new PlayModel(picture);
    }

    // Quarters of a 4 x 4 board: LeftTop rows 0-1 / columns 0-1, RightTop rows 0-1 / columns 2-3,
    // LeftBottom rows 2-3 / columns 0-1, RightBottom rows 2-3 / columns 2-3.
    private static PlayModel Four() => Board(
        "abcc",
        "a.cc",
        "dedd",
        "ffgg");

    /// <summary>Takes every cell of the chosen colour in the quarter being played, in reading order, and gives the reports.</summary>
    private static List<TakeReport> TakeChosen(PlayModel model)
    {
        var reports = new List<TakeReport>();
        var (r0, r1, c0, c1) = model.Layout.Region(model.Quarter);
        int colour = model.Chosen;
        for (int r = r0; r < r1; r++)
        {
            for (int c = c0; c < c1; c++)
            {
                if (model.ColourAt(r, c) == colour)
                    reports.Add(model.Take(r, c));
            }
        }
        return reports;
    }

    [Fact]
    public void Each_quarter_numbers_its_colours_in_reading_order_and_counts_its_cubes()
    {
        var model = Four();
        Assert.Equal(15, model.TotalCubes);
        Assert.Equal(0f, model.Progress);
        // LeftBottom holds "de" over "ff": d, e, f; LeftTop "ab" over "a.": a, b.
        Assert.Equal(3, model.ColoursIn(QuarterState.LeftBottom));
        Assert.Equal(new[] { 1, 1, 2 }, Enumerable.Range(0, 3).Select(i => model.CubesLeft(QuarterState.LeftBottom, i)));
        Assert.Equal(new[] { 2, 1 }, Enumerable.Range(0, 2).Select(i => model.CubesLeft(QuarterState.LeftTop, i)));
        Assert.Equal(1, model.ColoursIn(QuarterState.RightTop));
        Assert.Equal(new[] { 2, 2 }, Enumerable.Range(0, 2).Select(i => model.CubesLeft(QuarterState.RightBottom, i)));
        Assert.Equal(-1, model.ColourAt(1, 1));
        // The same colour in two quarters is a colour of each: 'd' is 0 in LeftBottom and in RightBottom.
        Assert.Equal(0, model.ColourAt(2, 0));
        Assert.Equal(0, model.ColourAt(2, 2));
        Assert.Equal(0, model.CubesLeft(QuarterState.LeftBottom, 7));
    }

    [Fact]
    public void A_pick_chooses_a_colour_left_in_the_quarter_and_refuses_anything_else()
    {
        var model = Four();
        model.Enter(QuarterState.LeftBottom);
        Assert.Equal(-1, model.Chosen);
        Assert.Equal(PickResult.NotInQuarter, model.Pick(3));
        Assert.Equal(PickResult.NotInQuarter, model.Pick(-1));
        Assert.Equal(PickResult.Picked, model.Pick(2));
        Assert.Equal(PickResult.AlreadyChosen, model.Pick(2));
        Assert.Equal(2, model.Chosen);
        Assert.Equal(PickResult.Picked, model.Pick(0));
        Assert.Equal(0, model.Chosen);

        // Colour 0 ('d') has one cube: taking it uses the colour up, and it can't be picked again.
        Assert.Equal(new TakeReport(TakeResult.ColourUsedUp, 0, 0), model.Take(2, 0));
        Assert.Equal(-1, model.Chosen);
        Assert.Equal(PickResult.UsedUp, model.Pick(0));
        Assert.Equal(-1, model.Chosen);
        Assert.Equal(2, model.ColoursLeft);
        Assert.Equal(1, model.FirstColourLeft);
    }

    [Fact]
    public void Only_a_cube_of_the_chosen_colour_in_the_quarter_being_played_counts_and_only_once()
    {
        var model = Four();
        model.Enter(QuarterState.LeftBottom);
        // Nothing chosen: nothing is a target.
        Assert.Equal(TakeReport.NotATarget, model.Take(3, 0));
        model.Pick(2);
        var refused = new (int Row, int Column)[]
        {
            (2, 0),  // another colour of the quarter
            (2, 2),  // the same colour number in another quarter
            (1, 1),  // no cube
            (-1, 0), // off the board
            (3, 4),
        };
        foreach (var (r, c) in refused)
            Assert.Equal(TakeReport.NotATarget, model.Take(r, c));
        Assert.Equal(0, model.TakenCubes);

        Assert.Equal(new TakeReport(TakeResult.Counted, 2, 1), model.Take(3, 0));
        Assert.Equal(TakeReport.NotATarget, model.Take(3, 0));
        Assert.True(model.IsTaken(3, 0));
        Assert.False(model.IsTarget(3, 0));
        Assert.True(model.IsTarget(3, 1));
        Assert.Equal(1, model.TakenCubes);
        Assert.Equal(1, model.CubesLeft(QuarterState.LeftBottom, 2));
        Assert.Equal(1f / 15f, model.Progress);
    }

    [Fact]
    public void Playing_a_level_through_reports_every_colour_quarter_and_the_level_at_its_last_cube()
    {
        var model = Four();
        var seen = new List<TakeResult>();
        foreach (var quarter in new[] { QuarterState.LeftBottom, QuarterState.LeftTop, QuarterState.RightTop, QuarterState.RightBottom })
        {
            model.Enter(quarter);
            while (model.FirstColourLeft is int next and >= 0)
            {
                Assert.Equal(PickResult.Picked, model.Pick(next));
                seen.AddRange(TakeChosen(model).Select(r => r.Result));
            }
        }
        Assert.Equal(new[]
        {
            // LeftBottom: d (one cube), e (one cube), f f.
            TakeResult.ColourUsedUp, TakeResult.ColourUsedUp, TakeResult.Counted, TakeResult.QuarterCleared,
            // LeftTop: a a, b.
            TakeResult.Counted, TakeResult.ColourUsedUp, TakeResult.QuarterCleared,
            // RightTop: one colour, four cubes.
            TakeResult.Counted, TakeResult.Counted, TakeResult.Counted, TakeResult.QuarterCleared,
            // RightBottom: d d, g g.
            TakeResult.Counted, TakeResult.ColourUsedUp, TakeResult.Counted, TakeResult.LevelCleared,
        }, seen);
        Assert.True(model.IsLevelCleared);
        Assert.Equal(1f, model.Progress);
        Assert.Equal(-1, model.Chosen);
    }

    [Theory]
    // A level of one cube: its only take clears the quarter and the level.
    [InlineData(new[] { "....", "....", "a...", "...." }, QuarterState.LeftBottom, TakeResult.LevelCleared)]
    // The level's last cube in a quarter before the last (the last one is empty) clears the level.
    [InlineData(new[] { "..aa", "....", "....", "...." }, QuarterState.RightTop, TakeResult.LevelCleared)]
    // A quarter of one colour while another quarter still holds cubes.
    [InlineData(new[] { "b...", "....", "a...", "a..." }, QuarterState.LeftBottom, TakeResult.QuarterCleared)]
    public void The_last_cube_of_a_quarter_of_one_colour_reports_how_much_it_ends(string[] rows, QuarterState quarter, TakeResult expected)
    {
        var model = Board(rows);
        model.Enter(quarter);
        Assert.Equal(PickResult.Picked, model.Pick(0));
        var reports = TakeChosen(model);
        Assert.Equal(new TakeReport(expected, 0, 0), reports[^1]);
        Assert.All(reports.SkipLast(1), r => Assert.Equal(TakeResult.Counted, r.Result));
        Assert.Equal(-1, model.FirstColourLeft);
    }

    [Fact]
    public void Entering_a_quarter_leaves_nothing_chosen_and_an_empty_quarter_offers_no_colour()
    {
        var model = Board(
            "a...",
            "....",
            "b...",
            "....");
        model.Enter(QuarterState.LeftBottom);
        model.Pick(0);
        model.Enter(QuarterState.RightTop);
        Assert.Equal(-1, model.Chosen);
        Assert.Equal(0, model.ColoursIn(QuarterState.RightTop));
        Assert.Equal(0, model.ColoursLeft);
        Assert.Equal(PickResult.NotInQuarter, model.Pick(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => model.Enter((QuarterState)4));
    }
}
