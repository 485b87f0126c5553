namespace TidyPixels.LevelMaker;

/// <summary>CIE L*a*b* (D65), so that colour distances follow what the eye sees.</summary>
internal readonly record struct Lab(double L, double A, double B)
{
    public static Lab From(Rgba c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>Plain Euclidean distance (CIE76): about 2.3 is just noticeable, 10 clearly different.</summary>
    public double DistanceTo(Lab o)
    {
        double dl = L - o.L, da = A - o.A, db = B - o.B;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }

    private static double Linear(byte v)
    {
        double s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
}
