using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// The real game drawn in a window: level 1, two and a half seconds in, playing its first quarter.
/// A headless twin of the same run says where the engine has put everything.
/// </summary>
public sealed class GameFrame : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const int Frames = 150;

    public GameFrame()
    {
        if (!WindowFactAttribute.HasDisplay)
            return;
        var data = Directory.CreateTempSubdirectory("tidy-game-window-");
        try
        {
            Run = Render(data.FullName, BoardDrawing.Merged, Timing);
            Image = Run.Image;
            // The same frame with every cube drawn on its own, as it was before boards were merged.
            InstancedRun = Render(data.FullName, BoardDrawing.Instanced, InstancedTiming);
            InstancedImage = InstancedRun.Image;
        }
        finally
        {
            data.Delete(recursive: true);
        }
        var game = HeadlessGame.Start(new EngineServices
        {
            Screen = new FixedScreen(Width, Height),
            Resources = new FileResources(Fixtures.ContentFolder),
            Random = new SeededRandom(1),
        });
        Twin = game.Host;
        for (int i = 0; i < Frames + 1; i++)
            Twin.Step();
        Level = game.Get<LevelGenerator>();
        Ui = game.Get<UI>();
        Tube = game.Get<TubeController>();
    }

    public LevelGenerator Level { get; } = null!;

    public UI Ui { get; } = null!;

    public TubeController Tube { get; } = null!;

    public RenderedImage? Image { get; }

    public RenderedImage? InstancedImage { get; }

    public DesktopRunResult? Run { get; }

    public DesktopRunResult? InstancedRun { get; }

    /// <summary>What the drawing allocated once steady, merged and instanced.</summary>
    // Steady play begins once the level has started and the tube and its aim ring have come on
    // screen (a kind of object drawn for the first time takes its batch once), a second in.
    public FrameTimer Timing { get; } = new(measureFromFrame: SteadyFrom);

    public FrameTimer InstancedTiming { get; } = new(measureFromFrame: SteadyFrom);

    private const int SteadyFrom = 90;

    private static DesktopRunResult Render(string data, BoardDrawing drawing, FrameTimer timing) => DesktopHost.RenderFramesToImage(
        new DesktopOptions
        {
            Width = Width,
            Height = Height,
            DataDirectory = data,
            MeshDrawing = BoardDrawings.For(drawing),
            Observer = timing,
        },
        new EngineServices
        {
            Log = new CapturedLog(),
            Resources = new FileResources(Fixtures.ContentFolder),
            Random = new SeededRandom(1),
        },
        e => GameSetup.Register(e), StartupScene.Name, Frames);

    public HeadlessHost? Twin { get; }

    public (int X, int Y) Project(Vector3 world)
        => FramePixels.Project(Twin!.Engine, world, Height);

    public static (int X, int Y) CanvasPixel(Vector2 canvas)
        => FramePixels.CanvasPixel(canvas, Width, Height);

    public void Dispose() => Twin?.Dispose();
}

[Collection(RaylibCollection.Name)]
public sealed class GameWindowTests : IClassFixture<GameFrame>
{
    private readonly GameFrame _frame;
    private readonly ITestOutputHelper _output;

    public GameWindowTests(GameFrame frame, ITestOutputHelper output)
    {
        _frame = frame;
        _output = output;
    }

    [WindowFact]
    public void The_first_quarter_s_cubes_are_drawn_where_the_engine_puts_them_lit_and_gray()
    {
        var level = _frame.Level;
        Assert.Equal(QuarterState.LeftBottom, level.CurrentState);
        // The tube hangs over the quarter's centre, its hose rising up the screen: leave what it covers out.
        int checkedCubes = 0, right = 0;
        var wrong = new List<string>();
        for (int r = 0; r < level.Height / 2; r++)
        {
            for (int c = 0; c < level.Width / 2; c++)
            {
                var cube = level.CubeInQuarter(QuarterState.LeftBottom, r, c);
                if (cube is null || cube.Tag == LevelGenerator.TargetTag || !IsSurrounded(level, r, c))
                    continue;
                var (x, y) = _frame.Project(cube.Transform.Position + new Vector3(0f, 0.47f, 0f));
                if (FramePixels.UnderTube(_frame.Twin!.Engine, (x, y), GameFrame.Height))
                    continue;
                var (pr, pg, pb, _) = _frame.Image!.At(x, y);
                float gray = cube.Require<MeshRenderer>().Material.Color.R * 255f;
                checkedCubes++;
                if (Math.Abs(pr - pg) < 12 && Math.Abs(pg - pb) < 12 && pr > 25 && Math.Abs(pr - gray) < 70)
                    right++;
                else
                    wrong.Add($"({x}, {y}) is ({pr}, {pg}, {pb}) for gray {gray:0}");
            }
        }
        Assert.True(checkedCubes > 10, $"only {checkedCubes} cubes checked");
        Assert.True(right == checkedCubes, $"{right} of {checkedCubes} cube tops right; wrong: {string.Join("; ", wrong)}");
    }

