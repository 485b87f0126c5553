/*
 * Plays a tiny made-up level in a real window and judges it by the pixels read back. The
 * constructor writes the level into a temporary content folder, and Play runs the game on it,
 * handing chosen frames to a callback. The tests' callbacks leave their findings in captured
 * locals, which are asserted once the run is over. One test expects no magenta before play, one
 * expects it in emptied cells and after the reveal, and one checks where the plate under the cubes
 * is drawn. xUnit builds a new instance for each test, so each has folders of its own.
 */
using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// The finished picture stays hidden under its board until its cubes are taken: a level whose finished
/// picture is one loud magenta, watched frame by frame in a real window.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class HiddenPictureTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Side = 16;

    private readonly ITestOutputHelper _output;
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("tidy-magenta-");
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("tidy-magenta-data-");

    public HiddenPictureTests(ITestOutputHelper output)
    {
        _output = output;
        // The game's own fonts and sounds, and one level: a 16 x 16 map with a clear border (cells that
        // never hold a cube) in two colours, whose finished picture is magenta to its very edge.
        CopyFolder(Path.Combine(Fixtures.ContentFolder, "Fonts"), Path.Combine(_content.FullName, "Fonts"));
        CopyFolder(Path.Combine(Fixtures.ContentFolder, "Sounds"), Path.Combine(_content.FullName, "Sounds"));
        var map = new byte[Side * Side * 4];
        for (int y = 2; y < Side - 2; y++)
        {
            for (int x = 2; x < Side - 2; x++)
            {
                int at = (y * Side + x) * 4;
                // Integer division makes vertical stripes up to three cells wide: column 2 gives 0
                // and is red, columns 3 to 5 give 1 and are blue, 6 to 8 give 2 and are red again.
                // Over columns 2 to 13 that comes to six columns, or 72 cells, of each colour.
                bool red = x / 3 % 2 == 0;
                map[at] = red ? (byte)200 : (byte)60;
                map[at + 1] = 60;
                map[at + 2] = red ? (byte)60 : (byte)200;
                map[at + 3] = 255;
            }
        }
        var picture = new byte[128 * 128 * 4];
        // Green is never written and stays 0, so each pixel is (255, 0, 255) and opaque.
        for (int i = 0; i < picture.Length; i += 4)
        {
            picture[i] = 255;
            picture[i + 2] = 255;
            picture[i + 3] = 255;
        }
        Directory.CreateDirectory(Path.Combine(_content.FullName, "Levels", "Pixelmap"));
        Directory.CreateDirectory(Path.Combine(_content.FullName, "Levels", "Original"));
        ImageLoader.SavePng(Path.Combine(_content.FullName, "Levels", "Pixelmap", "1.png"), Side, Side, map);
        ImageLoader.SavePng(Path.Combine(_content.FullName, "Levels", "Original", "1.png"), 128, 128, picture);
    }

    public void Dispose()
    {
        _content.Delete(recursive: true);
        _data.Delete(recursive: true);
    }

    /// <summary>
    /// The margins let shading darken the picture somewhat and still count. Neither map colour can
    /// pass: (200, 60, 60) has too little blue and (60, 60, 200) too little red.
    /// </summary>
    private static bool IsMagenta(byte r, byte g, byte b) => r > 190 && b > 190 && g < 70;

    private static int CountMagenta(RenderedImage image)
    {
        int n = 0;
        var p = image.Rgba;
        for (int i = 0; i < p.Length; i += 4)
        {
            if (IsMagenta(p[i], p[i + 1], p[i + 2]))
                n++;
        }
        return n;
    }

    /// <summary>
    /// Runs the game for at most the given number of frames, fewer if quitWhen says so. readWhen
    /// picks the frames to read back and read receives them, so state kept between frames belongs
    /// in the caller's locals. The host and the auto player share one pointer, through which the
    /// player's moves reach the game, and the fixed seed gives each run the same random numbers.
    /// </summary>
    private DesktopRunResult Play(int frames, bool autoplay, Func<Engine, bool> readWhen, Action<Engine, RenderedImage> read, Func<Engine, bool>? quitWhen = null)
    {
        var finger = new ScriptedPointer();
        AutoPlayer? player = null;
        return DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = Width,
                Height = Height,
                DataDirectory = _data.FullName,
                ContentDirectory = _content.FullName,
                Pointer = finger,
                BeforeStep = e =>
                {
                    // The player needs the running engine, so it is made at the first step and
                    // kept from then on. Without autoplay it stays null, and AfterStep does
                    // nothing.
                    if (autoplay)
                        (player ??= new AutoPlayer(e, finger) { PickDelay = 0f }).BeforeFrame();
                },
                AfterStep = _ => player?.AfterFrame(),
                ReadFrameWhen = readWhen,
                FrameRead = read,
                QuitWhen = quitWhen,
            },
            new EngineServices
            {
                Log = new CapturedLog(),
                Resources = new FileResources(_content.FullName),
                Random = new SeededRandom(1),
            },
            e => GameSetup.Register(e), StartupScene.Name, frames);
    }

    [WindowFact]
    public void No_magenta_shows_while_the_cubes_grow_in_nor_at_the_start_menu()
    {
        int watched = 0, built = 0;
        var seen = new List<string>();
        // Nobody plays: the level opens, its cubes grow in, and the start menu waits.
        Play(120, autoplay: false, _ => true, (e, image) =>
        {
            watched++;
            // The generator may not exist yet in the first frames; the pattern takes null and an
            // unfinished board alike as not built.
            if (e.Managers.Find<LevelGenerator>() is { IsBuilt: true })
                built++;
            int magenta = CountMagenta(image);
            if (magenta > 0)
                seen.Add($"frame {watched}: {magenta} magenta pixels");
        });
        // These two checks keep the last one from passing emptily: all 120 frames must have been
        // looked at, and the board must have stood in at least 101 of them.
        Assert.Equal(120, watched);
        Assert.True(built > 100, $"the board was built for only {built} frames");
        Assert.True(seen.Count == 0, string.Join("; ", seen));
    }

    [WindowFact]
    public void Magenta_shows_in_the_cleared_cells_and_everywhere_after_the_reveal()
    {
        // The -1 values mean not looked at yet. They steer the callbacks from the first reading to
        // the second, and they fail the assertions below if a reading never comes.
        int cleared = -1, clearedMagenta = -1, heldMagenta = -1, revealFrames = 0, revealed = -1;
        Play(6000, autoplay: true,
            e =>
            {
                var level = e.Managers.Find<LevelGenerator>();
                if (level is not { IsBuilt: true })
                    return false;
                // The first reading comes once twelve cubes are gone. It sets cleared to zero or
                // more, so this branch is not taken again.
                if (cleared < 0 && level.BlowedCubes >= 12)
                    return true;
                // Counts the frames in which the background's animator is enabled and asks for the
                // second reading at the 90th, well into the reveal. That reading sets revealed,
                // which ends the run before the 6000 frame limit.
                if (e.Find("Picture Background")?.GetComponent<Animator>() is { Enabled: true })
                    revealFrames++;
                return revealFrames == 90;
            },
            (e, image) =>
            {
                var level = e.Managers.Get<LevelGenerator>();
                if (cleared < 0)
                    (cleared, clearedMagenta, heldMagenta) = LookAtCells(e, level, image);
                else
                    revealed = CountMagenta(image);
            },
            quitWhen: _ => revealed >= 0);
        _output.WriteLine($"{cleared} cells cleared, {clearedMagenta} of them magenta, {heldMagenta} held cells magenta; {revealed} magenta pixels after the reveal");
        Assert.True(cleared >= 12, $"{cleared} cells cleared when looked at");
        Assert.True(clearedMagenta > 0, "no cleared cell shows the picture");
        Assert.Equal(0, heldMagenta);
        // The whole picture, the border the cubes never covered included: at least its 16 x 16 cells' worth.
        Assert.True(revealed > Width * Height / 10, $"{revealed} magenta pixels after the reveal");
    }

    [WindowFact]
    public void The_plate_is_left_out_under_the_resting_cubes_and_drawn_round_them()
    {
        const int frames = 150;
        int frame = 0, plateShown = 0, background = 0;
        // The counter goes up inside the condition, which relies on its being asked once per
        // frame; only frame 150, the last, is read.
        var result = Play(frames, autoplay: false, _ => ++frame == frames, (e, image) =>
        {
            var level = e.Managers.Get<LevelGenerator>();
            var cubes = e.Find("Cubes")!.Transform;
            var sky = e.MainCamera!.Background;
            // The cells no cube ever held, round the board's edge: the plate under them shows.
            for (int r = 0; r < level.Height; r++)
            {
                for (int c = 0; c < level.Width; c++)
                {
                    if (level.CubeAt(r, c) is not null)
                        continue;
                    // Cell centres lie half a unit off the whole numbers, with rows running
                    // towards negative z. On a board 16 cells each way, row 0, column 0 is at x
                    // -7.5, z 7.5, and row 15, column 15 at x 7.5, z -7.5.
                    var local = new Vector3(c - level.Width * 0.5f + 0.5f, -0.52f, level.Height * 0.5f - r - 0.5f);
                    var (x, y) = FramePixels.Project(e, Vector3.Transform(local, cubes.LocalToWorld), Height);
                    if (x < 0 || y < 0 || x >= Width || y >= Height)
                        continue;
                    var (pr, pg, pb, _) = image.At(x, y);
                    // The sky is tested first, so that a light gray background could not pass for
                    // the plate. A pixel that is neither goes uncounted.
                    bool isSky = Math.Abs(pr - sky.R * 255f) < 12f && Math.Abs(pg - sky.G * 255f) < 12f && Math.Abs(pb - sky.B * 255f) < 12f;
                    if (isSky)
                        background++;
                    else if (pr > 120 && Math.Abs(pr - pg) < 30 && Math.Abs(pr - pb) < 40)
                        plateShown++;
                }
            }
        });
        // The 12 x 12 cubes in the middle rest; the plate is left out under the 10 x 10 whose eight
        // neighbours all rest too, and drawn under the two cells of clear border round them.
        _output.WriteLine($"plate left out under {result.LastFrame.PlateCellsLeftOut} cells; border cells: {plateShown} show the plate, {background} the background");
        Assert.Equal(100, result.LastFrame.PlateCellsLeftOut);
        Assert.Equal(0, background);
        Assert.True(plateShown > 40, $"only {plateShown} of the border cells in view show the plate");
    }

    /// <summary>The cells whose cubes are gone, how many of them show magenta at their centre, and how many cells still holding a cube do.</summary>
    private static (int Cleared, int ClearedMagenta, int HeldMagenta) LookAtCells(Engine e, LevelGenerator level, RenderedImage image)
    {
        var cubes = e.Find("Cubes")!.Transform;
        int cleared = 0, clearedMagenta = 0, heldMagenta = 0;
        for (int r = 0; r < level.Height; r++)
        {
            for (int c = 0; c < level.Width; c++)
            {
                var cube = level.CubeAt(r, c);
                // Null marks a cell that never had a cube. A taken cube is still found in the grid
                // and is told by its Sucked flag.
                if (cube is null)
                    continue;
                bool taken = cube.Require<BoardCube>().Sucked;
                // The cell's centre at the height of the picture below the cubes (or at the cube's top).
                var local = new Vector3(c - level.Width * 0.5f + 0.5f, taken ? -0.49f : 0.47f, level.Height * 0.5f - r - 0.5f);
                var (x, y) = FramePixels.Project(e, Vector3.Transform(local, cubes.LocalToWorld), Height);
                // A cell projected outside the window has no pixel to read and is left out of all
                // three counts.
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                var (pr, pg, pb, _) = image.At(x, y);
                bool magenta = IsMagenta(pr, pg, pb);
                if (taken)
                {
                    cleared++;
                    if (magenta)
                        clearedMagenta++;
                }
                else if (magenta)
                {
                    heldMagenta++;
                }
            }
        }
        return (cleared, clearedMagenta, heldMagenta);
    }

    private static void CopyFolder(string from, string to)
    {
        // Copies only the files directly in the folder. The target must exist before the first
        // copy, and a file already there would make File.Copy throw.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
