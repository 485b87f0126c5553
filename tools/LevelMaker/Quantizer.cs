namespace TidyPixels.LevelMaker;

/// <summary>
/// Cuts an opaque-or-clear picture down to a few flat colours: one palette for the whole picture (so a colour
/// matches across the quarter seams), near-duplicates merged, then each quarter capped on its own.
/// </summary>
internal static class Quantizer
{
    /// <summary>
    /// Learns a palette from a full-size picture's solid pixels, whose colours are the true region colours
    /// rather than the blends that shrinking makes.
    /// </summary>
    /// <param name="source">The full-size picture.</param>
    /// <param name="colours">Most colours for the whole picture.</param>
    /// <param name="mergeDistance">Palette entries closer than this (CIE76) become one.</param>
    public static Rgba[] LearnPalette(RgbaImage source, int colours, double mergeDistance)
    {
        var solid = new List<Rgba>();
        for (int i = 0; i < source.Pixels.Length; i += 4)
        {
            if (source.Pixels[i + 3] >= 250)
            {
                solid.Add(new Rgba(source.Pixels[i], source.Pixels[i + 1], source.Pixels[i + 2], 255));
            }
        }

        return solid.Count == 0 ? [new Rgba(0, 0, 0, 255)] : KMeans(solid, colours, mergeDistance);
    }

    /// <summary>Index of the palette entry nearest to a colour.</summary>
    public static int NearestIndex(Rgba c, Lab[] palette) => Nearest(Lab.From(c), palette);

    /// <summary>Tidies a board picture already in palette colours, then caps each quarter.</summary>
    /// <param name="image">Pixels must be fully clear or fully opaque; changed in place.</param>
    /// <param name="perQuarter">Most colours any one quarter may keep.</param>
    public static void Tidy(RgbaImage image, int perQuarter)
    {
        DropLoners(image);
        Despeckle(image);
        foreach (Quarter q in Quarter.All)
        {
            CapQuarter(image, q, perQuarter);
        }

        AbsorbCrumbs(image);
    }

    /// <summary>
    /// What the quality gate asks of a board: a cube whose colour none of its neighbours shares, or whose colour
    /// has under <see cref="Gate.SmallColour"/> cubes in its quarter, takes the commonest colour around it in its
    /// quarter, unless it is a feature (an eye, a shine) that stands out from everything around it.
    /// </summary>
    public static void AbsorbCrumbs(RgbaImage image)
    {
        for (int round = 0; round < 4; round++)
        {
            bool changed = false;
            foreach (Quarter q in Quarter.All)
            {
                (int x0, int x1, int y0, int y1) = q.Bounds(image.Width, image.Height);
                Dictionary<Rgba, int> counts = q.Counts(image);
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        Rgba c = image.Get(x, y);
                        if (c.A != 255)
                        {
                            continue;
                        }

                        bool speck = !Gate.Neighbours(image, x, y).Contains(c);
                        bool small = counts[c] < Gate.SmallColour;
                        if ((!speck && !small) || Gate.StandsOut(image, x, y))
                        {
                            continue;
                        }

                        if ((Commonest(image, q, x, y, c) ?? Closest(counts, c)) is Rgba to)
                        {
                            image.Set(x, y, to);
                            counts[c]--;
                            counts[to]++;
                            changed = true;
                        }
                    }
                }
            }

