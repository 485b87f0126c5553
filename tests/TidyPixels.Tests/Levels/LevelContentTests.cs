/*
 * Drives the level checker, the picture importer and the running game with good and damaged level
 * pictures. The bundled content folder is only read: tests that break a picture first copy the
 * opening levels to a temporary folder and damage the copy. Broken pairs each kind of damage with
 * the text the checker must report, and the pixel helpers build raw RGBA pictures that fail one
 * rule at a time. The photo test goes the whole way, from generated pixels through import and
 * check to a game played to its finish.
 */
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Content;
using TidyPixels.Tests.Play;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Levels;

public class LevelContentTests
{
    [Fact]
    public void Every_bundled_level_passes_the_check()
    {
        // An empty result means no problem in any file. The count is fixed, so adding or removing
        // a bundled level means changing it here too.
        Assert.Empty(LevelFolderCheck.Check(Fixtures.ContentFolder));
        Assert.Equal(304, LevelCatalog.Count(new FileResources(Fixtures.ContentFolder)));
    }

    /// <summary>
    /// Each case holds a label, an action that damages the file at the given path, and a piece of
    /// the message that must follow. The truncated case keeps the first 60 bytes, enough for the
    /// PNG signature, so it must be told apart from a file that is no PNG at all.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Broken => new()
    {
        { "missing pixel map", f => File.Delete(f), "missing file" },
        { "empty file", f => File.WriteAllBytes(f, Array.Empty<byte>()), "empty file" },
        { "text file", f => File.WriteAllText(f, "not a picture at all"), "not a PNG image" },
        { "truncated", f => File.WriteAllBytes(f, File.ReadAllBytes(f)[..60]), "truncated or corrupt image data" },
        { "over 4096 on a side", f => File.WriteAllBytes(f, PngFixture.Build(5000, 20, PngFixture.Compress(new byte[10]))), "at most 4096 on a side" },
        { "pixel map over 256", f => File.WriteAllBytes(f, PngFixture.Rgba(300, 8, Opaque(300, 8))), "pixel map is 300 x 8 (at most 256 on a side)" },
        { "over 16 MiB", f => { using var s = File.OpenWrite(f); s.SetLength(17L * 1024 * 1024); }, "(at most 16 MiB)" },
        { "too narrow", f => File.WriteAllBytes(f, PngFixture.Rgba(4, 8, Opaque(4, 8))), "pixel map is 4 wide (at least 6)" },
        { "eleven colours", f => File.WriteAllBytes(f, PngFixture.Rgba(8, 8, Stripes(8, 8, 11))), "quarter LeftTop has more than 10 colours" },
        { "empty quarter", f => File.WriteAllBytes(f, PngFixture.Rgba(8, 8, WithHole(8, 8))), "quarter LeftTop has no opaque pixel" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void The_check_names_the_file_and_the_problem_of_a_broken_level(string what, Action<string> breakIt, string expected)
    {
        // Three levels put an intact neighbour on each side of the broken one. Every problem must
        // start with the broken file's path, so a complaint about a neighbour fails the test.
        using var folder = CopyOfLevels(3);
        string map = Path.Combine(folder.Path, "Levels", "Pixelmap", "2.png");
        breakIt(map);
        var problems = LevelFolderCheck.Check(folder.Path);
        Assert.NotEmpty(problems);
        Assert.All(problems, l => Assert.StartsWith(map + ": ", l));
        Assert.Contains(problems, l => l.Contains(expected, StringComparison.Ordinal));
        // The label only tells the cases apart in the test report; the discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Fact]
    public void A_broken_level_in_play_is_reported_and_the_next_picture_is_played()
    {
        using var folder = CopyOfLevels(3);
        string map = Path.Combine(folder.Path, "Levels", "Pixelmap", "2.png");
        File.WriteAllText(map, "oops");
        // The game starts on the broken level 2, so reaching picture 3 shows that it was skipped.
        using var game = TestGame.Start(new FileResources(folder.Path), startup: false, level: 2);
        game.Run(0.5);
        Assert.Equal(3, game.Get<LevelGenerator>().Picture);
        Assert.Contains(game.Lines, l => l.StartsWith(map + ": not a PNG image", StringComparison.Ordinal));
    }

    [Fact]
    public void A_photo_becomes_a_level_that_plays_to_the_finish()
    {
        // A smooth, many-coloured picture, as a photo would be.
        int w = 320, h = 200;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Red climbs from 0 to 254 across and green from 0 to 253 down, while blue wraps
                // after 255, so each quarter holds far more than ten colours.
                rgba[i] = (byte)(x * 255 / w);
                rgba[i + 1] = (byte)(y * 255 / h);
                rgba[i + 2] = (byte)((x + y) % 256);
                rgba[i + 3] = 255;
            }
        }
        var result = PictureLevel.FromPicture(new Texture("photo.png", w, h, rgba), "photo.png");
        // Both sides shrink by eight, 320 to 40 and 200 to 25, which keeps the picture's shape.
        Assert.Equal(40, result.PixelMap.Width);
        Assert.Equal(25, result.PixelMap.Height);
        Assert.Equal("photo.png: scaled from 320 x 200 to 40 x 25 and reduced LeftBottom, LeftTop, RightTop, RightBottom to 10 colours", result.Change);
        Assert.Equal("shrunk to 40 x 25 cubes and simplified to 10 colors per quarter", result.ChangeInWords);
        Assert.Empty(LevelCheck.Problems(result.PixelMap, "photo.png"));

        var resources = new MemoryResources()
            .Add(LevelCatalog.PixelmapPath(1), result.PixelMap)
            .Add(LevelCatalog.OriginalPath(1), result.Original);
        using var game = TestGame.Start(resources, level: 1);
        game.AutoPlayUntil(() => game.Game.FinishShown, 300, "finish of the photo level");
    }

    [Fact]
    public void Small_pixel_art_is_played_as_it_is()
    {
        // A null change means the import altered nothing, and the byte comparison confirms it.
        var art = Fixtures.Board(12, 10, 4);
        var result = PictureLevel.FromPicture(art, "art.png");
        Assert.Null(result.Change);
        Assert.Null(result.ChangeInWords);
        Assert.Equal(art.Rgba, result.PixelMap.Rgba);
    }

    /// <summary>
    /// Copies levels 1 to count, both pictures of each, in the folder layout the catalog reads. The
    /// caller owns the folder and must dispose it.
    /// </summary>
    private static TempFolder CopyOfLevels(int count)
    {
        var folder = new TempFolder();
        foreach (var kind in new[] { "Pixelmap", "Original" })
        {
            string to = Path.Combine(folder.Path, "Levels", kind);
            Directory.CreateDirectory(to);
            for (int n = 1; n <= count; n++)
                File.Copy(Path.Combine(Fixtures.ContentFolder, "Levels", kind, $"{n}.png"), Path.Combine(to, $"{n}.png"));
        }
        return folder;
    }

    private static byte[] Opaque(int w, int h) => Stripes(w, h, 1);

    private static byte[] Stripes(int w, int h, int colours)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Colours cycle along the rows and differ only in red. With 8 x 8 and 11 colours
                // the top left 4 x 4 cells already hold all eleven: row 0 gives 0 to 3, row 1
                // gives 8 to 10 and 0, row 2 gives 5 to 8, row 3 gives 2 to 5.
                int k = (y * w + x) % colours;
                rgba[i] = (byte)(20 * k);
                rgba[i + 1] = 100;
                rgba[i + 2] = 50;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    private static byte[] WithHole(int w, int h)
    {
        var rgba = Opaque(w, h);
        // Only alpha is zeroed in the top left quarter; its colour bytes stay, so the check has to
        // judge by opacity.
        for (int y = 0; y < h / 2; y++)
        {
            for (int x = 0; x < w / 2; x++)
                rgba[(y * w + x) * 4 + 3] = 0;
        }
        return rgba;
    }
}
