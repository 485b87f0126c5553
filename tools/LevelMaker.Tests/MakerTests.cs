/*
 * Guards the level maker against drift between its sources and the files committed under
 * content/Levels. One test remakes sample levels and compares them byte for byte, one works on
 * tiny hand-made images to pin down how pictures are stored and how differences are reported, and
 * one reads the committed name and album lists. Tests that write do so through InScratch, which
 * hands them a private folder and removes it afterwards; committed files are found through Root.
 */
namespace TidyPixels.LevelMaker.Tests;

public class MakerTests
{
    /// <summary>
    /// Climbs from the folder of the running binaries until one holds TidyPixels.slnx.
    /// GetDirectoryName gives null above the drive root, which ends the loop and leads to the
    /// exception.
    /// </summary>
    private static string Root()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "TidyPixels.slnx")))
            {
                return dir;
            }
        }

        throw new InvalidOperationException("no repository above the test binaries");
    }

    /// <summary>
    /// Only the path is chosen here; the folder comes into being when the test first writes. That
    /// is why the clean-up checks for it: a test failing before any write would otherwise have its
    /// own error hidden by one from Delete.
    /// </summary>
    private static void InScratch(Action<string> test)
    {
        string scratch = Path.Combine(Path.GetTempPath(), $"levelmaker-{Guid.NewGuid():N}");
        try
        {
            test(scratch);
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(150)]
    public void A_level_made_afresh_is_byte_for_byte_the_committed_one(int number) => InScratch(scratch =>
    {
        string root = Root();
        string tool = Path.Combine(root, "tools", "LevelMaker");
        // Single also fails the test when the number is missing from levels.txt or listed twice.
        LevelEntry level = LevelList.Load(Path.Combine(tool, "levels.txt")).Single(l => l.Number == number);
        (RgbaImage map, RgbaImage original) = Sources.Make(tool, level);
        Maker.Write(scratch, number, map, original);

        string levels = Path.Combine(root, "content", "Levels");
        foreach (string kind in new[] { "Pixelmap", "Original" })
        {
            // Whole files are compared, so a change in PNG encoding fails here even when the
            // pixels are equal.
            Assert.Equal(File.ReadAllBytes(Path.Combine(levels, kind, $"{number}.png")), File.ReadAllBytes(Path.Combine(scratch, kind, $"{number}.png")));
        }
    });

    [Fact]
    public void A_finished_picture_is_stored_without_alpha_and_a_changed_one_is_told_from_one_stored_otherwise() => InScratch(scratch =>
    {
        // A 3 x 2 opaque picture with a colour in every pixel, and the map's clear cells beside it.
        var original = new RgbaImage(3, 2, [
            255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
            9, 8, 7, 255, 200, 100, 50, 255, 1, 2, 3, 255]);
        var map = new RgbaImage(2, 1, [10, 20, 30, 255, 0, 0, 0, 0]);
        string made = Path.Combine(scratch, "made");
        // The content/Levels folders are repeated under the scratch folder because Maker.Compare
        // below is given the roots above them.
        Maker.Write(Path.Combine(made, "content", "Levels"), 1, map, original);
        string originalPath = Path.Combine(made, "content", "Levels", "Original", "1.png");
        // Byte 25 follows the 8-byte signature, 8 bytes of chunk length and type, 4 each of width
        // and height, and 1 of bit depth: 8 + 8 + 8 + 1 = 25.
        Assert.Equal(2, File.ReadAllBytes(originalPath)[25]); // the header's colour type: RGB
        Assert.Equal(6, File.ReadAllBytes(Path.Combine(made, "content", "Levels", "Pixelmap", "1.png"))[25]); // RGBA
        Assert.Equal(original.Pixels, Png.Load(originalPath).Pixels);

        // A picture that is not opaque everywhere would lose its alpha so: the read-back check refuses it.
        var seeThrough = new RgbaImage(1, 1, [10, 20, 30, 128]);
        Assert.Contains("reads back with other pixels than were written (pixel (0, 0))",
            Assert.Throws<LevelException>(() => Png.Save(Path.Combine(scratch, "see-through.png"), seeThrough, opaque: true)).Message);

        // The same pixels with an alpha channel only differ in their bytes; one pixel changed is said where.
        string committed = Path.Combine(scratch, "committed");
        Maker.Write(Path.Combine(committed, "content", "Levels"), 1, map, original);
        // Overwrites the RGB file with an RGBA one of the same pixels, leaving the pixel map
        // equal, so exactly one difference is expected.
        Png.Save(Path.Combine(committed, "content", "Levels", "Original", "1.png"), original);
        Assert.Equal([$"{Path.Combine(committed, "content", "Levels", "Original", "1.png")}: differs from a fresh make in its bytes only, with the same pixels"],
            Maker.Compare(made, committed));

        // Pixel (1, 1) of the 3-wide picture is number 1 * 3 + 1 = 4, at four bytes each, and + 1
        // picks its green: 100 becomes 101. The files under made are already written and keep the
        // old value.
        original.Pixels[4 * 4 + 1] = 101;
        Png.Save(Path.Combine(committed, "content", "Levels", "Original", "1.png"), original, opaque: true);
        Assert.Equal([$"{Path.Combine(committed, "content", "Levels", "Original", "1.png")}: differs from a fresh make in its pixels, first at pixel (1, 1)"],
            Maker.Compare(made, committed));
    });

    [Fact]
    public void Names_and_albums_ship_one_a_line_capitalised_with_spaces_for_underscores()
    {
        string root = Root();
        List<LevelEntry> levels = LevelList.Load(Path.Combine(root, "tools", "LevelMaker", "levels.txt"));
        string[] lines = File.ReadAllLines(Path.Combine(root, "content", "Levels", Maker.NamesFile));

        Assert.Equal(levels.Count, lines.Length);
        Assert.Equal("1 Apple", lines[0]);
        Assert.Contains(lines, l => l.EndsWith(" Hot dog", StringComparison.Ordinal));
        // ReadAllLines drops the line ends and "\n" is put back, so a checkout with other line
        // ends still passes.
        Assert.Equal(Maker.NamesText(levels), string.Concat(lines.Select(l => l + "\n")));

        // Every level sits in one album, and the albums number at least six.
        string[] albums = File.ReadAllLines(Path.Combine(root, "content", "Levels", Maker.AlbumsFile));
        Assert.Equal(levels.Count, albums.Length);
        Assert.Contains("101 Animals", albums);
        // Cuts each line after its first space, so "101 Animals" counts as "Animals".
        Assert.True(albums.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).Distinct().Count() >= 6);
        Assert.True(levels.Count(l => l.Album == "Animals") >= 30);
    }
}
