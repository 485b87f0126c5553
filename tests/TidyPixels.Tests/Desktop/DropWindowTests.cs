/*
 * Drives the whole game in a real window for a fixed number of frames, hands it a picture part-way
 * through, and checks both the game's state and the drawn pixels. The install callback sets the
 * run, a step counter triggers the drop, and the quit hook doubles as the place to read the level
 * near the end. State crosses from those hooks to the assertions through captured locals, so the
 * assertions only mean something once the render call has returned.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class DropWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const int DropFrame = 20;
    private const int Frames = 150;

    [WindowFact]
    public void A_picture_dropped_on_the_window_starts_its_level_and_is_kept()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        // An 8 x 8 picture in two colours: a board far smaller than any bundled level's.
        var rgba = new byte[8 * 8 * 4];
        // Every third pixel is dark: 22 of the 64 are blue and 42 yellow. As 8 is not a multiple
        // of 3, the pattern shifts from row to row.
        for (int i = 0; i < 64; i++)
        {
            bool dark = i % 3 == 0;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = dark ? ((byte)30, (byte)60, (byte)160, (byte)255) : ((byte)230, (byte)200, (byte)40, (byte)255);
        }
        string photo = files.File("drop.png");
        File.WriteAllBytes(photo, ImageLoader.EncodePng(8, 8, rgba));

        // Stays null until the install callback near the end of the render call sets it; the drop
        // handler dereferences it, so no drop may come before that.
        GameRun? run = null;
        int frames = 0;
        var cubeTops = new List<(int X, int Y)>();
        (bool Playing, string Title, int Width, string Scene) seen = default;
        var options = new DesktopOptions
        {
            Width = Width,
            Height = Height,
            DataDirectory = data.Path,
            // As the program wires it: every file dropped on the window goes to the run.
            FileDropped = path => run!.DropPicture(path),
        };
        var result = DesktopHost.RenderFramesToImage(
            options with
            {
                BeforeStep = _ =>
                {
                    if (++frames == DropFrame)
                        options.FileDropped!(photo);
                },
                QuitWhen = e =>
                {
                    // Nothing is read until the counter reaches 149. The hook then returns false
                    // as well, so the frame limit ends the run, not this condition.
                    if (frames < Frames - 1)
                        return false;
                    CurrentEngine.Within(e, () =>
                    {
                        var level = LevelGenerator.Instance;
                        seen = (GameManager.Instance.IsGame, GameManager.Instance.Title, level.Width, e.Scenes.ActiveScene!);
                        for (int r = 0; r < level.Height / 2; r++)
                        {
                            for (int c = 0; c < level.Width / 2; c++)
                            {
                                // Empty cells and cubes tagged as targets are skipped. The point
                                // projected lies 0.47 above the cube's position, on its upper
                                // side.
                                if (level.CubeInQuarter(QuarterState.LeftBottom, r, c) is { } cube && cube.Tag != LevelGenerator.TargetTag)
                                    cubeTops.Add(FramePixels.Project(e, cube.Transform.Position + new Vector3(0f, 0.47f, 0f), Height));
                            }
                        }
                    });
                    return false;
                },
            },
            new EngineServices
            {
                Log = new CapturedLog(),
                Resources = new FileResources(Fixtures.ContentFolder),
                Random = new SeededRandom(1),
                Store = new MemoryStore(),
            },
            e => run = GameSetup.Install(e, new GameSceneOptions { Gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null) }),
            StartupScene.Name, Frames);

        Assert.Equal((true, "drop.png", 8, GameScene.Name), seen);
        Assert.Single(run!.Gallery.Pictures());
        // The small board's resting cubes are drawn gray where the engine puts them.
        var image = result.Image!;
        Assert.NotEmpty(cubeTops);
        // Gray means neighbouring channels differ by at most 14 and red is at least 25: (120, 125,
        // 130) passes, while the picture's blue (30, 60, 160) and plain black both fail.
        var wrong = cubeTops.Select(p => (p, c: image.At(p.X, p.Y)))
            .Where(t => Math.Abs(t.c.R - t.c.G) > 14 || Math.Abs(t.c.G - t.c.B) > 14 || t.c.R < 25)
            .Select(t => $"({t.p.X}, {t.p.Y}) is ({t.c.R}, {t.c.G}, {t.c.B})").ToList();
        Assert.True(wrong.Count == 0, "cube tops not gray: " + string.Join("; ", wrong));
    }
}
