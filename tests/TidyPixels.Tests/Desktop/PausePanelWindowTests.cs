/*
 * Runs the game in a window for 160 frames with prepared settings, opens the pause panel on the
 * way and reads the picture back as pixels. A callback after each step notes where the panel's
 * elements lie on the canvas, and the checks sample points relative to those places, so they
 * follow the layout rather than fixed pixels. The settings must be in the store before the run
 * starts.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class PausePanelWindowTests
{
    /// <summary>
    /// The window and the canvas-to-pixel conversion must use the same size, or the samples land in
    /// the wrong place.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    [WindowFact]
    public void The_open_panel_dims_the_level_and_shows_each_volume_and_switch_as_it_stands()
    {
        using var data = new TempFolder();
        var store = new MemoryStore();
        // The defaults go in first so that the two writes after them win; sound keeps its default,
        // which the checks below expect to be on.
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Volume, 20);
        store.SetInt(SaveKeys.Vibrate, 0);
        var at = new Dictionary<string, (Vector2 Centre, Vector2 Size)>();
        var result = DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                BeforeStep = e =>
                {
                    // Opening at frame 120 lets the level run first and leaves about 40 frames for
                    // the panel to appear.
                    if (e.Clock.Frame == 120)
                        CurrentEngine.Within(e, () => PausePanel.Instance.Open());
                },
                AfterStep = e =>
                {
                    foreach (var name in new[] { "Pause Volume Slider", "Pause Sound Switch", "Pause Vibrate Switch", "Pause Card" })
                    {
                        // Each step overwrites the one before, so the last layout remains. An
                        // element that is never found has no entry, and its lookup below throws.
                        if (e.Find(name)?.GetComponent<UIElement>() is { } el)
                            at[name] = (el.CanvasCenter, el.CanvasSize);
                    }
                },
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: 160);
        var image = result.Image!;
        (byte R, byte G, byte B, byte A) Pixel(Vector2 canvas)
        {
            var (x, y) = FramePixels.CanvasPixel(canvas, Width, Height);
            return image.At(x, y);
        }
        // The red ranges of these three tests do not overlap (above 220, below 120, 161 to 214),
        // so no pixel passes for two colours.
        static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 110 and < 170 && p.B < 80;
        static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 120 && p.B < 140;
        static bool IsGray((byte R, byte G, byte B, byte A) p) => p.R is > 160 and < 215 && Math.Abs(p.R - p.B) < 20;

        // The card is white; the level beside it is dimmed to a dark blue-gray.
        var card = at["Pause Card"];
        var white = Pixel(card.Centre + new Vector2(-card.Size.X / 2 + 20f, 0f));
        Assert.True(white is { R: > 240, G: > 240, B: > 240 }, $"card {white}");
        var dim = Pixel(new Vector2(-530f, 0f));
        Assert.True(dim.R < 140 && dim.G < 150, $"backdrop {dim}");

        // Volume 20: the handle sits a fifth of the way along; the track is green before it and gray after.
        var (centre, size) = at["Pause Volume Slider"];
        float left = centre.X - size.X / 2;
        Assert.True(IsAccent(Pixel(new Vector2(left + size.X * 0.2f, centre.Y))), "handle at 20 %");
        Assert.True(IsGreen(Pixel(new Vector2(left + size.X * 0.08f, centre.Y))), "fill before the handle");
        Assert.True(IsGray(Pixel(new Vector2(left + size.X * 0.7f, centre.Y))), $"track after the handle {Pixel(new Vector2(left + size.X * 0.7f, centre.Y))}");
        Assert.False(IsAccent(Pixel(new Vector2(left + size.X * 0.95f, centre.Y))), "no handle at the end");

        // Sound on: a green track with the knob on the right; vibration off: gray, knob on the left.
        var sound = at["Pause Sound Switch"].Centre + new Vector2(250f, 0f);
        var vibrate = at["Pause Vibrate Switch"].Centre + new Vector2(250f, 0f);
        Assert.True(IsGreen(Pixel(sound + new Vector2(-45f, 0f))), "sound track on");
        Assert.True(Pixel(sound + new Vector2(37f, 0f)) is { R: > 240, G: > 240, B: > 240 }, "sound knob right");
        Assert.True(IsGray(Pixel(vibrate + new Vector2(45f, 0f))), $"vibration track off {Pixel(vibrate + new Vector2(45f, 0f))}");
        Assert.True(Pixel(vibrate + new Vector2(-37f, 0f)) is { R: > 240, G: > 240, B: > 240 }, "vibration knob left");
    }
}
