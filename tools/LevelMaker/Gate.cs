using System.Globalization;
using TidyPixels.Game;

namespace TidyPixels.LevelMaker;

/// <summary>What the gate measured of one level: the report's figures.</summary>
internal sealed record GateFigures(
    int Width,
    int Height,
    int[] QuarterColours,
    int[] QuarterCubes,
    int Cubes,
    double OpaqueShare,
    int SmallColours,
    int Features,
    int Specks,
    double SpeckShare,
    int PictureWidth,
    int PictureHeight,
    double Sharpness,
    LegibilityFigures Reading)
{
    /// <summary>One report line, the same on every run.</summary>
    public string Line(int number, string name) => string.Create(CultureInfo.InvariantCulture,
        $"{number,3}  {name,-16} {Width,2} x {Height,-2}  colours {string.Join(' ', QuarterColours)}  cubes {Cubes,4} ({OpaqueShare * 100:0}%)  " +
        $"fewest in a quarter {QuarterCubes.Min(),4}  small colours {SmallColours} (features {Features})  specks {Specks} ({SpeckShare * 100:0.0}%)  " +
        $"picture {PictureWidth} x {PictureHeight}  sharpness {Sharpness:0.00}  pale outline {Reading.PaleOutline * 100:0}%  rim {Reading.RimShare * 100:0}%  main hue {Reading.MainHueShare * 100:0}% lightness {Reading.MainHueLightness:0.0}");
}

/// <summary>
/// The bundled levels' quality gate, on top of the game's level check: a picture must read at its board size
/// and its finished picture must be crisp. A level that fails is given a larger board or left out, never shipped.
/// </summary>
internal static class Gate
{
    /// <summary>Bundled boards run from 16 to 64 cubes a side.</summary>
    public const int MinSide = 16;

    public const int MaxSide = 64;

    /// <summary>At least this share of the board holds cubes, so the picture fills its board.</summary>
    public const double MinOpaqueShare = 0.25;

    /// <summary>Every quarter holds cubes on at least this share of its cells: a quarter is worth playing.</summary>
    public const double MinQuarterShare = 0.05;

    /// <summary>A colour with fewer cubes than this in a quarter is small: a feature or a fault.</summary>
    public const int SmallColour = 3;

    /// <summary>
    /// A small colour is a feature (an eye, a shine, a button) when each of its cubes has at least three
    /// neighbours holding cubes and stands out from every one of them by this CIE76 distance.
    /// </summary>
    public const double FeatureContrast = 25;

    /// <summary>Specks, cubes whose colour none of their eight neighbours shares, stay below this share of the cubes.</summary>
    public const double MaxSpeckShare = 0.04;

    /// <summary>The finished picture's longer side.</summary>
    public const int MinPictureSide = 512;

    /// <summary>
    /// The thirteen emoji pictures shipped before the vector sources (64 px images scaled up) measured 1.19 on
    /// average (<see cref="Sharpness"/>, 0.81 to 1.71); every finished picture keeps at least one and a half
    /// times that. (The hand-made art, made the same way then and now, measured 3.84 to 4.58.)
    /// </summary>
    public const double MinSharpness = 1.5 * 1.19;

    public static GateFigures Measure(RgbaImage map, RgbaImage original)
    {
        int cubes = 0;
        for (int i = 3; i < map.Pixels.Length; i += 4)
        {
            cubes += map.Pixels[i] == 255 ? 1 : 0;
        }

        var quarterCubes = new int[4];
        int small = 0, features = 0;
        for (int q = 0; q < 4; q++)
        {
            Dictionary<Rgba, int> counts = Quarter.All[q].Counts(map);
            quarterCubes[q] = counts.Values.Sum();
            foreach ((Rgba colour, int n) in counts)
            {
                if (n < SmallColour)
                {
                    small++;
                    features += IsFeature(map, Quarter.All[q], colour) ? 1 : 0;
                }
            }
        }

        int specks = Specks(map);
        return new GateFigures(map.Width, map.Height, Rules.QuarterColours(map), quarterCubes, cubes,
            cubes / (double)(map.Width * map.Height), small, features, specks, cubes == 0 ? 0 : specks / (double)cubes,
            original.Width, original.Height, Sharpness.Of(original), Legibility.Measure(map));
    }