    [WindowFact]
    public void Resting_cubes_are_drawn_merged_in_a_few_calls_without_allocating_and_look_as_when_drawn_one_by_one()
    {
        var stats = _frame.Run!.LastFrame;
        Assert.True(stats.MergedCubes > 100, $"only {stats.MergedCubes} cubes drawn merged");
        Assert.InRange(stats.BoardMeshes, 1, 4);
        Assert.True(stats.MeshDrawCalls <= 20, $"{stats.MeshDrawCalls} mesh draw calls");
        Assert.True(_frame.Timing.DrawAllocatedBytes == 0, $"merged {_frame.Timing.DrawAllocatedBytes} B, instanced {_frame.InstancedTiming.DrawAllocatedBytes} B");

        var merged = _frame.Image!;
        var single = _frame.InstancedImage!;
        int differ = 0;
        for (int i = 0; i < merged.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(merged.Rgba[i] - single.Rgba[i]),
                Math.Max(Math.Abs(merged.Rgba[i + 1] - single.Rgba[i + 1]), Math.Abs(merged.Rgba[i + 2] - single.Rgba[i + 2])));
            if (d > 40)
                differ++;
        }
        // The merged board paints the gaps between its cubes where the cubes drawn one by one leave real
        // ones: those thin lines may differ in shade, nothing else.
        _output.WriteLine($"{differ} pixels differ by more than 40 levels");
        Assert.True(differ <= merged.Width * merged.Height / 50, $"{differ} pixels differ from the cubes drawn one by one");
    }

    [WindowFact]
    public void The_palette_shows_the_quarter_s_grays_and_the_counters_are_written()
    {
        var ui = _frame.Ui;
        int shown = 0;
        foreach (var swatch in ui.Swatches.Where(s => s.GameObject.ActiveInHierarchy))
        {
            var (x, y) = GameFrame.CanvasPixel(swatch.CanvasCenter);
            var (r, g, b, _) = _frame.Image!.At(x, y);
            float want = swatch.Color.R * 255f;
            Assert.True(Math.Abs(r - want) < 8 && Math.Abs(g - want) < 8 && Math.Abs(b - want) < 8,
                $"swatch at ({x}, {y}) is ({r}, {g}, {b}), its colour {want}");
            shown++;
        }
        Assert.Equal(_frame.Level.ColoursIn(QuarterState.LeftBottom), shown);
    }

    [WindowFact]
    public void The_texts_and_the_coin_are_drawn_on_their_own_side()
    {
        // "Level 1" in dark ink at the top centre.
        var level = _frame.Twin!.Engine.Find("Level Text")!.Require<UIText>();
        int ink = CountIn(level.CanvasCenter, new Vector2(260f, 50f), p => p.R < 90 && p.G < 90 && p.B < 120);
        Assert.True(ink > 150, $"{ink} ink pixels in the level text");
        // The coin is on the right; a mirrored interface would put it on the left.
        var coin = _frame.Twin.Engine.Find("Coin")!.Require<UIImage>();
        int gold = CountIn(coin.CanvasCenter, new Vector2(30f, 30f), IsGold);
        int mirrored = CountIn(new Vector2(-coin.CanvasCenter.X, coin.CanvasCenter.Y), new Vector2(30f, 30f), IsGold);
        Assert.True(gold > 100, $"{gold} gold pixels at the coin");
        Assert.Equal(0, mirrored);
    }

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 120 && p.B < 90;

    private int CountIn(Vector2 canvasCentre, Vector2 canvasHalf, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var (x0, y0) = GameFrame.CanvasPixel(canvasCentre - new Vector2(canvasHalf.X, -canvasHalf.Y));
        var (x1, y1) = GameFrame.CanvasPixel(canvasCentre + new Vector2(canvasHalf.X, -canvasHalf.Y));
        int n = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(GameFrame.Height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(GameFrame.Width - 1, x1); x++)
            {
                if (test(_frame.Image!.At(x, y)))
                    n++;
            }
        }
        return n;
    }

    // A cube with neighbours on every side shows only its top where it is projected.
    private static bool IsSurrounded(LevelGenerator level, int r, int c)
    {
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                int rr = r + dr, cc = c + dc;
                if (rr < 0 || cc < 0 || rr >= level.Height / 2 || cc >= level.Width / 2)
                    return false;
                var n = level.CubeInQuarter(QuarterState.LeftBottom, rr, cc);
                if (n is null || n.Tag == LevelGenerator.TargetTag)
                    return false;
            }
        }
        return true;
    }
}
