/*
 * Feeds small drawn boards and 512-pixel pictures to the level gate and checks which broken rule
 * it reports. Gate.Measure takes a board and its original picture together, and Gate.Judge and
 * Gate.JudgeReading each turn the result into a list of problems, empty when the level passes. The
 * boards start from a disc that is then changed to break a chosen rule, and the drawing helpers at
 * the end build a new image per call, except Shaded, which paints on the image it is given.
 */
namespace TidyPixels.LevelMaker.Tests;

public class GateTests
{
    private static readonly Rgba Red = new(210, 40, 40, 255);
    /// <summary>
    /// One cell of this on Red is a crumb, too close in colour to be seen as a feature; one cell of
    /// Dark stands out and counts as an eye.
    /// </summary>
    private static readonly Rgba NearRed = new(200, 48, 44, 255);
    private static readonly Rgba Dark = new(30, 20, 20, 255);

    /// <summary>
    /// The name selects the pictures in the test's switch, where an unknown name falls through to
    /// the soft picture, so a new case needs an arm of its own. The second value is a fragment of
    /// the expected message, or null for a level that must pass.
    /// </summary>
    public static TheoryData<string, string?> Boards => new()
    {
        { "disc with an eye", null },
        { "disc with a pale crumb", "1 colour(s) of a quarter have under 3 cubes and are no feature" },
        { "board under 16", "12 x 12 is outside the bundled sizes (16 to 64 a side)" },
        { "thin ring", "cubes fill 15% of the board (at least 25%)" },
        { "speckled", "of the cubes (at most 4%)" },
        { "soft picture", "sharpness 0.00 (at least 1.79)" },
    };

    [Theory, MemberData(nameof(Boards))]
    public void The_gate_names_the_rule_a_level_breaks(string name, string? expected)
    {
        (RgbaImage map, RgbaImage original) = name switch
        {
            "disc with an eye" => (Pictures.With(Disc(16), 4, 5, Dark), Crisp()),
            "disc with a pale crumb" => (Pictures.With(Disc(16), 4, 5, NearRed), Crisp()),
            "board under 16" => (Disc(12), Crisp()),
            "thin ring" => (Ring(20), Crisp()),
            "speckled" => (Speckled(16), Crisp()),
            _ => (Disc(16), Flat(512)),
        };

        List<string> problems = Gate.Judge("m.png", "o.png", Gate.Measure(map, original));

        if (expected is null)
        {
            Assert.True(problems.Count == 0, string.Join("; ", problems));
        }
        else
        {
            // One matching problem is enough: a board may break other rules as well.
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    public static TheoryData<string, string?> Readings => new()
    {
        { "shaded disc with a margin", null },
        { "pale disc", "of the outline is within 20 (CIE76) of the board's background" },
        { "disc cut by the board's edge", "cropped too tight" },
        { "flat one-hued disc", "one hue holds 100% of the cubes with a lightness spread of 0.0" },
    };

    [Theory, MemberData(nameof(Readings))]
    public void The_legibility_rules_name_what_a_stranger_would_stumble_on(string name, string? expected)
    {
        // On a 16-cell board a radius of 6 fills cells 2 to 13 and leaves a margin of two, while a
        // radius of 9 runs into all four edges. The last disc stays unshaded, so its lightness
        // does not vary at all.
        RgbaImage map = name switch
        {
            "shaded disc with a margin" => Shaded(Disc(16, 6), Dark),
            "pale disc" => Shaded(Disc(16, 6, new Rgba(205, 222, 240, 255)), Dark),
            "disc cut by the board's edge" => Shaded(Disc(16, 9), Dark),
            _ => Disc(16, 6),
        };

        List<string> problems = Gate.JudgeReading("m.png", Gate.Measure(map, Crisp()));

        if (expected is null)
        {
            Assert.True(problems.Count == 0, string.Join("; ", problems));
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Tidying_takes_in_a_crumb_and_keeps_an_eye()
    {
        // The dots mirror each other, (4, 5) in the top-left quarter and (11, 5) in the top-right.
        // Each is a single cell, so only its colour decides whether it is absorbed.
        RgbaImage map = Pictures.With(Pictures.With(Disc(16), 4, 5, NearRed), 11, 5, Dark);

        // Works on the map in place; the checks below read the same object.
        Quantizer.AbsorbCrumbs(map);

        Assert.Equal(Red, map.Get(4, 5));
        Assert.Equal(Dark, map.Get(11, 5));
        Assert.Empty(Gate.Judge("m.png", "o.png", Gate.Measure(map, Crisp())));
    }

    [Fact]
    public void Sharpness_is_nil_on_flat_colour_and_falls_when_a_picture_is_blurred()
    {
        Assert.Equal(0, Sharpness.Of(Flat(64)), 6);

        RgbaImage crisp = Crisp();
        // A separate image, because the blurred values are written over it while the crisp one is
        // still needed for the comparison.
        RgbaImage soft = Crisp();
        double[] blurred = Sharpness.Blur(crisp, 3);
        // The blurred values come three to a pixel and the image's bytes four, so the two indexes
        // move at different steps and alpha is left alone.
        for (int i = 0, j = 0; i < soft.Pixels.Length; i += 4, j += 3)
        {
            for (int c = 0; c < 3; c++)
            {
                soft.Pixels[i + c] = (byte)Math.Round(blurred[j + c]);
            }
        }

        Assert.True(Sharpness.Of(crisp) > 3 * Sharpness.Of(soft), $"{Sharpness.Of(crisp)} vs {Sharpness.Of(soft)}");
    }

    private static RgbaImage Disc(int side)
    {
        var image = new RgbaImage(side, side);
        double c = (side - 1) / 2.0;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // With an even side the centre falls between cells, so the outermost rows and
                // columns stay clear: for 16, the nearest edge cell gives 56.25 + 0.25, just over
                // 7.5 squared.
                if ((x - c) * (x - c) + (y - c) * (y - c) <= c * c)
                {
                    image.Set(x, y, Red);
                }
            }
        }

        return image;
    }

    /// <summary>A disc of <paramref name="radius"/> cells round the board's middle, clear outside.</summary>
    private static RgbaImage Disc(int side, double radius, Rgba? colour = null)
    {
        var image = new RgbaImage(side, side);
        double c = (side - 1) / 2.0;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                if ((x - c) * (x - c) + (y - c) * (y - c) <= radius * radius)
                {
                    // Red is a static field and cannot be a default argument, so null stands for
                    // it.
                    image.Set(x, y, colour ?? Red);
                }
            }
        }

        return image;
    }

