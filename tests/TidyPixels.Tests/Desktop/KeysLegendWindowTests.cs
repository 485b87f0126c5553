using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>The keys' legend as drawn, wherever a player meets it: under START, by the first hint, on the pause panel.</summary>
[Collection(RaylibCollection.Name)]
public sealed class KeysLegendWindowTests(ITestOutputHelper output)
{
    /// <summary>The capitals of 14-pixel text, in pixels: the least a player reads without effort.</summary>
    private const int MinCapitalPixels = 10;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    public void The_legend_is_drawn_readably_and_whole_under_start_by_the_first_hint_and_on_the_pause_panel(int width, int height)
    {
        var problems = new List<string>();
        var measured = new List<string>();
        void Measure(Engine e, RenderedImage image, string name)
        {
            var text = e.Find(name)?.GetComponent<UIText>();
            if (text is null || !text.GameObject.ActiveInHierarchy)
            {
                problems.Add($"{name} is not shown");
                return;
            }
            if (!text.Text.Contains("Esc", StringComparison.Ordinal) || !text.Text.Contains("stick", StringComparison.Ordinal))
                problems.Add($"{name} leaves out Esc or the stick: \"{text.Text}\"");
            var (line, capital, ink) = Ink(image, text);
            measured.Add($"{name}: line {line} px, capital {capital} px");
            if (capital < MinCapitalPixels)
                problems.Add($"{name}: its capitals are {capital} px high (its last line {line} px)");
            // Whole: the box inside the window, and no glyph running into its edge, where it would be cut.
            var half = text.CanvasSize / 2f;
            var (x0, y0) = FramePixels.CanvasPixel(text.CanvasCenter + new Vector2(-half.X, half.Y), image.Width, image.Height);
            var (x1, y1) = FramePixels.CanvasPixel(text.CanvasCenter + new Vector2(half.X, -half.Y), image.Width, image.Height);
            if (x0 < 0 || y0 < 0 || x1 > image.Width || y1 > image.Height)
                problems.Add($"{name}: its box ({x0},{y0})..({x1},{y1}) runs off the window");
            else if (ink.Left <= x0 + 1 || ink.Right >= x1 - 2 || ink.Top <= y0 + 1 || ink.Bottom >= y1 - 2)
                problems.Add($"{name}: drawn to its box's edge at {ink}, the box ({x0},{y0})..({x1},{y1})");
        }

        // A returning player sees the start menu.
        Run(width, height, returning: true, e => e.Clock.Frame == 150, (e, image) => Measure(e, image, "Keys Legend"), before: null);
        // A first-time player starts at once: the keys come with the first hint, and on the pause panel.
        long hinted = -1;
        Run(width, height, returning: false,
            e =>
            {
                if (hinted < 0 && e.Find("Hint Keys Legend") is { ActiveInHierarchy: true })
                    hinted = e.Clock.Frame;
                return hinted > 0 && e.Clock.Frame is var f && (f == hinted + 20 || f == hinted + 40);
            },
            (e, image) => Measure(e, image, e.Clock.Frame == hinted + 20 ? "Hint Keys Legend" : "Pause Keys Legend"),
            before: e =>
            {
                if (hinted > 0 && e.Clock.Frame == hinted + 30)
                    CurrentEngine.Within(e, () => PausePanel.Instance.Open());
            });

        output.WriteLine($"{width} x {height}: " + string.Join("; ", measured));
        Assert.True(measured.Count == 3 && problems.Count == 0, string.Join("; ", problems.Concat(measured)));
    }

    private static void Run(int width, int height, bool returning, Func<Engine, bool> when, Action<Engine, RenderedImage> read, Action<Engine>? before)
    {
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        if (returning)
            store.SetInt(SaveKeys.Ftue, 1);
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = width,
                Height = height,
                DataDirectory = data.Path,
                TargetFps = 0,
                BeforeStep = before,
                ReadFrameWhen = when,
                FrameRead = read,
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: returning ? 151 : 900);
    }

    /// <summary>
    /// The legend's ink inside its box: the height of its last line of ink, that of the line's first glyph
    /// (a capital F), and the ink's bounds.
    /// </summary>
    private static (int Line, int Capital, (int Left, int Top, int Right, int Bottom) Ink) Ink(RenderedImage image, UIText text)
    {
        // The legend's slate ink, its glyphs' soft edges counted up to halfway to the card or the sky; gray cubes are not blue.
        static bool IsInk((byte R, byte G, byte B, byte A) p) => p.R < 150 && p.G < 160 && p.B > p.R + 8;
        var half = text.CanvasSize / 2f;
        var (x0, y0) = FramePixels.CanvasPixel(text.CanvasCenter + new Vector2(-half.X, half.Y), image.Width, image.Height);
        var (x1, y1) = FramePixels.CanvasPixel(text.CanvasCenter + new Vector2(half.X, -half.Y), image.Width, image.Height);
        // A pixel in from the box's edge: what lies beside it (a dimmed panel under the card) is not the legend.
        (x0, y0, x1, y1) = (Math.Max(0, x0 + 1), Math.Max(0, y0 + 2), Math.Min(image.Width - 1, x1 - 1), Math.Min(image.Height - 1, y1 - 2));
        var rows = new bool[image.Height];
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!IsInk(image.At(x, y)))
                    continue;
                rows[y] = true;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        }
        if (bottom < 0)
            return (0, 0, (0, 0, 0, 0));
        // The last line, "Full screen: F11": its F stands upright on the baseline, a capital's full height.
        int lineEnd = bottom, lineTop = bottom;
        while (lineTop - 1 >= y0 && rows[lineTop - 1])
            lineTop--;
        bool Column(int x)
        {
            for (int y = lineTop; y <= lineEnd; y++)
            {
                if (IsInk(image.At(x, y)))
                    return true;
            }
            return false;
        }
        // The first glyph: the ink columns from the line's left edge up to the first empty column.
        int glyphLeft = left;
        while (!Column(glyphLeft))
            glyphLeft++;
        int glyphEnd = glyphLeft;
        while (glyphEnd + 1 <= x1 && Column(glyphEnd + 1))
            glyphEnd++;
        int capTop = int.MaxValue, capBottom = -1;
        for (int y = lineTop; y <= lineEnd; y++)
        {
            for (int x = glyphLeft; x <= glyphEnd; x++)
            {
                if (IsInk(image.At(x, y)))
                    (capTop, capBottom) = (Math.Min(capTop, y), Math.Max(capBottom, y));
            }
        }
        return (lineEnd - lineTop + 1, capBottom - capTop + 1, (left, top, right, bottom));
    }
}
