namespace TidyPixels.Desktop;

/// <summary>
/// A picture's smaller copies for smooth drawing at any size, made here instead of by the GL: a
/// software GL makes them slowly for some sizes (a 146 x 256 thumbnail took 45 ms, a 352 x 512 level
/// picture 38 ms, where a 256 x 256 one takes 3), and always for the whole of a texture, where the
/// interface atlas needs only the cell that changed. Each level halves the one above (sides rounded
/// down, at least 1, as the GL counts them); its pixels are the average of the 2 x 2 above,
/// the colour weighted by alpha so a picture's see-through edge does not darken.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> x <paramref name="height"/> picture has, itself included.</summary>
    public static int LevelsFor(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2)
            levels++;
        return levels;
    }

    /// <summary>The bytes of all <paramref name="levels"/> levels of straight RGBA, one after the other.</summary>
    public static int SizeOf(int width, int height, int levels)
    {
        int size = 0;
        for (int i = 0; i < levels; i++)
        {
            size += width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return size;
    }

    /// <summary>
    /// The picture and its <paramref name="levels"/> - 1 smaller copies in one buffer, as the GL takes
    /// a texture with its levels: the picture first, each level straight after the one above.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, int levels)
    {
        var chain = new byte[SizeOf(width, height, levels)];
        rgba[..(width * height * 4)].CopyTo(chain);
        int from = 0;
        for (int i = 1; i < levels; i++)
        {
            int to = from + width * height * 4;
            var (w, h) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            Halve(chain.AsSpan(from, width * height * 4), width, height, chain.AsSpan(to, w * h * 4));
            (from, width, height) = (to, w, h);
        }
        return chain;
    }

    /// <summary>
    /// Writes the level below <paramref name="source"/> (<paramref name="width"/> x <paramref name="height"/>)
    /// into <paramref name="target"/>, which holds max(1, width / 2) x max(1, height / 2) pixels.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int aa = source[a + 3], ba = source[b + 3], ca = source[c + 3], da = source[d + 3];
                int alpha = aa + ba + ca + da;
                int o = (y * w + x) * 4;
                for (int k = 0; k < 3; k++)
                {
                    // Wholly see-through: the plain average keeps the colour a filter blends in at the edge.
                    target[o + k] = alpha == 0
                        ? (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) / 4)
                        : (byte)((source[a + k] * aa + source[b + k] * ba + source[c + k] * ca + source[d + k] * da + alpha / 2) / alpha);
                }
                target[o + 3] = (byte)((alpha + 2) / 4);
            }
        }
    }
}
