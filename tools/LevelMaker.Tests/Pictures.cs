/*
 * Draws plain images pixel by pixel and marks single pixels for the other tests.
 */
namespace TidyPixels.LevelMaker.Tests;

/// <summary>Small pictures the tests build.</summary>
internal static class Pictures
{
    public static RgbaImage Filled(int w, int h, Rgba c)
    {
        var image = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                image.Set(x, y, c);
            }
        }

        return image;
    }

    /// <summary>The picture with one pixel changed.</summary>
    public static RgbaImage With(RgbaImage image, int x, int y, Rgba c)
    {
        // Edits the caller's image and returns that same object, so calls can be nested.
        image.Set(x, y, c);
        return image;
    }
}