    /// <summary>The picture's lower half in <paramref name="shade"/>: light and dark to read a form by.</summary>
    private static RgbaImage Shaded(RgbaImage image, Rgba shade)
    {
        // Only opaque cells are repainted, which keeps the outline of the shape as it was.
        for (int y = image.Height / 2; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (image.Get(x, y).A == 255)
                {
                    image.Set(x, y, shade);
                }
            }
        }

        return image;
    }

    private static RgbaImage Ring(int side)
    {
        RgbaImage image = Disc(side);
        double c = (side - 1) / 2.0;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // Leaves a rim about one cell wide. For a side of 20 that is 60 of 400 cells, the
                // 15% named in the expected message.
                if ((x - c) * (x - c) + (y - c) * (y - c) < (c - 1) * (c - 1))
                {
                    image.Set(x, y, Rgba.Clear);
                }
            }
        }

        return image;
    }

    private static RgbaImage Speckled(int side)
    {
        // Lone dark dots on every third cell: each stands out, but together they are noise.
        RgbaImage image = Disc(side);
        // Dots sit at 1, 4, 7, 10 and 13 both ways, with two cells between neighbours so none
        // touch. On the 16-cell disc 21 of the 172 cubes turn dark, about 12% against the 4%
        // allowed.
        for (int y = 1; y < side; y += 3)
        {
            for (int x = 1; x < side; x += 3)
            {
                if (image.Get(x, y) == Red)
                {
                    image.Set(x, y, Dark);
                }
            }
        }

        return image;
    }

    private static RgbaImage Flat(int side) => Pictures.Filled(side, side, new Rgba(200, 220, 240, 255));

    /// <summary>512 x 512 of hard-edged 16 px squares: as crisp as a picture gets.</summary>
    private static RgbaImage Crisp()
    {
        RgbaImage image = Flat(512);
        for (int y = 0; y < 512; y++)
        {
            for (int x = 0; x < 512; x++)
            {
                // Integer division numbers the squares, so the colour flips every 16 pixels: x =
                // 15 on the top row is dark and x = 16 is light.
                if ((x / 16 + y / 16) % 2 == 0)
                {
                    image.Set(x, y, Dark);
                }
            }
        }

        return image;
    }
}
