/*
 * Draws two overlapping panels in a bare scene and checks the per-pixel fragment counts that the
 * desktop host hands back for one chosen frame. Build lays out the scene, the options pick the
 * frame and catch its counts through two callbacks, and the assertions then look up single canvas
 * points and whole-image figures. The scene's own count must stay at zero at those points, since
 * only interface panels are drawn over the camera's background.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// xUnit runs tests of one collection one after another, so these windows are never open beside
/// those of the other classes in it.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class OverdrawWindowTests
{
    /// <summary>
    /// Left spans x from -400 to 0 and Middle from -100 to 100, so they share the strip from -100
    /// to 0; the points tested below depend on these edges.
    /// </summary>
    private static readonly Vector2 Left = new(-200f, 0f), LeftSize = new(400f, 600f);
    private static readonly Vector2 Middle = new(0f, 0f), MiddleSize = new(200f, 200f);

    [WindowFact]
    public void Each_pixel_counts_the_fragments_drawn_on_it_and_only_the_counted_frame_pays_for_it()
    {
        using var data = new TempFolder();
        FragmentCounts? counts = null;
        // frame goes up on each call of CountFragmentsWhen, which is true on the third call alone;
        // counted then shows that the other frames of the run delivered no counts.
        int frame = 0, counted = 0;
        var options = new DesktopOptions
        {
            DataDirectory = data.Path,
            Width = 540,
            Height = 960,
            RememberWindowSize = false,
            OpenAudioDevice = false,
            PauseInBackground = false,
            FixedFrameTime = 1f / 60f,
            QuitAfterFrames = 6,
            CountFragmentsWhen = _ => ++frame == 3,
            FragmentsCounted = (_, c) =>
            {
                counts = c;
                counted++;
            },
        };
        DesktopHost.Run(options, new EngineServices { Log = new CapturedLog() }, e => e.Scenes.Register("s", Build), "s");

        Assert.Equal(1, counted);
        Assert.NotNull(counts);
        var layout = new CanvasLayout(new Vector2(counts.Width, counts.Height));
        int At(byte[] c, Vector2 canvas)
        {
            // The counts are one byte a pixel, row after row from the top, hence the top-down
            // conversion.
            var p = layout.ToScreenTopDown(canvas);
            return c[(int)p.Y * counts.Width + (int)p.X];
        }
        // (where, fragments in all, of them the scene's): the half-see-through square lies over the
        // opaque panel's edge; nothing of the scene has fragments besides the clear.
        var cases = new (Vector2 Where, int All)[]
        {
            (Left, 1),
            (new Vector2(-50f, 0f), 2),
            (new Vector2(50f, 0f), 1),
            (new Vector2(300f, 200f), 0),
        };
        foreach (var (where, all) in cases)
        {
            Assert.Equal(all, At(counts.All, where));
            Assert.Equal(0, At(counts.Scene, where));
        }
        double mean = FragmentCounts.Mean(counts.All);
        Assert.InRange(mean, 0.01, 1.0);
        // Two panels can stack at most two fragments, so no pixel may reach three, while their
        // shared strip must reach two.
        Assert.Equal(0, FragmentCounts.ShareAtLeast(counts.All, 3));
        Assert.True(FragmentCounts.ShareAtLeast(counts.All, 2) > 0);
    }

    private static void Build(Engine e)
    {
        var camera = e.Create("Main Camera").AddComponent<Camera>();
        camera.Background = new Color(0.2f, 0.2f, 0.2f);
        var canvas = e.Create("Canvas");
        canvas.AddComponent<Canvas>();
        Panel(e, canvas.Transform, Left, LeftSize, new Color(1f, 1f, 1f));
        Panel(e, canvas.Transform, Middle, MiddleSize, new Color(1f, 0f, 0f, 0.5f));
    }

    private static void Panel(Engine e, Transform parent, Vector2 centre, Vector2 size, Color color)
    {
        var obj = e.Create("Panel", parent);
        obj.Transform.Position = new Vector3(centre, 0f);
        var image = obj.AddComponent<UIImage>();
        image.Size = size;
        image.Color = color;
    }
}
