using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>The game in windows of other shapes and on its very first frame, read back as pixels.</summary>
[Collection(RaylibCollection.Name)]
public sealed class LayoutWindowTests
{
    private static DesktopRunResult Render(int width, int height, int frames, Action<Engine>? afterStep = null, string? prefs = null,
        IResources? resources = null)
    {
        var data = Directory.CreateTempSubdirectory("tidy-layout-window-");
        try
        {
            var log = new CapturedLog();
            if (prefs is not null)
                File.WriteAllText(Path.Combine(data.FullName, JsonFileStore.FileName), prefs);
            return DesktopHost.RenderFramesToImage(
                new DesktopOptions { Width = width, Height = height, DataDirectory = data.FullName, AfterStep = afterStep },
                new EngineServices
                {
                    Log = log,
                    Store = JsonFileStore.Open(data.FullName, log),
                    Resources = resources ?? new FileResources(Fixtures.ContentFolder),
                    Random = new SeededRandom(1),
                },
                e => GameSetup.Register(e), StartupScene.Name, frames);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static int Count(RenderedImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(image.Height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(image.Width - 1, x1); x++)
            {
                if (test(image.At(x, y)))
                    n++;
            }
        }
        return n;
    }

    [WindowFact]
    public void A_landscape_window_draws_the_quarter_at_the_window_s_height_beside_the_palette()
    {
        const int width = 1280, height = 720;
        // Where the engine sees the first quarter's cubes and the palette's card, at the last step before the drawing.
        var tops = new List<Vector2>();
        Vector2 cardMin = default, cardMax = default;
        void Track(Engine e)
        {
            var level = e.Managers.Get<LevelGenerator>();
            var camera = e.MainCamera!;
            var screen = e.Pointer.ScreenSize;
            tops.Clear();
            for (int r = 0; r < level.Height / 2; r++)
            {
                for (int c = 0; c < level.Width / 2; c++)
                {
                    if (level.CubeInQuarter(QuarterState.LeftBottom, r, c) is { } cube &&
                        camera.WorldToScreen(cube.Transform.Position + new Vector3(0f, 0.47f, 0f), screen) is { } p)
                        tops.Add(new Vector2(p.X, height - p.Y));
                }
            }
            var card = e.Find("Color Panel")!.Require<UIImage>();
            var (x0, y0) = FramePixels.CanvasPixel(card.CanvasCenter - card.CanvasSize / 2f, width, height);
            var (x1, y1) = FramePixels.CanvasPixel(card.CanvasCenter + card.CanvasSize / 2f, width, height);
            (cardMin, cardMax) = (new Vector2(x0, y1), new Vector2(x1, y0));
        }
        var image = Render(width, height, frames: 150, afterStep: Track).Image!;

        Assert.NotEmpty(tops);
        float top = tops.Min(p => p.Y), bottom = tops.Max(p => p.Y);
        Assert.True(bottom - top > height / 2f, $"the quarter's cubes span {bottom - top:0} of {height} pixels");
        Assert.True(top > 0 && bottom < height, $"the quarter runs off the window: {top:0} to {bottom:0}");
        // Nothing covers it: the palette's card lies beside the quarter, and the cubes are drawn where the engine puts them.
        float left = tops.Min(p => p.X), right = tops.Max(p => p.X);
        Assert.True(cardMin.X > right, $"the palette ({cardMin.X:0}..{cardMax.X:0}) covers the quarter ({left:0}..{right:0})");
        int gray = tops.Count(p => image.At((int)p.X, (int)p.Y) is var (r, g, b, _) && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r is > 25 and < 250);
        Assert.True(gray > tops.Count * 0.7, $"{gray} of {tops.Count} cube tops drawn gray");
    }

    [WindowFact]
    public void Ten_grays_of_a_quarter_are_drawn_a_visible_step_of_lightness_apart_lightest_first()
    {
        // The first quarter of a board with ten colours a quarter, as drawn: each colour's median cube top.
        var seen = new List<(int Colour, Vector2 At)>();
        void Track(Engine e)
        {
            var level = e.Managers.Get<LevelGenerator>();
            var camera = e.MainCamera!;
            seen.Clear();
            for (int r = 0; r < level.Height / 2; r++)
            {
                for (int c = 0; c < level.Width / 2; c++)
                {
                    if (level.CubeInQuarter(QuarterState.LeftBottom, r, c) is { } cube &&
                        camera.WorldToScreen(cube.Transform.Position + new Vector3(0f, 0.47f, 0f), e.Pointer.ScreenSize) is { } p)
                        seen.Add((level.ColourIndexAt(QuarterState.LeftBottom, r, c), new Vector2(p.X, 960 - p.Y)));
                }
            }
        }
        var image = Render(540, 960, frames: 150, afterStep: Track, resources: Fixtures.Levels(Fixtures.Board(20, 20, colours: 10))).Image!;
        var drawn = seen.GroupBy(s => s.Colour).OrderBy(g => g.Key).Select(g =>
        {
            var values = g.Select(s => image.At((int)s.At.X, (int)s.At.Y)).Where(p => Math.Abs(p.R - p.B) < 10).Select(p => (float)p.G).Order().ToList();
            return (g.Key, Lightness: values.Count == 0 ? float.NaN : GrayShades.Lightness(values[values.Count / 2] / 255f));
        }).ToList();
        Assert.Equal(10, drawn.Count);
        string all = string.Join(", ", drawn.Select(d => $"{d.Key}: L* {d.Lightness:0.0}"));
        for (int i = 1; i < drawn.Count; i++)
            Assert.True(drawn[i - 1].Lightness - drawn[i].Lightness >= 6f, $"gray {i} as drawn is not a clear step darker than gray {i - 1}: {all}");
        // Near black the eye (and a screen in a lit room) loses the steps: the darkest stays clear of it.
        Assert.True(drawn[^1].Lightness >= 18f, $"the darkest gray is drawn near black: {all}");
    }

    [WindowFact]
    public void The_colour_aid_draws_its_symbol_on_the_raised_cubes_and_only_when_on()
    {
        // Four seconds into a first run the palette picks a colour by itself and its cubes rise.
        int Marked(bool aid)
        {
            var tops = new List<Vector2>();
            void Track(Engine e)
            {
                var level = e.Managers.Get<LevelGenerator>();
                var camera = e.MainCamera!;
                tops.Clear();
                for (int r = 0; r < level.Height; r++)
                {
                    for (int c = 0; c < level.Width; c++)
                    {
                        if (level.CubeAt(r, c) is { Tag: LevelGenerator.TargetTag } cube &&
                            camera.WorldToScreen(cube.Transform.Position + new Vector3(0f, 0.48f, 0f), e.Pointer.ScreenSize) is { } p)
                            tops.Add(new Vector2(p.X, 960 - p.Y));
                    }
                }
            }
            string prefs = $"{{\"Level\":1,\"Money\":0,\"LevelsCount\":16,\"FTUE\":0,\"Vibrate\":1,\"Sound\":1,\"ColourAid\":{(aid ? 1 : 0)}}}";
            var image = Render(540, 960, frames: 320, afterStep: Track, prefs: prefs).Image!;
            Assert.True(tops.Count >= 3, $"only {tops.Count} raised cubes");
            // The symbol's dark slate ink at the centre of the top face; a bare cube is a neutral gray there, the hose a brighter blue.
            return tops.Count(p => image.At((int)p.X, (int)p.Y) is var (r, g, b, _) && r < 110 && b - r > 12 && g - r < 12) * 100 / tops.Count;
        }
        int on = Marked(aid: true), off = Marked(aid: false);
        Assert.True(on >= 80, $"{on}% of the raised cubes show their symbol");
        Assert.True(off <= 5, $"{off}% of the raised cubes show a symbol with the aid off");
    }

    [WindowFact]
    public void The_first_five_frames_of_a_first_run_show_the_board_as_it_stands_with_no_dark_silhouette_of_the_picture()
    {
        // Each cube's top-face middle in each of the first frames: a first-time player starts at once, so
        // the cubes stand full size from the start, never a dark plate with cubes popping out of it.
        var drawn = new List<(long Frame, int Tops, int Dark)>();
        int frames = 0;
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = 540,
                Height = 960,
                DataDirectory = data.Path,
                // Asked once for each frame drawn: the first five are read.
                ReadFrameWhen = _ => ++frames <= 5,
                FrameRead = (e, image) =>
                {
                    var level = e.Managers.Get<LevelGenerator>();
                    int tops = 0, dark = 0;
                    for (int r = 0; r < level.Height; r++)
                    {
                        for (int c = 0; c < level.Width; c++)
                        {
                            if (level.CubeAt(r, c) is not { } cube)
                                continue;
                            // Where a full-size cube's top would be: a shrunken one leaves the board's plate showing there.
                            var (x, y) = FramePixels.Project(e, cube.Transform.Parent!.TransformPoint(cube.Transform.LocalPosition + new Vector3(0f, 0.47f, 0f)), 960);
                            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                                continue;
                            tops++;
                            var (pr, pg, pb, _) = image.At(x, y);
                            dark += pr < 70 && pg < 72 && pb < 82 && pb - pr >= 5 ? 1 : 0;
                        }
                    }
                    drawn.Add((e.Clock.Frame, tops, dark));
                },
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder), Random = new SeededRandom(1) },
            e => GameSetup.Register(e), StartupScene.Name, frames: 6);

        string all = string.Join("; ", drawn.Select(d => $"frame {d.Frame}: {d.Dark} of {d.Tops} cube tops dark"));
        Assert.True(drawn.Count == 5 && drawn.All(d => d.Tops > 50), all);
        Assert.True(drawn.All(d => d.Dark * 50 <= d.Tops), all);
    }

    [WindowFact]
    public void The_first_drawn_frame_of_a_first_run_is_the_level_as_it_starts_with_no_start_button()
    {
        // A first-time player starts at once: the START button is never shown, not even for a frame.
        var run = Render(540, 960, frames: 1);
        var image = run.Image!;
        var (sx0, sy0) = FramePixels.CanvasPixel(new Vector2(-280f, -535f), 540, 960);
        var (sx1, sy1) = FramePixels.CanvasPixel(new Vector2(280f, -705f), 540, 960);
        int orange = Count(image, sx0, sy0, sx1, sy1, p => p.R > 220 && p.G is > 100 and < 175 && p.B < 90);
        Assert.True(orange == 0, $"{orange} orange pixels where the START button would be");
        // What is drawn is the level scene with its first frame run: "Level 1" in dark ink at the top.
        var (lx0, ly0) = FramePixels.CanvasPixel(new Vector2(-260f, 910f), 540, 960);
        var (lx1, ly1) = FramePixels.CanvasPixel(new Vector2(260f, 810f), 540, 960);
        int ink = Count(image, lx0, ly0, lx1, ly1, p => p.R < 90 && p.G < 90 && p.B < 120);
        Assert.True(ink > 150, $"{ink} ink pixels in the level text");
    }
}
