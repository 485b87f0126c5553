namespace TidyPixels.LevelMaker.Tests;

public class MakerTests
{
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

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    public void A_level_made_afresh_is_byte_for_byte_the_committed_one(int number)
    {
        string root = Root();
        string tool = Path.Combine(root, "tools", "LevelMaker");
        LevelEntry level = LevelList.Load(Path.Combine(tool, "levels.txt")).Single(l => l.Number == number);
        string scratch = Path.Combine(Path.GetTempPath(), $"levelmaker-{Guid.NewGuid():N}");
        try
        {
            (RgbaImage map, RgbaImage original) = Sources.Make(tool, level);
            Png.Save(Path.Combine(scratch, "map.png"), map);
            Png.Save(Path.Combine(scratch, "original.png"), original);

            string levels = Path.Combine(root, "content", "Levels");
            Assert.Equal(File.ReadAllBytes(Path.Combine(levels, "Pixelmap", $"{number}.png")), File.ReadAllBytes(Path.Combine(scratch, "map.png")));
            Assert.Equal(File.ReadAllBytes(Path.Combine(levels, "Original", $"{number}.png")), File.ReadAllBytes(Path.Combine(scratch, "original.png")));
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    [Fact]
    public void Names_and_albums_ship_one_a_line_capitalised_with_spaces_for_underscores()
    {
        string root = Root();
        List<LevelEntry> levels = LevelList.Load(Path.Combine(root, "tools", "LevelMaker", "levels.txt"));
        string[] lines = File.ReadAllLines(Path.Combine(root, "content", "Levels", Maker.NamesFile));

        Assert.Equal(levels.Count, lines.Length);
        Assert.Equal("1 Apple", lines[0]);
        Assert.Contains(lines, l => l.EndsWith(" Hot dog", StringComparison.Ordinal));
        Assert.Equal(Maker.NamesText(levels), string.Concat(lines.Select(l => l + "\n")));

        // Every level sits in one album, and the albums number at least six.
        string[] albums = File.ReadAllLines(Path.Combine(root, "content", "Levels", Maker.AlbumsFile));
        Assert.Equal(levels.Count, albums.Length);
        Assert.Contains("101 Animals", albums);
        Assert.True(albums.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).Distinct().Count() >= 6);
        Assert.True(levels.Count(l => l.Album == "Animals") >= 30);
    }
}
