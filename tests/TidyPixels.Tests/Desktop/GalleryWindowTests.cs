/*
 * Runs the game in a real window from its start scene and judges the last frame by sampling
 * pixels. One shared helper does the set-up and calls back into each test: before every step to
 * act on the game, and at the last frame to read where things stand. The tests keep those readings
 * in captured locals, turn them into pixel positions, and compare the colours there with loose
 * thresholds. Each test has its own data folder and store, so no progress leaks between them.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>The gallery and a dropped picture drawn in a real window, with the game's own files in a data folder.</summary>
[Collection(RaylibCollection.Name)]
public sealed class GalleryWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Runs the game from its start for <paramref name="frames"/> frames: <paramref name="act"/> is called
    /// before each frame's step with the run and the frame's number, <paramref name="look"/> after the last.
    /// </summary>
    private static RenderedImage Render(TempFolder data, MemoryStore store, int frames, Action<DesktopOptions, GameRun, int> act, Action<Engine> look,
        Action<Engine, int>? within = null, int width = Width, int height = Height)
    {
        // Set by the install callback during the render call, before the first step; the hooks
        // below rely on that when they use it with a null-forgiving mark.
        GameRun? run = null;
        int frame = 0;
        var options = new DesktopOptions
        {
            Width = width,
            Height = height,
            DataDirectory = data.Path,
            // As the program wires it: every file dropped on the window goes to the run.
            FileDropped = path => run!.DropPicture(path),
        };
        var result = DesktopHost.RenderFramesToImage(
            options with
            {
                BeforeStep = e =>
                {
                    // The counter goes up before the call, so the first frame is number 1. The
                    // outer options are passed, not the copy made here, which is enough for a test
                    // to call their drop handler. The second callback runs after this one, with
                    // the engine made current.
                    act(options, run!, ++frame);
                    if (within is not null)
                        CurrentEngine.Within(e, () => within(e, frame));
                },
                QuitWhen = e =>
                {
                    // The reading happens once, when the counter equals the requested number, and
                    // the answer is false so that the frame limit ends the run.
                    if (frame == frames)
                        CurrentEngine.Within(e, () => look(e));
                    return false;
                },
            },
            new EngineServices
            {
                Log = new CapturedLog(),
                Resources = new FileResources(Fixtures.ContentFolder),
                Random = new SeededRandom(1),
                Store = store,
            },
            e => run = GameSetup.Install(e, new GameSceneOptions { Gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null) }),
            StartupScene.Name, frames);
        return result.Image!;
    }

    [WindowFact]
    public void A_picture_dropped_on_the_window_starts_its_level_and_is_kept()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        // An 8 x 8 picture in two colours: a board far smaller than any bundled level's.
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < 64; i++)
        {
            bool dark = i % 3 == 0;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = dark ? ((byte)30, (byte)60, (byte)160, (byte)255) : ((byte)230, (byte)200, (byte)40, (byte)255);
        }
        string photo = files.File("drop.png");
        File.WriteAllBytes(photo, ImageLoader.EncodePng(8, 8, rgba));

        var cubeTops = new List<(int X, int Y)>();
        (bool Playing, string Title, int Width, string Scene) seen = default;
        GameRun? played = null;
        var image = Render(data, new MemoryStore(), 150,
            (options, run, frame) =>
            {
                played = run;
                if (frame == 20)
                    options.FileDropped!(photo);
            },
            e =>
            {
                var level = LevelGenerator.Instance;
                seen = (GameManager.Instance.IsGame, GameManager.Instance.Title, level.Width, e.Scenes.ActiveScene!);
                // Starts the list afresh, so it holds positions from a single reading only.
                cubeTops.Clear();
                // Half the height by half the width covers one quarter of the board: 4 by 4 cells
                // for this 8 x 8 picture.
                for (int r = 0; r < level.Height / 2; r++)
                {
                    for (int c = 0; c < level.Width / 2; c++)
                    {
                        // The tube stands over the quarter: what it covers is left out.
                        if (level.CubeInQuarter(QuarterState.LeftBottom, r, c) is { } cube && cube.Tag != LevelGenerator.TargetTag &&
                            FramePixels.Project(e, cube.Transform.Position + new Vector3(0f, 0.47f, 0f), Height) is var top &&
                            !FramePixels.UnderTube(e, top, Height))
                            cubeTops.Add(top);
                    }
                }
            });

        Assert.Equal((true, "Drop", 8, GameScene.Name), seen);
        Assert.Single(played!.Gallery.Pictures());
        // The small board's resting cubes are drawn gray where the engine puts them.
        Assert.NotEmpty(cubeTops);
        // A point fails if neighbouring channels differ by more than 14 or red is under 25, so a
        // coloured cube and a black gap are both reported, with position and colour.
        var wrong = cubeTops.Select(p => (p, c: image.At(p.X, p.Y)))
            .Where(t => Math.Abs(t.c.R - t.c.G) > 14 || Math.Abs(t.c.G - t.c.B) > 14 || t.c.R < 25)
            .Select(t => $"({t.p.X}, {t.p.Y}) is ({t.c.R}, {t.c.G}, {t.c.B})").ToList();
        Assert.True(wrong.Count == 0, "cube tops not gray: " + string.Join("; ", wrong));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finish_draws_the_coin_only_when_the_level_pays(bool replay)
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        var rgba = new byte[8 * 8 * 4];
        // The second colour is a red with green at 60. The gold count below needs green between
        // 176 and 219, which the other test's yellow (230, 200, 40) would meet and this red does
        // not.
        for (int i = 0; i < 64; i++)
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = i % 3 == 0 ? ((byte)30, (byte)60, (byte)160, (byte)255) : ((byte)230, (byte)60, (byte)40, (byte)255);
        string photo = files.File("coin.png");
        File.WriteAllBytes(photo, ImageLoader.EncodePng(8, 8, rgba));
        // A first run starts level 1 at once; its own picture dropped before a cube is taken plays at once, as a replay.
        Vector2 coin = default;
        bool shown = false;
        var image = Render(data, new MemoryStore(), 420,
            (options, _, frame) =>
            {
                // Frame 10 comes before the automatic play below, which waits for frame 20, so no
                // cube has been taken when the picture arrives.
                if (replay && frame == 10)
                    options.FileDropped!(photo);
            },
            e =>
            {
                coin = e.Find("Reward Coin")!.Require<UIImage>().CanvasCenter;
                // True only for a finished level of the right kind: a replay when one was asked
                // for, an ordinary level otherwise. It keeps the pixel check from passing on a
                // game that never finished.
                shown = e.Managers.Find<GameManager>() is { IsFinished: true, Replay: var r } && (r is not null) == replay;
            },
            (e, frame) =>
            {
                // The player's part, quickly: every target taken at once, a colour picked when none is.
                if (frame < 20 || LevelGenerator.Instance is not { IsBuilt: true } level || GameManager.Instance is not { IsGame: true, IsFinished: false })
                    return;
                bool any = false;
                // Loops over a copy, so objects added to or removed from the engine's list by a
                // take cannot break the enumeration.
                foreach (var obj in e.Objects.ToList())
                {
                    // The take comes last because it changes the level; destroyed, untagged and
                    // hidden objects are ruled out before it is tried.
                    if (!obj.IsDestroyed && obj.Tag == LevelGenerator.TargetTag && obj.ActiveInHierarchy && level.Take(obj).Result != TakeResult.NotATarget)
                    {
                        obj.SetActive(false);
                        any = true;
                    }
                }
                // A colour is picked only in a frame where nothing could be taken, and a negative
                // index is never passed on as a button.
                if (!any && level.Model.FirstColourLeft >= 0)
                    UI.Instance.ClickOnColorButton(level.Model.FirstColourLeft);
            });

        Assert.True(shown, "the finish of the " + (replay ? "replay" : "level"));
        var (cx, cy) = FramePixels.CanvasPixel(coin, Width, Height);
        int gold = 0;
        // Offsets from -24 to 24 in steps of 2 give 25 values each way, hence 625 points.
        for (int y = cy - 24; y <= cy + 24; y += 2)
        {
            for (int x = cx - 24; x <= cx + 24; x += 2)
            {
                var (r, g, b, _) = image.At(x, y);
                gold += r > 220 && g is > 175 and < 220 && b < 90 ? 1 : 0;
            }
        }
        // Of 625 points sampled where the coin stands.
        if (replay)
            Assert.True(gold == 0, $"{gold} gold points on a replay's finish");
        else
            Assert.True(gold > 300, $"{gold} gold points on a paying finish");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_gallery_draws_an_albums_finished_pictures_in_colour_the_next_level_in_gray_and_the_rest_plain(int width, int height)
    {
        using var data = new TempFolder();
        // With levels 1 and 2 finished and the saved level at 3, the first four tiles cover all
        // three looks: two finished, one next, one locked.
        File.WriteAllText(data.File(Gallery.FileName), """{"finished":[1,2]}""");
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Level, 3);
        store.SetInt(SaveKeys.Ftue, 1);
        var centres = new Vector2[4];
        var image = Render(data, store, 40,
            (_, run, frame) =>
            {
                // The gallery must be open before frame 8, when its screen is looked up and an
                // album picked. The remaining frames up to 40 pass before the picture is judged.
                if (frame == 5)
                    run.OpenGallery();
            },
            e =>
            {
                // Tiles count from 0 and levels from 1, so tile 2 shows level 3.
                for (int i = 0; i < centres.Length; i++)
                    centres[i] = e.Find("Level Tile " + i + " Picture")!.Require<UIImage>().CanvasCenter;
            },
            (e, frame) =>
            {
                // The gallery opens on its albums: the first, Food, holds levels 1 to 4 on its first tiles.
                if (frame == 8)
                    e.Managers.Find<GalleryScreen>()!.PickLevel(0);
            }, width, height);

        (int Colourful, int Gray, int Pale) Count(Vector2 centre)
        {
            var (cx, cy) = FramePixels.CanvasPixel(centre, width, height);
            int colourful = 0, gray = 0, pale = 0;
            for (int y = cy - 40; y <= cy + 40; y += 4)
            {
                for (int x = cx - 40; x <= cx + 40; x += 4)
                {
                    var (r, g, b, _) = image.At(x, y);
                    // The gap between the strongest and weakest channel measures how colourful a
                    // point is: (200, 40, 50) gives 160 and counts as colourful, (140, 140, 145)
                    // gives 5 and counts as gray. (220, 225, 235) gives 15 but is too bright for
                    // gray, so it counts as pale. A point that fits none is not counted, so the
                    // three need not add up to 441.
                    int spread = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
                    if (spread > 80)
                        colourful++;
                    else if (spread < 20 && r is > 110 and < 170)
                        gray++;
                    else if (r > 180 && g > 190 && b > 200)
                        pale++;
                }
            }
            return (colourful, gray, pale);
        }
        // Of 441 points sampled on each tile's picture.
        var apple = Count(centres[0]);
        var cherries = Count(centres[1]);
        var next = Count(centres[2]);
        var locked = Count(centres[3]);
        // The finished tiles need only a share of colourful points, since a picture need not fill
        // its square. The other two allow none at all, so a single strongly coloured point fails
        // them.
        Assert.True(apple.Colourful > 100 && cherries.Colourful > 60, $"finished tiles: apple {apple}, cherries {cherries}");
        Assert.True(next.Gray > 200 && next.Colourful == 0, $"the next level's silhouette: {next}");
        Assert.True(locked.Pale > 300 && locked.Colourful == 0 && locked.Gray < 20, $"a locked tile: {locked}");
    }
}
