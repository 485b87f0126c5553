namespace TidyPixels.LevelMaker;

/// <summary>A region of a source picture, in source pixels; may reach past the edges (that part is clear).</summary>
internal readonly record struct Region(double X, double Y, double Width, double Height);

/// <summary>Turns a soft-edged emoji into a hard-edged board picture.</summary>
internal static class Resample
{
    /// <summary>
    /// The tight box around the source's opaque part, widened on the short side to the board's aspect and
    /// grown by <paramref name="pad"/> board cells on every side.
    /// </summary>
    public static Region Fit(RgbaImage source, int width, int height, double pad)
    {
        int minX = source.Width, minY = source.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                if (source.Get(x, y).A >= 128)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        if (maxX < 0)
        {
            return new Region(0, 0, source.Width, source.Height);
        }

        double bw = maxX - minX + 1, bh = maxY - minY + 1;
        double cx = minX + bw / 2, cy = minY + bh / 2;
        double aspect = (double)width / height;
        if (bw / bh < aspect)
        {
            bw = bh * aspect;
        }
        else
        {
            bh = bw / aspect;
        }

        // Pad is counted in board cells; one cell is bw / (width - 2 * pad) source pixels after padding.
        double cell = bw / (width - 2 * pad);
        bw += 2 * pad * cell;
        bh = bw / aspect;
        return new Region(cx - bw / 2, cy - bh / 2, bw, bh);
    }

    /// <summary>
    /// Shrinks the region to width x height in palette colours. Every source pixel first takes its nearest
    /// palette colour; a cell is opaque when its average alpha is above <paramref name="threshold"/>, and takes
    /// the colour with the largest share of the cell, where a colour far from the cell's main colour counts up
    /// to (1 + <paramref name="detail"/>) times its share, so a thin dark line or a small eye survives the shrink.
    /// Clear cells are (0,0,0,0).
    /// </summary>
    public static RgbaImage Down(RgbaImage source, Region region, int width, int height, double threshold, Rgba[] palette, double detail)
    {
        Lab[] labs = Array.ConvertAll(palette, Lab.From);
        int[] index = new int[source.Width * source.Height];
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                Rgba c = source.Get(x, y);
                index[y * source.Width + x] = c.A == 0 ? -1 : Quantizer.NearestIndex(c, labs);
            }
        }

        var result = new RgbaImage(width, height);
        double sx = region.Width / width, sy = region.Height / height;
        double[] share = new double[palette.Length];
        for (int oy = 0; oy < height; oy++)
        {
            for (int ox = 0; ox < width; ox++)
            {
                Array.Clear(share);
                double x0 = region.X + ox * sx, x1 = x0 + sx;
                double y0 = region.Y + oy * sy, y1 = y0 + sy;
                double total = 0;
                for (int y = (int)Math.Floor(y0); y < (int)Math.Ceiling(y1); y++)
                {
                    double wy = Math.Min(y + 1, y1) - Math.Max(y, y0);
                    for (int x = (int)Math.Floor(x0); x < (int)Math.Ceiling(x1); x++)
                    {
                        if (x < 0 || y < 0 || x >= source.Width || y >= source.Height || index[y * source.Width + x] < 0)
                        {
                            continue;
                        }

                        int i = index[y * source.Width + x];
                        double wgt = wy * (Math.Min(x + 1, x1) - Math.Max(x, x0)) * source.Get(x, y).A / 255.0;
                        share[i] += wgt;
                        total += wgt;
                    }
                }

                if (total / (sx * sy) <= threshold)
                {
                    continue;
                }

                int main = 0;
                for (int i = 1; i < palette.Length; i++)
                {
                    main = share[i] > share[main] ? i : main;
                }

                int best = main;
                double bestScore = share[main];
                for (int i = 0; i < palette.Length; i++)
                {
                    double score = share[i] * (1 + detail * Math.Min(1, labs[i].DistanceTo(labs[main]) / 50));
                    if (score > bestScore)
                    {
                        bestScore = score;
                        best = i;
                    }
                }

                result.Set(ox, oy, palette[best]);
            }
        }

        return result;
    }

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);
}
