/*
 * Tests the map rules, the colour cap, the shrinking step and the text art loader on small made-up
 * inputs. The rule cases are split in two: Maps pairs a name with the expected message, and Makers
 * turns that name into an image, so each row of Maps needs an entry of the same name in Makers.
 * The remaining tests build their own input and check one promise of the tool each.
 */
namespace TidyPixels.LevelMaker.Tests;

public class RulesTests
{
    private static readonly Rgba Red = new(200, 30, 30, 255);

    /// <summary>
    /// Functions rather than images, so each case draws its own and no edit by Pictures.With
    /// reaches another.
    /// </summary>
    private static readonly Dictionary<string, Func<RgbaImage>> Makers = new()
    {
        ["full 8x8 of one colour"] = () => Filled(8, 8),
        ["too narrow for the game"] = () => Filled(5, 8),
        ["half alpha"] = () => Pictures.With(Filled(8, 8), 3, 3, new Rgba(1, 2, 3, 128)),
        ["clear pixel with colour"] = () => Pictures.With(Filled(8, 8), 0, 0, new Rgba(9, 0, 0, 0)),
        // 9 x 9: the middle row belongs to the bottom quarters and the middle column to the right ones,
        // so a cross on row 4 and column 4 leaves only LeftTop empty.
        ["odd size cross"] = () => Cross(9),
        ["ten colours in a quarter"] = () => Rainbow(10),
        ["eleven colours in a quarter"] = () => Rainbow(11),
    };

    /// <summary>
    /// Null stands for a map that breaks no rule. Ten and eleven colours sit on either side of the
    /// limit of 10.
    /// </summary>
    public static TheoryData<string, string?> Maps => new()
    {
        { "full 8x8 of one colour", null },
        { "too narrow for the game", "pixel map is 5 wide (at least 6)" },
        { "half alpha", "pixel (3, 3) has alpha 128" },
        { "clear pixel with colour", "clear pixel (0, 0) keeps colour #090000" },
        { "odd size cross", "quarter LeftTop has no opaque pixel" },
        { "ten colours in a quarter", null },
        { "eleven colours in a quarter", "quarter LeftTop has more than 10 colours" },
    };

    [Theory, MemberData(nameof(Maps))]
    public void CheckMap_reports_each_broken_rule_of_the_game_and_the_files_once(string name, string? expected)
    {
        List<string> problems = Rules.CheckMap("7.png", Makers[name]());

        if (expected is null)
        {
            Assert.True(problems.Count == 0, $"{name}: {string.Join("; ", problems)}");
        }
        else
        {
            // Each bad map must give exactly one entry. Text after the first "; " in it is not
            // compared.
            string only = Assert.Single(problems);
            Assert.Equal($"7.png: {expected}", only.Split("; ")[0]);
        }
    }

    [Fact]
    public void Tidy_caps_every_quarter_and_keeps_the_rules()
    {
        RgbaImage map = Rainbow(10);
        Quantizer.Tidy(map, perQuarter: 4);

        // The lower bound of 1 matters as well: merging colours must not leave a quarter empty.
        Assert.All(Rules.QuarterColours(map), n => Assert.InRange(n, 1, 4));
        Assert.Empty(Rules.CheckMap("map.png", map));
    }

    [Fact]
    public void Shrinking_keeps_a_thin_dark_line()
    {
        // A 2 px black line across a light 64 px square, shrunk to 20 px (3.2 source pixels a cell).
        var source = new RgbaImage(64, 64);
        var light = new Rgba(250, 220, 180, 255);
        var black = new Rgba(20, 20, 20, 255);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Row 9 of the result covers source rows 28.8 to 32 and row 10 covers 32 to 35.2,
                // so each holds one black row in 3.2, about 31%. A plain majority vote would turn
                // both light.
                source.Set(x, y, y is 31 or 32 ? black : light);
            }
        }

        RgbaImage map = Resample.Down(source, new Region(0, 0, 64, 64), 20, 20, 0.5, [light, black], detail: 1.5);

        // The line falls across the seam of rows 9 and 10, a third of each; it must not vanish.
        for (int x = 0; x < 20; x++)
        {
            // Either row may carry the line, but each column needs it. Rows 5 and 14 lie well away
            // from it and must stay exactly light.
            Assert.True(map.Get(x, 9) == black || map.Get(x, 10) == black, $"column {x} lost the line");
            Assert.Equal(light, map.Get(x, 5));
            Assert.Equal(light, map.Get(x, 14));
        }
    }

    [Fact]
    public void Text_art_with_a_ragged_row_names_the_file_and_row()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ragged-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "R #ff0000\npixels:\nRRRR\nRRR\n");
        try
        {
            var e = Assert.Throws<LevelException>(() => TextArt.Load(path));
            // Rows count from 1 after "pixels:", and the first one sets the width.
            Assert.Equal($"{path}: pixel row 2 is 3 wide, the first is 4", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static RgbaImage Filled(int w, int h) => Pictures.Filled(w, h, Red);

    private static RgbaImage Cross(int side)
    {
        var image = new RgbaImage(side, side);
        for (int i = 0; i < side; i++)
        {
            // For side 9 the arms lie on row 4 and column 4.
            image.Set(side / 2, i, Red);
            image.Set(i, side / 2, Red);
        }

        return image;
    }

    /// <summary>8 x 8 in one colour, except that LeftTop (rows 0-3, columns 0-3) holds n different colours.</summary>
    private static RgbaImage Rainbow(int n)
    {
        RgbaImage image = Filled(8, 8);
        for (int i = 0; i < 16; i++)
        {
            // Cell i takes colour i % n, so n may be at most 16 for all to appear. With 11, red
            // climbs to 200 and green falls to 55, both within a byte.
            image.Set(i % 4, i / 4, new Rgba((byte)(i % n * 20), (byte)(255 - i % n * 20), 90, 255));
        }

        return image;
    }
}
