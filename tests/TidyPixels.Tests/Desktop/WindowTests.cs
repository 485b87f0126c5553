using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>Draws the demo scene once in a real window and keeps the frame and the engine's own projection of it.</summary>
public sealed class DemoFrame : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const int BoardSize = 16;

    private readonly HeadlessHost? _projection;

    public DemoFrame()
    {
        if (!WindowFactAttribute.HasDisplay)
            return;
        var data = Directory.CreateTempSubdirectory("tidy-window-");
        try
        {
            var result = DesktopHost.RenderFramesToImage(
                new DesktopOptions { Width = Width, Height = Height, DataDirectory = data.FullName, Observer = Timing },
                new EngineServices { Log = Log },
                e => DemoScene.Register(e, BoardSize), DemoScene.Name, frames: 30);
            Image = result.Image;
            Stats = result.LastFrame;
        }
        finally
        {
            data.Delete(recursive: true);
        }
        // The same scene without a window: where the engine says things are on a screen of this size.
        _projection = new HeadlessHost(new EngineServices { Screen = new FixedScreen(Width, Height) });
        DemoScene.Register(_projection.Engine, BoardSize);
        _projection.Start(DemoScene.Name);
        _projection.Step();
    }

    public CapturedLog Log { get; } = new();

    /// <summary>Null when no display is available.</summary>
    public RenderedImage? Image { get; }

    public FrameStats? Stats { get; }

    /// <summary>What the drawing allocated once steady.</summary>
    public FrameTimer Timing { get; } = new();

    /// <summary>The pixel (from the top-left) at which the engine's camera sees a scene point.</summary>
    public (int X, int Y) Project(Vector3 world)
        => FramePixels.Project(_projection!.Engine, world, Height);

    /// <summary>The pixel (from the top-left) of a reference-canvas point, by the canvas's letterbox rule.</summary>
    public static (int X, int Y) CanvasPixel(Vector2 canvas)
        => FramePixels.CanvasPixel(canvas, Width, Height);

    public void Dispose() => _projection?.Dispose();
}

[Collection(RaylibCollection.Name)]
public sealed class WindowTests : IClassFixture<DemoFrame>
{
    private readonly DemoFrame _frame;

    public WindowTests(DemoFrame frame) => _frame = frame;

    [WindowFact]
    public void Window_draws_the_board_in_a_handful_of_calls()
    {
        var stats = _frame.Stats!;
        // Four grays, the red cube, the markers, the pipe and the nozzle: one instanced draw each.
        Assert.Equal(8, stats.MeshDrawCalls);
        Assert.True(stats.MeshInstances > 150, $"only {stats.MeshInstances} mesh instances drawn");
        Assert.Equal(1, stats.Sprites);
        Assert.True(stats.ParticleEffects >= 3, $"{stats.ParticleEffects} particle effects drawn");
        // Steady frames draw without allocating.
        Assert.True(_frame.Timing.SteadyFrames >= 15, $"{_frame.Timing.SteadyFrames} steady frames");
        Assert.Equal(0, _frame.Timing.DrawAllocatedBytes);
        // The drawing thread's time is put down part by part, afresh each frame: the parts add up to a
        // frame's drawing, not to all the frames' so far, and the swap is among them.
        double parts = 0;
        for (int p = 0; p < FrameStats.PhaseCount; p++)
            parts += _frame.Timing.MedianPhaseMs((DrawPhase)p);
        Assert.InRange(parts, 0.001, 2 * _frame.Timing.MedianDrawMs + 1);
        Assert.True(_frame.Timing.MedianPhaseMs(DrawPhase.Swap) > 0, "no time put down to the swap");
    }

