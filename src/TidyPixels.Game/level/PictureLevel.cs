using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// A player's own picture made into a level. <paramref name="Change"/> is the log's line of what was done
/// to play it (the file, sizes and quarters), or null; <paramref name="ChangeInWords"/> says the same to the
/// player, after the picture's name ("shrunk to 40 x 27 cubes"), or null.
/// </summary>
public sealed record PictureLevelResult(Texture PixelMap, Texture Original, string? Change, string? ChangeInWords = null);

/// <summary>
/// Turns any picture into a playable pixel map. Small pixel art is used as it is; a larger picture is
/// scaled down to a board that plays well, and a quarter with more than 10 colours is reduced to 10.
/// </summary>
public static class PictureLevel
{
    /// <summary>The longest side of a board made from a large picture.</summary>
    public const int BoardSide = 40;

    /// <summary>Pictures up to this size that already keep the level rules are taken as pixel art.</summary>
    public const int PixelArtSide = 64;

    /// <summary>About the longer side, in pixels, of the finished picture made from pixel art.</summary>
    public const int FinishedSide = 512;

    /// <summary>Makes a level of the picture at <paramref name="path"/>; a picture that can't be one is a <see cref="ContentException"/>.</summary>
    public static PictureLevelResult FromFile(string path)
    {
        var picture = ImageLoader.LoadPngOrJpeg(path);
        return FromPicture(picture, path);
    }

    public static PictureLevelResult FromPicture(Texture picture, string file)
    {
        int w = picture.Width, h = picture.Height;
        var changes = new List<string>();
        var words = new List<string>();
        Texture map = picture;
        bool small = w <= PixelArtSide && h <= PixelArtSide;
        if (!small)
        {
            float scale = (float)BoardSide / Math.Max(w, h);
            int bw = Math.Max(1, (int)MathF.Round(w * scale));
            int bh = Math.Max(1, (int)MathF.Round(h * scale));
            if (bw < LevelCheck.MinWidth)
            {
                bh = Math.Max(1, (int)MathF.Round(bh * (float)LevelCheck.MinWidth / bw));
                bw = LevelCheck.MinWidth;
            }
            map = Downscale(picture, bw, bh);
            changes.Add(string.Create(CultureInfo.InvariantCulture, $"scaled from {w} x {h} to {bw} x {bh}"));
            words.Add(string.Create(CultureInfo.InvariantCulture, $"shrunk to {bw} x {bh} cubes"));
        }
        map = Harden(map);
        if (map.Width < LevelCheck.MinWidth)
            throw new ContentException(file, string.Create(CultureInfo.InvariantCulture, $"picture is {map.Width} wide (at least {LevelCheck.MinWidth})"));

        var reduced = ReduceQuarters(map, out var reducedQuarters);
        if (reducedQuarters.Count > 0)
        {
            map = reduced;
            changes.Add($"reduced {string.Join(", ", reducedQuarters)} to {BoardLayout.MaxColoursPerQuarter} colours");
            words.Add($"simplified to {BoardLayout.MaxColoursPerQuarter} colors per quarter");
        }

        var problems = LevelCheck.Problems(map, file);
        if (problems.Count > 0)
            throw new ContentException(file, problems[0][(file.Length + 2)..]);
        string? change = changes.Count == 0 ? null : $"{file}: {string.Join(" and ", changes)}";
        string? inWords = words.Count == 0 ? null : string.Join(" and ", words);
        // Pixel art is finished as itself blown up by whole pixels, so it stays crisp when drawn large.
        var finished = small ? Thumbnail(picture, FinishedSide) : picture;
        return new PictureLevelResult(map, finished, change, inWords);
    }

