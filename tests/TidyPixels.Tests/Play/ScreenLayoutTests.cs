/*
 * Checks where panels, hints and the camera put things in windows of different shapes. Play starts
 * a board in a FixedScreen of a given size, and QuarterTops projects the first quarter's cubes
 * through the camera onto the canvas, so cubes and panels can be compared in the same units. One
 * test tries each board in each window; the other changes the screen's size during play and
 * expects the portrait positions back.
 */
using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Keeps the screen beside the game so a test can resize it in play; disposing the run disposes
    /// the game.
    /// </summary>
    private sealed record Run(TestGame Game, FixedScreen Screen) : IDisposable
    {
        public void Dispose() => Game.Dispose();
    }

    // A first run starts at once: two and a half seconds in, the first quarter is framed and its hint is up.
    private static Run Play(int boardWidth, int boardHeight, int width, int height)
    {
        var screen = new FixedScreen(width, height);
        var store = new MemoryStore();
        var game = TestGame.Start(Fixtures.Levels(Fixtures.Board(boardWidth, boardHeight, colours: 10)), startup: false, level: 1, store: store,
            screen: screen);
        game.Run(2.5);
        return new Run(game, screen);
    }

    /// <summary>The canvas points of the first quarter's cube tops, as the camera sees them.</summary>
    private static List<Vector2> QuarterTops(Run run)
    {
        var level = run.Game.Get<LevelGenerator>();
        var camera = run.Game.Engine.MainCamera!;
        var screen = new Vector2(run.Screen.Width, run.Screen.Height);
        var tops = new List<Vector2>();
        // Halves are rounded up, so a board 31 wide and 21 high has a first quarter of 16 columns
        // and 11 rows.
        for (int r = 0; r < (level.Height + 1) / 2; r++)
        {
            for (int c = 0; c < (level.Width + 1) / 2; c++)
            {
                // Places without a cube, and points the camera cannot project, are left out of the
                // list.
                if (level.CubeInQuarter(QuarterState.LeftBottom, r, c) is { } cube &&
                    camera.WorldToScreen(cube.Transform.Position + new Vector3(0f, 0.47f, 0f), screen) is { } p)
                    tops.Add(Canvas.ScreenToCanvas(p, screen));
            }
        }
        return tops;
    }

    public static TheoryData<int, int, int, int> Shapes()
    {
        // Three boards in four windows make twelve cases: one portrait, two wide and one square
        // window for each board.
        var data = new TheoryData<int, int, int, int>();
        foreach (var (w, h) in new[] { (16, 16), (31, 21), (64, 64) })
        {
            foreach (var (sw, sh) in new[] { (540, 960), (1280, 720), (900, 500), (480, 480) })
                data.Add(w, h, sw, sh);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_panel_or_hint_lies_over_the_quarter_and_a_wide_window_gives_it_the_height(int boardWidth, int boardHeight, int width, int height)
    {
        using var run = Play(boardWidth, boardHeight, width, height);
        var tops = QuarterTops(run);
        // With no tops the overlap count would be 0 for each panel and pass without testing
        // anything.
        Assert.NotEmpty(tops);
        var screen = new Vector2(width, height);
        // Portrait keeps its framing, the palette and the pad under the board; landscape puts every panel beside the quarter.
        var panels = width >= height
            ? new[] { "Color Panel", "Hint Choose Color", "Money Panel", "Progress Panel", "Move Pad Look" }
            : new[] { "Hint Choose Color", "Money Panel", "Progress Panel" };
        foreach (var name in panels)
        {
            var panel = run.Game.Engine.Find(name)!.Require<UIImage>();
            Assert.True(panel.GameObject.ActiveInHierarchy, $"{name} is not shown");
            int under = tops.Count(panel.Contains);
            Assert.True(under == 0, $"{name} covers {under} of the quarter's {tops.Count} cubes");
        }
        var extent = Canvas.ExtentFor(screen);
        // Every text shown is at least 14 pixels tall, down to a 480 x 480 window.
        foreach (var text in run.Game.Engine.FindAll<UIText>().Where(t => t.GameObject.ActiveInHierarchy && t.Text.Length > 0))
        {
            // Font size times the text's world scale gives canvas units, and the canvas scale
            // turns those into pixels. The sign of the scale is dropped, as a mirrored text is
            // just as tall.
            float pixels = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * Canvas.ScaleFor(screen);
            Assert.True(pixels >= 14f, $"'{text.Text}' ({text.GameObject.Name}) is {pixels:0.0} px tall");
        }
        // A square window counts as landscape here, so 480 x 480 must show the whole quarter too.
        if (width >= height)
            Assert.All(tops, p => Assert.True(Canvas.IsOnCanvas(p, screen), $"a cube at {p} is off the screen ({extent})"));
        if (width >= 1.5f * height)
        {
            // The quarter fills the middle between the columns: at the window's height (the tube's room over
            // the far rows kept), or at the middle's width when it is wide.
            float middle = extent.X - 2f * ScreenLayout.ColumnWidth;
            // Tall is the share of the canvas height, wide the share of the width left between the
            // two columns. Either may pass the 0.6 limit, since a wide board can run out of width
            // first; a square board must also fill over half the height.
            float tall = Span(tops) / extent.Y, wide = (tops.Max(p => p.X) - tops.Min(p => p.X)) / middle;
            Assert.True(Math.Max(tall, wide) > 0.6f, $"the quarter fills {tall:P0} of the height and {wide:P0} of the middle");
            if (boardWidth == boardHeight)
                Assert.True(tall > 0.5f, $"a square quarter fills only {tall:P0} of the height");
        }
    }

    [Fact]
    public void A_window_turned_landscape_and_back_mid_quarter_gets_the_portrait_layout_and_framing_back()
    {
        using var run = Play(31, 21, 540, 960);
        var engine = run.Game.Engine;
        string[] names = { "Level Slot", "Money Slot", "Progress Slot", "Palette Slot", "Hint Slot", "Move Pad", "Move Pad Look", "Color Button 0" };
        Vector3[] Positions() => names.Select(n => engine.Find(n)!.Transform.Position).ToArray();
        var portrait = Positions();
        // A Vector3 is copied by value, so this keeps the portrait station while the layout
        // changes below.
        var station = run.Game.Get<CameraControl>().Station(CameraStates.LeftBottom).Transform.Position;
        float portraitSpan = Span(QuarterTops(run));

        (run.Screen.Width, run.Screen.Height) = (1280, 720);
        run.Game.Run(1.5);
        Assert.True(run.Game.Get<ScreenLayout>().Landscape);
        Assert.NotEqual(portrait, Positions());
        var tops = QuarterTops(run);
        // The factor is 1.5 times 1080 / 1920, about 0.84: a portrait span of 800 canvas units
        // needs more than 675 in landscape.
        Assert.True(Span(tops) > 1.5f * portraitSpan * 1080f / 1920f, $"landscape: the quarter spans {Span(tops):0} canvas units, {portraitSpan:0} in portrait");
        // The palette stands in rows of three at the right.
        var buttons = run.Game.Get<UI>().ColorButtons;
        Assert.Equal(buttons[0].Transform.Position.Y, buttons[2].Transform.Position.Y, 3);
        // Button 3 opens the second row, so it must stand clearly lower than button 0, not just
        // differ by rounding.
        Assert.True(buttons[3].Transform.Position.Y < buttons[0].Transform.Position.Y - 150f);
        Assert.True(buttons[0].Transform.Position.X > 500f);

        (run.Screen.Width, run.Screen.Height) = (540, 960);
        run.Game.Run(1.5);
        Assert.False(run.Game.Get<ScreenLayout>().Landscape);
        var back = Positions();
        for (int i = 0; i < names.Length; i++)
            Assert.True(Vector3.Distance(portrait[i], back[i]) < 1e-3f, $"{names[i]}: {back[i]} after the turn, {portrait[i]} before");
        // The stored station and the live camera are checked separately, because a restored
        // station does not prove that the camera has returned to it.
        Assert.True(Vector3.Distance(station, run.Game.Get<CameraControl>().Station(CameraStates.LeftBottom).Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(station, engine.MainCamera!.Transform.Position) < 1e-3f, "the camera is not back at the portrait station");
    }

    /// <summary>
    /// Max and Min throw on an empty list, so a quarter with no visible cubes fails the test.
    /// </summary>
    private static float Span(List<Vector2> points) => points.Max(p => p.Y) - points.Min(p => p.Y);
}
