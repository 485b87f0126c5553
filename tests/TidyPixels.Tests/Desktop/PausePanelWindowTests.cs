/*
 * Runs the whole game in a window with an in-memory store, works the pause panel at set moments,
 * and checks what is then drawn or how the level stands. Each test writes the first-run defaults,
 * changes the settings it needs, and hands DesktopHost callbacks: BeforeStep acts on the panel
 * ahead of a step, while AfterStep or FrameRead gathers positions, pixels or cube sizes. Most
 * assertions wait until the run has ended and work on what the callbacks stored in locals. The
 * frame numbers matter, because the panel needs a level behind it and the drawing needs some
 * frames to follow a press.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// Being in the shared collection keeps xUnit from running these window tests in parallel with
/// others of the same collection.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class PausePanelWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [WindowFact]
    public void The_open_panel_dims_the_level_and_shows_each_volume_and_switch_as_it_stands()
    {
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        // Set after the defaults, so that these two values are the ones the game starts with;
        // sound keeps its default, which the switch check below expects to be on.
        store.SetInt(SaveKeys.Volume, 20);
        store.SetInt(SaveKeys.Vibrate, 0);
        // Overwritten after every step, so it ends up holding the layout of the last one, which is
        // what the final image shows. A name that is never found gets no entry, and looking it up
        // below throws.
        var at = new Dictionary<string, (Vector2 Centre, Vector2 Size)>();
        var result = DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                BeforeStep = e =>
                {
                    // Opened at frame 120 of 160, which leaves the level time to come in before
                    // and the panel time to settle after. The hook reaches the static Instance
                    // through CurrentEngine.Within, with this run's engine.
                    if (e.Clock.Frame == 120)
                        CurrentEngine.Within(e, () => PausePanel.Instance.Open());
                },
                AfterStep = e =>
                {
                    foreach (var name in new[] { "Pause Volume Slider", "Pause Sound Switch", "Pause Vibrate Switch", "Pause Card" })
                    {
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
        // The colour tests use ranges instead of exact values, and the ranges do not overlap:
        // accent needs red above 220, green needs it below 120, and gray lies between 160 and 215,
        // which also keeps it apart from the white card.
        static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 110 and < 170 && p.B < 80;
        static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 120 && p.B < 140;
        static bool IsGray((byte R, byte G, byte B, byte A) p) => p.R is > 160 and < 215 && Math.Abs(p.R - p.B) < 20;

        // The card is white; the level beside it is dimmed to a dark blue-gray.
        var card = at["Pause Card"];
        // Read 20 canvas units inside the card's left edge, at half its height.
        var white = Pixel(card.Centre + new Vector2(-card.Size.X / 2 + 20f, 0f));
        Assert.True(white is { R: > 240, G: > 240, B: > 240 }, $"card {white}");
        var dim = Pixel(new Vector2(-530f, 0f));
        Assert.True(dim.R < 140 && dim.G < 150, $"backdrop {dim}");

        // Volume 20: the handle sits a fifth of the way along; the track is green before it and gray after.
        var (centre, size) = at["Pause Volume Slider"];
        // Points on the track are fractions of its width from here: on a track 500 wide the handle
        // is expected at 100, the fill is read at 40 and the empty part at 350.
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

    [WindowFact]
    public void Esc_on_the_start_menu_as_the_level_comes_in_opens_the_panel_over_the_whole_board()
    {
        // A returning player presses Esc at once: the cubes were still popping up when the time stopped.
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        // This one key turns the first-run defaults into those of a returning player, who gets the
        // start menu instead of immediate play.
        store.SetInt(SaveKeys.Ftue, 1);
        // drawn is raised in ReadFrameWhen and read in BeforeStep, so it tells the hook how many
        // frames have been drawn so far.
        int drawn = 0, cubes = 0, small = 0;
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                BeforeStep = e =>
                {
                    // True between the first and the second drawn frame only; a second Toggle
                    // would close the panel again.
                    if (drawn == 1)
                        CurrentEngine.Within(e, () => PausePanel.Instance.Toggle());
                },
                ReadFrameWhen = _ => ++drawn == 30,
                FrameRead = (e, _) =>
                {
                    var level = e.Managers.Get<LevelGenerator>();
                    for (int r = 0; r < level.Height; r++)
                    {
                        for (int c = 0; c < level.Width; c++)
                        {
                            if (level.CubeAt(r, c) is not { } cube)
                                continue;
                            cubes++;
                            // A cube counts as shrunken below nine tenths of scale 1 along X.
                            small += cube.Transform.LocalScale.X < 0.9f ? 1 : 0;
                        }
                    }
                    // Checked in the same frame as the cubes, so their full size is proved with
                    // the panel open and time still stopped.
                    Assert.True(e.Managers.Get<PausePanel>().IsOpen && e.IsTimeStopped);
                },
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: 31);
        // The lower bound on cubes keeps the test from passing when the frame was never read or
        // the board was empty.
        Assert.True(cubes > 50 && small == 0, $"{small} of {cubes} cubes are drawn shrunken behind the panel");
    }

    [WindowFact]
    public void The_colour_aid_switched_on_the_pause_panel_is_drawn_at_once_on_the_swatches_and_the_raised_cubes_and_off_at_once()
    {
        // A first run: play starts by itself, and four seconds in the palette picks a colour whose
        // cubes rise. Then the pause panel's switch goes on and off, the panel closing each time.
        const int Before = 330, On = 345, Off = 360;
        using var data = new TempFolder();
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        var drawn = new Dictionary<long, (int Swatches, int SwatchesMarked, int Cubes, int CubesMarked)>();
        // Activates the button through the interface by its object name, without a pointer
        // position.
        void Press(Engine e, string button) => CurrentEngine.Within(e, () => e.Ui.Activate(e.Find(button)!.Require<UIButton>()));
        // Ink is dark with a blue cast: (60, 65, 90) passes, while a neutral (80, 80, 80) fails
        // because its blue does not exceed its red.
        static bool IsInk((byte R, byte G, byte B, byte A) p) => p.R < 110 && p.B - p.R > 12 && p.G - p.R < 12;

        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = Width,
                Height = Height,
                DataDirectory = data.Path,
                BeforeStep = e =>
                {
                    long f = e.Clock.Frame;
                    // Each round opens the panel one frame after a reading, presses the switch at
                    // five and resumes at ten. For the first round that is 331, 335 and 340,
                    // leaving five frames until the reading at 345.
                    if (f == Before + 1 || f == On + 1)
                        CurrentEngine.Within(e, () => PausePanel.Instance.Open());
                    else if (f == Before + 5 || f == On + 5)
                        Press(e, "Pause Colour Aid Switch");
                    else if (f == Before + 10 || f == On + 10)
                        Press(e, "Pause Resume Button");
                },
                ReadFrameWhen = e => e.Clock.Frame is Before or On or Off,
                FrameRead = (e, image) =>
                {
                    // Each swatch's centre, and the middle of each raised cube's top face, as drawn in this frame.
                    int swatches = 0, swatchesMarked = 0, cubes = 0, cubesMarked = 0;
                    var ui = e.Managers.Get<UI>();
                    foreach (var swatch in ui.Swatches)
                    {
                        // Swatches that are not active are not drawn, so they must not count as
                        // unmarked.
                        if (!swatch.GameObject.ActiveInHierarchy)
                            continue;
                        swatches++;
                        var (x, y) = FramePixels.CanvasPixel(swatch.CanvasCenter, Width, Height);
                        int ink = 0;
                        for (int dy = -2; dy <= 2; dy++)
                        {
                            for (int dx = -2; dx <= 2; dx++)
                                ink += IsInk(image.At(x + dx, y + dy)) ? 1 : 0;
                        }
                        // Ten of the 25 pixels around the centre must be ink, so a stray dark
                        // pixel does not pass for a symbol.
                        swatchesMarked += ink >= 10 ? 1 : 0;
                    }
                    var level = e.Managers.Get<LevelGenerator>();
                    for (int r = 0; r < level.Height; r++)
                    {
                        for (int c = 0; c < level.Width; c++)
                        {
                            // Passes over both empty cells and cubes without the target tag,
                            // leaving the raised ones.
                            if (level.CubeAt(r, c) is not { Tag: LevelGenerator.TargetTag } cube)
                                continue;
                            var (x, y) = FramePixels.Project(e, cube.Transform.Position + new Vector3(0f, 0.48f, 0f), Height);
                            cubes++;
                            cubesMarked += IsInk(image.At(x, y)) ? 1 : 0;
                        }
                    }
                    drawn[e.Clock.Frame] = (swatches, swatchesMarked, cubes, cubesMarked);
                },
            },
            new EngineServices { Log = new CapturedLog(), Store = store, Resources = new FileResources(Fixtures.ContentFolder) },
            e => GameSetup.Register(e), StartupScene.Name, frames: Off + 1);

        // Proves that all three readings took place before they are looked up by frame.
        Assert.Equal(new long[] { Before, On, Off }, drawn.Keys.Order());
        string all = string.Join("; ", drawn.Select(d => $"frame {d.Key}: {d.Value.SwatchesMarked} of {d.Value.Swatches} swatches, {d.Value.CubesMarked} of {d.Value.Cubes} raised cubes marked"));
        // Without swatches and raised cubes in each reading, the comparisons below could hold as
        // zero against zero.
        Assert.True(drawn.Values.All(d => d.Swatches >= 2 && d.Cubes >= 3), all);
        // Off at first; on, every swatch and nearly every raised cube (the tube may hide a few) shows its symbol; off again, none.
        var (before, on, off) = (drawn[Before], drawn[On], drawn[Off]);
        // At most one cube in twenty may look marked, so with fewer than 20 raised cubes none may.
        Assert.True(before.SwatchesMarked == 0 && before.CubesMarked * 20 <= before.Cubes, all);
        // Needs four fifths of the cubes: 8 of 10, but all of 3, since 2 of 3 falls short.
        Assert.True(on.SwatchesMarked == on.Swatches && on.CubesMarked * 10 >= on.Cubes * 8, all);
        Assert.True(off.SwatchesMarked == 0 && off.CubesMarked * 20 <= off.Cubes, all);
    }
}
