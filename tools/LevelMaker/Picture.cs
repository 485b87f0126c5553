using SkiaSharp;

namespace TidyPixels.LevelMaker;

/// <summary>Draws a level's finished picture: the art large and clean on a soft gradient, shaped like the board.</summary>
internal static class Picture
{
    private const int TargetSide = 512;

    /// <summary>
    /// How many picture pixels a board cell gets: the fewest that make the longer side at least 512 px, so the
    /// picture keeps the board's shape exactly.
    /// </summary>
    public static int PixelsPerCell(int width, int height) => (TargetSide + Math.Max(width, height) - 1) / Math.Max(width, height);

    /// <summary>The vector drawn afresh at the finished size over the part the board shows, then put on the background.</summary>
    /// <param name="vector">The source picture.</param>
    /// <param name="region">The part of the picture the board shows, in pixels of the picture drawn <paramref name="scale"/> wide.</param>
    /// <param name="scale">The width, in pixels, at which <paramref name="region"/> was measured.</param>
    /// <param name="width">The board's width in cells.</param>
    /// <param name="height">The board's height in cells.</param>
    /// <param name="background">The colour the picture is put on.</param>
    public static RgbaImage FromVector(Vector vector, Region region, int scale, int width, int height, Rgba background)
    {
        int k = PixelsPerCell(width, height);
        RgbaImage picture = Compose(vector.Render(region, scale, width * k, height * k), background);
        // A light unsharp mask keeps the edges crisp where the picture is shown smaller than it is drawn.
        Sharpen(picture, sigma: 1, amount: 1);
        return picture;
    }

    /// <summary>An unsharp mask: each colour pushed away from its blurred surroundings by <paramref name="amount"/>.</summary>
    public static void Sharpen(RgbaImage picture, double sigma, double amount)
    {
        double[] blurred = Sharpness.Blur(picture, sigma);
        byte[] p = picture.Pixels;
        for (int i = 0, j = 0; i < p.Length; i += 4, j += 3)
        {
            for (int c = 0; c < 3; c++)
            {
                p[i + c] = (byte)Math.Clamp(Math.Round(p[i + c] + amount * (p[i + c] - blurred[j + c])), 0, 255);
            }
        }
    }

    /// <summary>Hand-made pixel art: corners rounded twice by Scale2x, then enlarged with hard edges.</summary>
    public static RgbaImage FromArt(RgbaImage art, Rgba background)
    {
        RgbaImage smooth = Scale2x(Scale2x(art));
        int m = Math.Max(1, (PixelsPerCell(art.Width, art.Height) + 3) / 4);
        var big = new RgbaImage(smooth.Width * m, smooth.Height * m);
        for (int y = 0; y < big.Height; y++)
        {
            for (int x = 0; x < big.Width; x++)
            {
                big.Set(x, y, smooth.Get(x / m, y / m));
            }
        }

        return Compose(big, background);
    }

    /// <summary>A pale tint opposite the picture's main hue, unless the level names one.</summary>
    public static Rgba BackgroundFor(RgbaImage map, Rgba? chosen)
    {
        if (chosen is Rgba c)
        {
            return c;
        }

        double sx = 0, sy = 0;
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                Rgba px = map.Get(x, y);
                if (px.A == 255)
                {
                    var color = new SKColor(px.R, px.G, px.B);
                    color.ToHsv(out float h, out float s, out float v);
                    double weight = s * v / 10000.0;
                    sx += Math.Cos(h * Math.PI / 180) * weight;
                    sy += Math.Sin(h * Math.PI / 180) * weight;
                }
            }
        }

        double hue = sx == 0 && sy == 0 ? 200 : (Math.Atan2(sy, sx) * 180 / Math.PI + 180 + 360) % 360;
        SKColor bg = SKColor.FromHsl((float)hue, 45, 88);
        return new Rgba(bg.Red, bg.Green, bg.Blue, 255);
    }

    private static RgbaImage Compose(RgbaImage subject, Rgba background)
    {
        int w = subject.Width, h = subject.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var result = new SKBitmap(info);
        using (var canvas = new SKCanvas(result))
        {
            var top = new SKColor(background.R, background.G, background.B);
            top.ToHsl(out float hh, out float ss, out float ll);
            SKColor lighter = SKColor.FromHsl(hh, ss, Math.Min(97, ll + 6));
            SKColor darker = SKColor.FromHsl(hh, ss, Math.Max(0, ll - 8));
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [lighter, darker], SKShaderTileMode.Clamp))
            using (var paint = new SKPaint { Shader = shader })
            {
                canvas.DrawRect(0, 0, w, h, paint);
            }

            using SKBitmap art = Png.ToBitmap(subject);
            float unit = Math.Max(w, h) / 100f;
            // A thin white rim, as on a sticker, lifts the picture off its background.
            using (SKImage rimSource = SKImage.FromBitmap(art))
            using (var grow = SKImageFilter.CreateDilate(unit, unit))
            using (var white = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn))
            using (var rim = SKImageFilter.CreateColorFilter(white, grow))
            using (var rimPaint = new SKPaint { ImageFilter = rim })
            {
                canvas.DrawImage(rimSource, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), rimPaint);
            }

            using var shadow = SKImageFilter.CreateDropShadow(0, unit * 0.8f, unit * 0.9f, unit * 0.9f, new SKColor(0, 0, 0, 60));
            using var artPaint = new SKPaint { ImageFilter = shadow };
            using SKImage artImage = SKImage.FromBitmap(art);
            canvas.DrawImage(artImage, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), artPaint);
        }

        RgbaImage flat = Png.FromBitmap(result);
        for (int i = 3; i < flat.Pixels.Length; i += 4)
        {
            flat.Pixels[i] = 255;
        }

        return flat;
    }

    /// <summary>EPX / Scale2x: doubles the picture and rounds off single-step corners; the outside counts as clear.</summary>
    private static RgbaImage Scale2x(RgbaImage s)
    {
        var d = new RgbaImage(s.Width * 2, s.Height * 2);
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                Rgba p = s.Get(x, y);
                Rgba a = At(s, x, y - 1), b = At(s, x + 1, y), c = At(s, x - 1, y), dd = At(s, x, y + 1);
                d.Set(2 * x, 2 * y, c == a && c != dd && a != b ? a : p);
                d.Set(2 * x + 1, 2 * y, a == b && a != c && b != dd ? b : p);
                d.Set(2 * x, 2 * y + 1, dd == c && dd != b && c != a ? c : p);
                d.Set(2 * x + 1, 2 * y + 1, b == dd && b != a && dd != c ? dd : p);
            }
        }

        return d;
    }

    private static Rgba At(RgbaImage s, int x, int y) =>
        x < 0 || y < 0 || x >= s.Width || y >= s.Height ? Rgba.Clear : s.Get(x, y);
}
