using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>The window changing size under the pause panel: the panel and the level behind it are laid out again at once.</summary>
[Collection(RaylibCollection.Name)]
public sealed class ResizeWindowTests
{
    // A first run plays at once; the panel opens in play, then the window turns landscape, then full screen.
    private const int Open = 280, Resize = 290, Landscape = 330, FullScreen = 340, Full = 380;

    private static readonly string[] Watched = { "Pause Title", "Pause Quit Button", "Level Text", "Color Panel" };

    [WindowFact]
    public void The_open_pause_panel_and_the_level_under_it_fit_the_window_after_a_resize_and_after_full_screen()
    {
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        var seen = new Dictionary<long, List<string>>();
        var landscapeView = false;

        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = 540,
                Height = 960,
                DataDirectory = data.Path,
                BeforeStep = e =>
                {
                    if (e.Clock.Frame == Open)
                        CurrentEngine.Within(e, () => PausePanel.Instance.Open());
                    else if (e.Clock.Frame == FullScreen)
                        e.Window.SetFullScreen(true);
                },
                ResizeWindow = e => e.Clock.Frame == Resize ? (1000, 600) : null,
                ReadFrameWhen = e => e.Clock.Frame is Landscape or Full,
                FrameRead = (e, image) =>
                {
                    if (e.Clock.Frame == Landscape)
                        landscapeView = e.Managers.Get<CameraControl>().View.Landscape;
                    seen[e.Clock.Frame] = Watched.Select(name => Check(e, image, name)).Where(p => p is not null).Select(p => p!).ToList();
                },
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: Full + 1);

        Assert.Equal(new long[] { Landscape, Full }, seen.Keys.Order());
        foreach (var (frame, problems) in seen)
            Assert.True(problems.Count == 0, $"frame {frame}: " + string.Join("; ", problems));
        Assert.True(landscapeView, "the quarter's camera still frames a portrait screen behind the panel");
    }

    /// <summary>What is wrong with the element drawn in this frame: outside the window, or not drawn where the engine puts it.</summary>
    private static string? Check(Engine e, RenderedImage image, string name)
    {
        var element = e.Find(name)?.GetComponent<UIElement>();
        if (element is null || !element.GameObject.ActiveInHierarchy)
            return $"{name} is not shown";
        var (x0, y0) = FramePixels.CanvasPixel(element.CanvasCenter + new Vector2(-element.CanvasSize.X, element.CanvasSize.Y) / 2f, image.Width, image.Height);
        var (x1, y1) = FramePixels.CanvasPixel(element.CanvasCenter + new Vector2(element.CanvasSize.X, -element.CanvasSize.Y) / 2f, image.Width, image.Height);
        if (x0 < 0 || y0 < 0 || x1 > image.Width || y1 > image.Height)
            return $"{name} at ({x0},{y0})..({x1},{y1}) runs off the {image.Width} x {image.Height} window";
        // The level lies dimmed under the panel; the panel's own words are drawn where the engine puts them:
        // dark ink on the card (the title), white on a button (QUIT).
        if (!name.StartsWith("Pause", StringComparison.Ordinal))
            return null;
        int dark = 0, light = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = image.At(x, y);
                n++;
                dark += p.R < 90 && p.G < 90 && p.B < 120 ? 1 : 0;
                light += p.R > 240 && p.G > 240 && p.B > 240 ? 1 : 0;
            }
        }
        return dark * 50 >= n || light * 40 >= n ? null : $"{name} is not drawn at ({x0},{y0})..({x1},{y1}): {dark} dark, {light} white of {n} pixels";
    }
}
