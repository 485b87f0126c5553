namespace TidyPixels.LevelMaker;

/// <summary>
/// How crisp a finished picture is: the mean difference, over every pixel and the three colour channels
/// (0 to 255), between the picture and itself blurred by a Gaussian of 2 px. A soft picture barely changes
/// when blurred; hard, clean edges change a lot. Flat background counts as it is, so pictures are compared
/// on the same kind of background.
/// </summary>
internal static class Sharpness
{
    public const double Sigma = 2;

    public static double Of(RgbaImage picture)
    {
        double[] blurred = Blur(picture, Sigma);
        byte[] p = picture.Pixels;
        double total = 0;
        for (int i = 0, j = 0; i < p.Length; i += 4, j += 3)
        {
            for (int c = 0; c < 3; c++)
            {
                total += Math.Abs(p[i + c] - blurred[j + c]);
            }
        }

        return total / (picture.Width * picture.Height * 3.0);
    }

    /// <summary>The colour channels blurred by a Gaussian, three values a pixel; edge pixels repeat outwards.</summary>
    public static double[] Blur(RgbaImage picture, double sigma)
    {
        int w = picture.Width, h = picture.Height;
        double[] kernel = Kernel(sigma);
        int r = kernel.Length / 2;
        var rows = new double[w * h * 3];
        var result = new double[w * h * 3];
        byte[] p = picture.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    double sum = 0;
                    for (int k = -r; k <= r; k++)
                    {
                        sum += kernel[k + r] * p[(y * w + Math.Clamp(x + k, 0, w - 1)) * 4 + c];
                    }

                    rows[(y * w + x) * 3 + c] = sum;
                }
            }
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    double sum = 0;
                    for (int k = -r; k <= r; k++)
                    {
                        sum += kernel[k + r] * rows[(Math.Clamp(y + k, 0, h - 1) * w + x) * 3 + c];
                    }

                    result[(y * w + x) * 3 + c] = sum;
                }
            }
        }

        return result;
    }

    /// <summary>A normalised Gaussian reaching three sigmas each way.</summary>
    private static double[] Kernel(double sigma)
    {
        int r = (int)Math.Ceiling(3 * sigma);
        var k = new double[2 * r + 1];
        double sum = 0;
        for (int i = -r; i <= r; i++)
        {
            k[i + r] = Math.Exp(-i * i / (2 * sigma * sigma));
            sum += k[i + r];
        }

        for (int i = 0; i < k.Length; i++)
        {
            k[i] /= sum;
        }

        return k;
    }
}
