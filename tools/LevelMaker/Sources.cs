namespace TidyPixels.LevelMaker;

/// <summary>Turns a level's source, an SVG emoji or hand-made text art, into its pixel map and finished picture.</summary>
internal static class Sources
{
    /// <summary>The side, in pixels, at which an SVG is drawn to learn its colours and shrink it onto the board.</summary>
    public const int Analysis = 1024;

    public static (RgbaImage Map, RgbaImage Original) Make(string tool, LevelEntry level)
    {
        string source = Path.Combine(tool, level.Source);
        if (level.IsArt)
        {
            RgbaImage art = TextArt.Load(source);
            if (art.Width != level.Width || art.Height != level.Height)
            {
                throw new LevelException($"{source}: the art is {art.Width} x {art.Height}, but levels.txt says {level.Width}x{level.Height}");
            }

            foreach (Quarter q in Quarter.All)
            {
                Quarter.CapCheck(source, art, q);
            }

            return (art, Picture.FromArt(art, Picture.BackgroundFor(art, level.Background)));
        }

        if (!source.EndsWith(".svg", StringComparison.Ordinal))
        {
            throw new LevelException($"{source}: a level's source is an .svg picture or .txt art");
        }

        // The pixel map and the finished picture come from the same vector, so they agree cell for cell.
        using Vector vector = Vector.Load(source);
        RgbaImage drawn = vector.Render(Analysis);
        Region region = Resample.Fit(drawn, level.Width, level.Height, level.Pad);
        Rgba[] palette = Quantizer.LearnPalette(drawn, level.Colours, level.Merge);
        RgbaImage map = Resample.Down(drawn, region, level.Width, level.Height, level.Alpha, palette, level.Detail);
        Quantizer.Tidy(map, level.PerQuarter);
        Rgba background = Picture.BackgroundFor(map, level.Background);
        return (map, Picture.FromVector(vector, region, Analysis, level.Width, level.Height, background));
    }
}