    [WindowFact]
    public void Window_sends_the_whole_interface_in_two_draw_calls_and_shows_its_icon_the_right_way_round()
    {
        var stats = _frame.Stats!;
        // Rounded panels, bold and regular text (Cyrillic among it) and the picture icon alternate in
        // the interface: the opaque panels go in one draw, and the rest share one texture, so one
        // more draw sends them all.
        Assert.True(stats.UiElements >= 20, $"only {stats.UiElements} interface elements drawn");
        Assert.Equal(2, stats.InterfaceDrawCalls);
        // The icon (the level's picture, filled from the bottom up to half) comes from its place in that
        // texture: blue bottom left, green bottom right, and nothing of the top half's yellow and pink.
        var image = _frame.Image!;
        int Count(float left, float bottom, Func<(byte R, byte G, byte B, byte A), bool> match)
        {
            int n = 0;
            for (float cy = bottom + 4f; cy < bottom + 44f; cy += 4f)
            {
                for (float cx = left + 4f; cx < left + 44f; cx += 4f)
                {
                    var (x, y) = DemoFrame.CanvasPixel(new Vector2(cx, cy));
                    if (match(image.At(x, y)))
                        n++;
                }
            }
            return n;
        }
        static bool Blue((byte R, byte G, byte B, byte A) p) => p.B > p.R + 60 && p.B > p.G + 30;
        static bool Green((byte R, byte G, byte B, byte A) p) => p.G > p.R + 40 && p.G > p.B + 40;
        static bool Warm((byte R, byte G, byte B, byte A) p) => p.R > p.B + 80;
        Assert.True(Count(392f, 822f, Blue) >= 20, "the icon's bottom left is not blue");
        Assert.True(Count(440f, 822f, Green) >= 20, "the icon's bottom right is not green");
        Assert.Equal(0, Count(392f, 870f, Warm) + Count(440f, 870f, Warm));
    }

    [WindowFact]
    public void Window_shows_the_plus_x_side_of_the_board_on_the_right_where_the_engine_projects_it()
    {
        var (row, column) = DemoScene.RedCube(DemoFrame.BoardSize);
        var top = DemoScene.CubePosition(DemoFrame.BoardSize, row, column) + new Vector3(0f, 0.5f, 0f);
        var (x, y) = _frame.Project(top);
        Assert.True(x > DemoFrame.Width / 2 + 100, $"the +x edge of the board projects to x = {x}");
        int here = CountAround(x, y, IsRed);
        int mirrored = CountAround(DemoFrame.Width - 1 - x, y, IsRed);
        Assert.True(here >= 20, $"{here} red pixels around ({x}, {y}) where the red cube should be");
        Assert.Equal(0, mirrored);
    }

    [WindowFact]
    public void Window_lights_cube_tops_brighter_than_their_fronts()
    {
        var (row, column) = DemoScene.FrontCube(DemoFrame.BoardSize);
        var centre = DemoScene.CubePosition(DemoFrame.BoardSize, row, column);
        var (tx, ty) = _frame.Project(centre + new Vector3(0f, 0.5f, 0f));
        var (fx, fy) = _frame.Project(centre + new Vector3(0f, 0f, -0.5f));
        float topLight = Brightness(_frame.Image!.At(tx, ty));
        float frontLight = Brightness(_frame.Image.At(fx, fy));
        Assert.True(frontLight > 40, $"front face at ({fx}, {fy}) is black ({frontLight})");
        Assert.True(topLight > frontLight + 20, $"top {topLight} at ({tx}, {ty}) is not lighter than front {frontLight} at ({fx}, {fy})");
        Assert.NotEqual(Background(), Rgb(_frame.Image.At(tx, ty)));
    }

    [WindowFact]
    public void Window_shows_the_picture_the_right_way_round_under_the_cleared_quarter()
    {
        // The picture's left-bottom quarter is blue; a flip would show its yellow, pink or green quarter here.
        var (x, y) = _frame.Project(DemoScene.ClearedQuarterCentre(DemoFrame.BoardSize));
        var (r, g, b, _) = _frame.Image!.At(x, y);
        Assert.True(b > r + 60 && b > g + 30, $"picture at ({x}, {y}) is ({r}, {g}, {b}), not blue");
    }