    /// <summary>The gate's verdict: one line per rule broken, naming the file; none when the level may ship.</summary>
    public static List<string> Judge(string mapPath, string originalPath, GateFigures f)
    {
        var problems = new List<string>();
        void Fail(string file, FormattableString what) => problems.Add($"{file}: {string.Format(CultureInfo.InvariantCulture, what.Format, what.GetArguments())}");

        if (f.Width < MinSide || f.Height < MinSide || f.Width > MaxSide || f.Height > MaxSide)
        {
            Fail(mapPath, $"{f.Width} x {f.Height} is outside the bundled sizes ({MinSide} to {MaxSide} a side)");
        }

        if (f.OpaqueShare < MinOpaqueShare)
        {
            Fail(mapPath, $"cubes fill {f.OpaqueShare * 100:0}% of the board (at least {MinOpaqueShare * 100:0}%)");
        }

        var layout = new BoardLayout(f.Width, f.Height);
        for (int q = 0; q < 4; q++)
        {
            (int r0, int r1, int c0, int c1) = layout.Region((QuarterState)q);
            int least = (int)Math.Ceiling(MinQuarterShare * (r1 - r0) * (c1 - c0));
            if (f.QuarterCubes[q] < least)
            {
                Fail(mapPath, $"quarter {(QuarterState)q} has {f.QuarterCubes[q]} cubes (at least {least}, {MinQuarterShare * 100:0}% of its cells)");
            }
        }

        if (f.SmallColours > f.Features)
        {
            Fail(mapPath, $"{f.SmallColours - f.Features} colour(s) of a quarter have under {SmallColour} cubes and are no feature");
        }

        if (f.SpeckShare > MaxSpeckShare)
        {
            Fail(mapPath, $"{f.Specks} specks, {f.SpeckShare * 100:0.0}% of the cubes (at most {MaxSpeckShare * 100:0}%)");
        }

        if (Math.Max(f.PictureWidth, f.PictureHeight) < MinPictureSide)
        {
            Fail(originalPath, $"{f.PictureWidth} x {f.PictureHeight} is smaller than {MinPictureSide} px on the longer side");
        }

        if (f.Sharpness < MinSharpness)
        {
            Fail(originalPath, $"sharpness {f.Sharpness:0.00} (at least {MinSharpness:0.00})");
        }

        return problems;
    }

    /// <summary>Outline cubes melting into the board's background stay at or below this share of the outline.</summary>
    public const double MaxPaleOutline = 0.25;

    /// <summary>
    /// Cubes on the board's outermost ring stay at or below this share of it: a picture cropped tighter has the
    /// board's edge for its outline and loses the shape that names it.
    /// </summary>
    public const double MaxRimShare = 0.22;

    /// <summary>A picture whose main hue holds at least this share of the cubes is one-hued ...</summary>
    public const double OneHueShare = 0.85;

    /// <summary>... and needs at least this spread of lightness (L*, tenth to ninetieth percentile) inside that hue.</summary>
    public const double MinOneHueLightness = 20;

    /// <summary>The legibility rules, which levels listed in kept.txt may break: one line per rule broken, naming the file.</summary>
    public static List<string> JudgeReading(string mapPath, GateFigures f)
    {
        var problems = new List<string>();
        LegibilityFigures r = f.Reading;
        if (r.PaleOutline > MaxPaleOutline)
        {
            problems.Add(Line(mapPath, $"{r.PaleOutline * 100:0}% of the outline is within {Legibility.OutlineContrast:0} (CIE76) of the board's background (at most {MaxPaleOutline * 100:0}%)"));
        }

        if (r.RimShare > MaxRimShare)
        {
            problems.Add(Line(mapPath, $"cubes on {r.RimShare * 100:0}% of the board's outermost ring: cropped too tight (at most {MaxRimShare * 100:0}%)"));
        }

        if (r.MainHueShare >= OneHueShare && r.MainHueLightness < MinOneHueLightness)
        {
            problems.Add(Line(mapPath, $"one hue holds {r.MainHueShare * 100:0}% of the cubes with a lightness spread of {r.MainHueLightness:0.0} (at least {MinOneHueLightness:0})"));
        }

        return problems;
    }

    private static string Line(string file, FormattableString what) =>
        $"{file}: {string.Format(CultureInfo.InvariantCulture, what.Format, what.GetArguments())}";

    private static bool IsFeature(RgbaImage map, Quarter q, Rgba colour)
    {
        (int x0, int x1, int y0, int y1) = q.Bounds(map.Width, map.Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (map.Get(x, y) == colour && !StandsOut(map, x, y))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// True when the cube at (x, y) has at least three neighbours holding cubes and differs from every one of
    /// another colour by <see cref="FeatureContrast"/> or more: a detail one sees, not a blend.
    /// </summary>
    public static bool StandsOut(RgbaImage map, int x, int y)
    {
        Rgba colour = map.Get(x, y);
        Lab lab = Lab.From(colour);
        int around = 0;
        foreach (Rgba n in Neighbours(map, x, y))
        {
            if (n == colour)
            {
                continue;
            }

            if (Lab.From(n).DistanceTo(lab) < FeatureContrast)
            {
                return false;
            }

            around++;
        }

        return around >= 3;
    }

    private static int Specks(RgbaImage map)
    {
        int specks = 0;
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                Rgba c = map.Get(x, y);
                if (c.A == 255 && !Neighbours(map, x, y).Contains(c))
                {
                    specks++;
                }
            }
        }

        return specks;
    }

    /// <summary>The opaque cells among the eight around (x, y).</summary>
    public static List<Rgba> Neighbours(RgbaImage map, int x, int y)
    {
        var list = new List<Rgba>(8);
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx != 0 || dy != 0) && nx >= 0 && ny >= 0 && nx < map.Width && ny < map.Height && map.Get(nx, ny).A == 255)
                {
                    list.Add(map.Get(nx, ny));
                }
            }
        }

        return list;
    }
}