            if (!changed)
            {
                return;
            }
        }
    }

    /// <summary>The quarter's other colour nearest to <paramref name="c"/>, for a cube with no other colour beside it.</summary>
    private static Rgba? Closest(Dictionary<Rgba, int> counts, Rgba c)
    {
        Rgba? best = null;
        double nearest = double.MaxValue;
        foreach ((Rgba other, int n) in counts.OrderBy(k => Key(k.Key)))
        {
            double d = Lab.From(other).DistanceTo(Lab.From(c));
            if (other != c && n > 0 && d < nearest)
            {
                nearest = d;
                best = other;
            }
        }

        return best;
    }

    /// <summary>The commonest other colour among the opaque neighbours of (x, y) that lie in its quarter.</summary>
    private static Rgba? Commonest(RgbaImage image, Quarter q, int x, int y, Rgba not)
    {
        (int x0, int x1, int y0, int y1) = q.Bounds(image.Width, image.Height);
        var votes = new Dictionary<Rgba, int>();
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= x0 && ny >= y0 && nx < x1 && ny < y1 && image.Get(nx, ny) is { A: 255 } n && n != not)
                {
                    votes[n] = votes.GetValueOrDefault(n) + 1;
                }
            }
        }

        Rgba? best = null;
        int most = 0;
        foreach ((Rgba n, int count) in votes.OrderBy(v => Key(v.Key)))
        {
            if (count > most)
            {
                most = count;
                best = n;
            }
        }

        return best;
    }

    /// <summary>An opaque pixel with no opaque neighbour, not even diagonally, is a crumb; it is cleared.</summary>
    public static void DropLoners(RgbaImage image)
    {
        var loners = new List<(int X, int Y)>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (image.Get(x, y).A != 255)
                {
                    continue;
                }

                bool alone = true;
                for (int dy = -1; dy <= 1 && alone; dy++)
                {
                    for (int dx = -1; dx <= 1 && alone; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        alone = (dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= image.Width || ny >= image.Height || image.Get(nx, ny).A != 255;
                    }
                }

                if (alone)
                {
                    loners.Add((x, y));
                }
            }
        }

        foreach ((int x, int y) in loners)
        {
            image.Set(x, y, Rgba.Clear);
        }
    }

    /// <summary>
    /// A lone pixel whose colour none of its eight neighbours shares, but most of them agree on a similar one,
    /// is usually a blend from the edge of two areas; it takes the neighbours' colour. Strong details, such as a
    /// dark eye on a light face, differ too much to be touched.
    /// </summary>
    public static void Despeckle(RgbaImage image, double similar = 30)
    {
        var before = new RgbaImage(image.Width, image.Height);
        image.Pixels.CopyTo(before.Pixels, 0);
        var votes = new Dictionary<Rgba, int>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Rgba c = before.Get(x, y);
                if (c.A != 255)
                {
                    continue;
                }

                votes.Clear();
                bool alone = true;
                for (int dy = -1; dy <= 1 && alone; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= image.Width || ny >= image.Height)
                        {
                            continue;
                        }

                        Rgba n = before.Get(nx, ny);
                        if (n == c)
                        {
                            alone = false;
                            break;
                        }

                        if (n.A == 255)
                        {
                            votes[n] = votes.GetValueOrDefault(n) + 1;
                        }
                    }
                }

                if (!alone)
                {
                    continue;
                }

                foreach ((Rgba n, int count) in votes)
                {
                    if (count >= 5 && Lab.From(n).DistanceTo(Lab.From(c)) < similar)
                    {
                        image.Set(x, y, n);
                        break;
                    }
                }
            }
        }

    }

    /// <summary>Merges the two closest colours of a quarter, the rarer into the commoner, until few enough remain.</summary>
    public static void CapQuarter(RgbaImage image, Quarter q, int most)
    {
        while (true)
        {
            Dictionary<Rgba, int> counts = q.Counts(image);
            if (counts.Count <= most)
            {
                return;
            }

            var keys = new List<Rgba>(counts.Keys);
            double best = double.MaxValue;
            Rgba from = default, to = default;
            for (int i = 0; i < keys.Count; i++)
            {
                for (int j = i + 1; j < keys.Count; j++)
                {
                    double d = Lab.From(keys[i]).DistanceTo(Lab.From(keys[j]));
                    if (d < best)
                    {
                        best = d;
                        (from, to) = counts[keys[i]] < counts[keys[j]] ? (keys[i], keys[j]) : (keys[j], keys[i]);
                    }
                }
            }

            q.Replace(image, from, to);
        }
    }

    /// <summary>
    /// Weighted k-means in Lab over the distinct colours, seeded deterministically (the commonest colour, then
    /// each next seed where count times squared distance is largest), then near-duplicates merged.
    /// </summary>
    private static Rgba[] KMeans(List<Rgba> pixels, int k, double mergeDistance)
    {
        var weights = new Dictionary<Rgba, int>();
        foreach (Rgba p in pixels)
        {
            weights[p] = weights.GetValueOrDefault(p) + 1;
        }

        var distinct = new List<Rgba>(weights.Keys);
        distinct.Sort((a, b) => weights[b] != weights[a] ? weights[b] - weights[a] : Key(a).CompareTo(Key(b)));
        var points = distinct.ConvertAll(Lab.From);
        var w = distinct.ConvertAll(c => weights[c]);

        var centres = new List<Lab> { points[0] };
        while (centres.Count < Math.Min(k, points.Count))
        {
            int pick = -1;
            double score = 0;
            for (int i = 0; i < points.Count; i++)
            {
                double d = points[i].DistanceTo(centres[Nearest(points[i], centres)]);
                double s = w[i] * d * d;
                if (s > score)
                {
                    score = s;
                    pick = i;
                }
            }

            if (pick < 0)
            {
                break;
            }

            centres.Add(points[pick]);
        }

        int[] assign = new int[points.Count];
        for (int round = 0; round < 60; round++)
        {
            bool changed = Assign(points, centres, assign) || round == 0;
            Recentre(points, w, centres, assign);
            if (MergeClosest(centres, w, points, assign, mergeDistance))
            {
                continue;
            }

            if (!changed)
            {
                break;
            }
        }

        Assign(points, centres, assign);

        // Each palette entry is the mean sRGB of its members, so it stays a colour the picture really has.
        var palette = new List<Rgba>();
        for (int c = 0; c < centres.Count; c++)
        {
            double r = 0, g = 0, b = 0, n = 0;
            for (int i = 0; i < points.Count; i++)
            {
                if (assign[i] == c)
                {
                    r += distinct[i].R * w[i];
                    g += distinct[i].G * w[i];
                    b += distinct[i].B * w[i];
                    n += w[i];
                }
            }

            if (n > 0)
            {
                palette.Add(new Rgba((byte)Math.Round(r / n), (byte)Math.Round(g / n), (byte)Math.Round(b / n), 255));
            }
        }

        return palette.ToArray();
    }

    private static bool Assign(List<Lab> points, List<Lab> centres, int[] assign)
    {
        bool changed = false;
        for (int i = 0; i < points.Count; i++)
        {
            int n = Nearest(points[i], centres);
            changed |= n != assign[i];
            assign[i] = n;
        }

        return changed;
    }

    private static void Recentre(List<Lab> points, List<int> w, List<Lab> centres, int[] assign)
    {
        for (int c = 0; c < centres.Count; c++)
        {
            double l = 0, a = 0, b = 0, n = 0;
            for (int i = 0; i < points.Count; i++)
            {
                if (assign[i] == c)
                {
                    l += points[i].L * w[i];
                    a += points[i].A * w[i];
                    b += points[i].B * w[i];
                    n += w[i];
                }
            }

            if (n > 0)
            {
                centres[c] = new Lab(l / n, a / n, b / n);
            }
        }
    }

    /// <summary>Joins the closest pair of centres if they are nearer than the limit; true when it did.</summary>
    private static bool MergeClosest(List<Lab> centres, List<int> w, List<Lab> points, int[] assign, double limit)
    {
        double best = limit;
        int bi = -1, bj = -1;
        for (int i = 0; i < centres.Count; i++)
        {
            for (int j = i + 1; j < centres.Count; j++)
            {
                double d = centres[i].DistanceTo(centres[j]);
                if (d < best)
                {
                    best = d;
                    bi = i;
                    bj = j;
                }
            }
        }

        if (bi < 0)
        {
            return false;
        }

        for (int i = 0; i < points.Count; i++)
        {
            if (assign[i] == bj)
            {
                assign[i] = bi;
            }
            else if (assign[i] > bj)
            {
                assign[i]--;
            }
        }

        centres.RemoveAt(bj);
        Recentre(points, w, centres, assign);
        return true;
    }

    private static int Nearest(Lab p, IReadOnlyList<Lab> centres)
    {
        int best = 0;
        double bd = double.MaxValue;
        for (int i = 0; i < centres.Count; i++)
        {
            double d = p.DistanceTo(centres[i]);
            if (d < bd)
            {
                bd = d;
                best = i;
            }
        }

        return best;
    }

    private static int Key(Rgba c) => (c.R << 16) | (c.G << 8) | c.B;
}
