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
    private static DesktopRunResult Render(int width, int height, int frames, Action<Engine>? afterStep = null, string? prefs = null)
    {
        var data = Directory.CreateTempSubdirectory("tidy-layout-window-");
        try
        {
            if (prefs is not null)
                File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), prefs);
            return DesktopHost.RenderFramesToImage(
                new DesktopOptions { Width = width, Height = height, DataDirectory = data.FullName, AfterStep = afterStep },
                new EngineServices
                {
                    Log = new CapturedLog(),
                    Resources = new FileResources(Fixtures.ContentFolder),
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
