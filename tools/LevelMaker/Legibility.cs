namespace TidyPixels.LevelMaker;

/// <summary>
/// What the gate reads of a pixel map's legibility: the share of its outline cubes that melt into the board's
/// background, the share of the board's outermost ring that holds cubes, and, for the cubes of its main hue,
/// their share of all cubes and the spread of their lightness.
/// </summary>
internal readonly record struct LegibilityFigures(double PaleOutline, double RimShare, double MainHueShare, double MainHueLightness);

/// <summary>
/// How well a pixel map reads to someone who has never seen the picture. A stranger shown only the maps of the
/// first hundred levels named them all, and stumbled on three kinds: pale subjects on the board's light
/// background, shapes cropped so tight that the board's edge cut away what names them, and objects in one hue
/// with little light and dark inside it.
/// </summary>
internal static class Legibility
{
    /// <summary>The light blue the board stands on in play (the level scene's sky).</summary>
    public static readonly Rgba BoardBackground = new(201, 222, 242, 255);

    /// <summary>An outline cube closer than this (CIE76) to the board's background melts into it.</summary>
    public const double OutlineContrast = 20;

    /// <summary>Two colours whose hue angles (in a*b*) lie within this many degrees of a common centre are one hue.</summary>
    public const double HueWidth = 25;

    /// <summary>Below this chroma a colour is grey and has no hue.</summary>
    public const double Greyish = 12;

    public static LegibilityFigures Measure(RgbaImage map)
    {
        Lab background = Lab.From(BoardBackground);
        int outline = 0, pale = 0, ring = 0, rimCubes = 0, cubes = 0;
        var hues = new List<(double Hue, double L)>();
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                bool onRim = x == 0 || y == 0 || x == map.Width - 1 || y == map.Height - 1;
                ring += onRim ? 1 : 0;
                Rgba c = map.Get(x, y);
                if (c.A != 255)
                {
                    continue;
                }

                cubes++;
                rimCubes += onRim ? 1 : 0;
                Lab lab = Lab.From(c);
                if (OnOutline(map, x, y))
                {
                    outline++;
                    pale += lab.DistanceTo(background) < OutlineContrast ? 1 : 0;
                }

                if (Math.Sqrt(lab.A * lab.A + lab.B * lab.B) >= Greyish)
                {
                    hues.Add(((Math.Atan2(lab.B, lab.A) * 180 / Math.PI + 360) % 360, lab.L));
                }
            }
        }

        (double share, double lightness) = MainHue(hues, cubes);
        return new LegibilityFigures(outline == 0 ? 0 : pale / (double)outline, ring == 0 ? 0 : rimCubes / (double)ring, share, lightness);
    }

    /// <summary>A cube beside a clear cell or the board's edge: where the shape meets the background.</summary>
    private static bool OnOutline(RgbaImage map, int x, int y) =>
        Clear(map, x - 1, y) || Clear(map, x + 1, y) || Clear(map, x, y - 1) || Clear(map, x, y + 1);

    private static bool Clear(RgbaImage map, int x, int y) =>
        x < 0 || y < 0 || x >= map.Width || y >= map.Height || map.Get(x, y).A != 255;

    /// <summary>
    /// The hue most cubes share (the centre, in whole degrees, that gathers most within <see cref="HueWidth"/>):
    /// its share of all cubes, and the spread of its cubes' lightness from the tenth to the ninetieth percentile.
    /// </summary>
    private static (double Share, double Lightness) MainHue(List<(double Hue, double L)> hues, int cubes)
    {
        int bestCentre = 0, bestCount = -1;
        for (int centre = 0; centre < 360; centre++)
        {
            int n = 0;
            foreach ((double hue, _) in hues)
            {
                n += Near(hue, centre) ? 1 : 0;
            }

            if (n > bestCount)
            {
                (bestCentre, bestCount) = (centre, n);
            }
        }

        var lightness = new List<double>();
        foreach ((double hue, double l) in hues)
        {
            if (Near(hue, bestCentre))
            {
                lightness.Add(l);
            }
        }

        if (lightness.Count == 0 || cubes == 0)
        {
            return (0, 0);
        }

        lightness.Sort();
        return (lightness.Count / (double)cubes, lightness[(int)(lightness.Count * 0.9)] - lightness[(int)(lightness.Count * 0.1)]);
    }

    private static bool Near(double hue, int centre)
    {
        double d = Math.Abs(hue - centre);
        return Math.Min(d, 360 - d) <= HueWidth;
    }
}