    [WindowFact]
    public void Window_clears_to_the_camera_background()
    {
        // Left of the board, between the progress bar and the palette: nothing but the background.
        var (x, y) = DemoFrame.CanvasPixel(new Vector2(-500f, 400f));
        var (r, g, b, _) = _frame.Image!.At(x, y);
        var (er, eg, eb) = Background();
        Assert.True(Math.Abs(r - er) <= 3 && Math.Abs(g - eg) <= 3 && Math.Abs(b - eb) <= 3,
            $"({x}, {y}) is ({r}, {g}, {b}), expected the background ({er}, {eg}, {eb})");
    }

    [WindowFact]
    public void Window_draws_the_interface_where_the_canvas_places_it()
    {
        var button = DemoScene.ButtonCentre;
        var half = DemoScene.ButtonSize * 0.5f;
        AssertColour(button + new Vector2(-half.X + 80f, 0f), DemoScene.ButtonColor, "inside the button, left of its label");
        AssertColour(button + new Vector2(half.X - 80f, -half.Y + 25f), DemoScene.ButtonColor, "inside the button, low right");
        AssertNotColour(button + new Vector2(-half.X - 12f, 0f), DemoScene.ButtonColor, "left of the button");
        AssertNotColour(button + new Vector2(0f, half.Y + 12f), DemoScene.ButtonColor, "above the button");
        // Rounded corners: the very corner of the rectangle is not filled.
        AssertNotColour(button + new Vector2(-half.X + 3f, half.Y - 3f), DemoScene.ButtonColor, "the button's rounded corner");

        var bar = DemoScene.BarCentre;
        float left = bar.X - DemoScene.BarSize.X * 0.5f;
        AssertColour(new Vector2(left + DemoScene.BarSize.X * DemoScene.BarFill * 0.5f, bar.Y), DemoScene.FillColor, "the filled part of the bar");
        AssertNotColour(new Vector2(left + DemoScene.BarSize.X * (DemoScene.BarFill + 1f) * 0.5f, bar.Y), DemoScene.FillColor, "the empty part of the bar");
    }

    private void AssertColour(Vector2 canvas, Color expected, string where)
    {
        var (x, y) = DemoFrame.CanvasPixel(canvas);
        var (r, g, b, _) = _frame.Image!.At(x, y);
        var e = Bytes(expected);
        Assert.True(Math.Abs(r - e.R) <= 6 && Math.Abs(g - e.G) <= 6 && Math.Abs(b - e.B) <= 6,
            $"{where}: ({x}, {y}) is ({r}, {g}, {b}), expected ({e.R}, {e.G}, {e.B})");
    }

    private void AssertNotColour(Vector2 canvas, Color unexpected, string where)
    {
        var (x, y) = DemoFrame.CanvasPixel(canvas);
        var (r, g, b, _) = _frame.Image!.At(x, y);
        var e = Bytes(unexpected);
        Assert.False(Math.Abs(r - e.R) <= 20 && Math.Abs(g - e.G) <= 20 && Math.Abs(b - e.B) <= 20,
            $"{where}: ({x}, {y}) is ({r}, {g}, {b}), the colour that belongs inside");
    }

    private int CountAround(int cx, int cy, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = cy - 4; y <= cy + 4; y++)
        {
            for (int x = cx - 4; x <= cx + 4; x++)
            {
                if (x >= 0 && y >= 0 && x < DemoFrame.Width && y < DemoFrame.Height && match(_frame.Image!.At(x, y)))
                    count++;
            }
        }
        return count;
    }

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 100 && p.B < 100;

    private static float Brightness((byte R, byte G, byte B, byte A) p) => (p.R + p.G + p.B) / 3f;

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static (int R, int G, int B) Background() => Bytes(DemoScene.Background);

    private static (int R, int G, int B) Bytes(Color c) =>
        ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));
}