    /// <summary>
    /// A copy of <paramref name="picture"/> for a tile, at most <paramref name="maxSide"/> pixels on its
    /// longer side: a large picture is scaled down, and small pixel art is blown up by whole pixels, so
    /// it stays crisp when the interface draws it smoothly.
    /// </summary>
    public static Texture Thumbnail(Texture picture, int maxSide)
    {
        int w = picture.Width, h = picture.Height;
        int longer = Math.Max(w, h);
        if (longer > maxSide)
        {
            float scale = (float)maxSide / longer;
            return Downscale(picture, Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
        }
        int factor = maxSide / longer;
        if (factor < 2)
            return picture;
        var rgba = new byte[w * factor * h * factor * 4];
        for (int y = 0; y < h * factor; y++)
        {
            for (int x = 0; x < w * factor; x++)
                Array.Copy(picture.Rgba, ((y / factor) * w + x / factor) * 4, rgba, (y * w * factor + x) * 4, 4);
        }
        return new Texture(picture.Name, w * factor, h * factor, rgba);
    }

    // Averages each board cell's block of pixels, weighting colour by alpha so soft edges don't darken.
    private static Texture Downscale(Texture src, int bw, int bh)
    {
        var rgba = new byte[bw * bh * 4];
        for (int by = 0; by < bh; by++)
        {
            int y0 = by * src.Height / bh, y1 = Math.Max(y0 + 1, (by + 1) * src.Height / bh);
            for (int bx = 0; bx < bw; bx++)
            {
                int x0 = bx * src.Width / bw, x1 = Math.Max(x0 + 1, (bx + 1) * src.Width / bw);
                double r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        int i = (y * src.Width + x) * 4;
                        double pa = src.Rgba[i + 3] / 255.0;
                        r += src.Rgba[i] * pa;
                        g += src.Rgba[i + 1] * pa;
                        b += src.Rgba[i + 2] * pa;
                        a += pa;
                        n++;
                    }
                }
                int o = (by * bw + bx) * 4;
                if (a > 0)
                {
                    rgba[o] = (byte)Math.Round(r / a);
                    rgba[o + 1] = (byte)Math.Round(g / a);
                    rgba[o + 2] = (byte)Math.Round(b / a);
                }
                rgba[o + 3] = (byte)Math.Round(a / n * 255);
            }
        }
        return new Texture(src.Name, bw, bh, rgba);
    }

    // A cube is there or not: soft alpha becomes fully opaque or fully clear, so colours that differ only
    // in alpha don't split one colour in two.
    private static Texture Harden(Texture src)
    {
        var rgba = (byte[])src.Rgba.Clone();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] / 255f > 0.5f)
                rgba[i + 3] = 255;
            else
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 0;
        }
        return new Texture(src.Name, src.Width, src.Height, rgba);
    }

    private static Texture ReduceQuarters(Texture map, out List<string> reduced)
    {
        reduced = new List<string>();
        var rgba = (byte[])map.Rgba.Clone();
        var layout = new BoardLayout(map.Width, map.Height);
        for (int q = 0; q < 4; q++)
        {
            var (r0, r1, c0, c1) = layout.Region((QuarterState)q);
            var pixels = new List<int>();
            var distinct = new HashSet<int>();
            for (int r = r0; r < r1; r++)
            {
                for (int c = c0; c < c1; c++)
                {
                    int i = (r * map.Width + c) * 4;
                    if (rgba[i + 3] == 0)
                        continue;
                    pixels.Add(i);
                    distinct.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
                }
            }
            if (distinct.Count <= BoardLayout.MaxColoursPerQuarter)
                continue;
            reduced.Add(((QuarterState)q).ToString());
            var palette = MedianCut(rgba, pixels, BoardLayout.MaxColoursPerQuarter);
            foreach (int i in pixels)
            {
                var best = palette[0];
                int bestD = int.MaxValue;
                foreach (var p in palette)
                {
                    int dr = rgba[i] - p.R, dg = rgba[i + 1] - p.G, db = rgba[i + 2] - p.B;
                    int d = dr * dr * 3 + dg * dg * 4 + db * db * 2;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = p;
                    }
                }
                (rgba[i], rgba[i + 1], rgba[i + 2]) = (best.R, best.G, best.B);
            }
        }
        return new Texture(map.Name, map.Width, map.Height, rgba);
    }

    private static List<(byte R, byte G, byte B)> MedianCut(byte[] rgba, List<int> pixels, int count)
    {
        var boxes = new List<List<int>> { new(pixels) };
        while (boxes.Count < count)
        {
            int pick = -1, channel = 0, widest = -1;
            for (int k = 0; k < boxes.Count; k++)
            {
                if (boxes[k].Count < 2)
                    continue;
                for (int ch = 0; ch < 3; ch++)
                {
                    int lo = 255, hi = 0;
                    foreach (int i in boxes[k])
                    {
                        lo = Math.Min(lo, rgba[i + ch]);
                        hi = Math.Max(hi, rgba[i + ch]);
                    }
                    if (hi - lo > widest)
                    {
                        widest = hi - lo;
                        pick = k;
                        channel = ch;
                    }
                }
            }
            if (pick < 0 || widest == 0)
                break;
            var box = boxes[pick];
            box.Sort((a, b) => rgba[a + channel].CompareTo(rgba[b + channel]));
            int half = box.Count / 2;
            boxes[pick] = box.GetRange(0, half);
            boxes.Add(box.GetRange(half, box.Count - half));
        }
        var palette = new List<(byte, byte, byte)>();
        foreach (var box in boxes)
        {
            long r = 0, g = 0, b = 0;
            foreach (int i in box)
            {
                r += rgba[i];
                g += rgba[i + 1];
                b += rgba[i + 2];
            }
            var colour = ((byte)(r / box.Count), (byte)(g / box.Count), (byte)(b / box.Count));
            if (!palette.Contains(colour))
                palette.Add(colour);
        }
        return palette;
    }
}
