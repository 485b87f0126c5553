using SkiaSharp;
using Svg.Skia;

namespace TidyPixels.LevelMaker;

/// <summary>An SVG picture, drawn at any size with SkiaSharp's CPU rasteriser (the same pixels on every run).</summary>
internal sealed class Vector : IDisposable
{
    private readonly SKSvg _svg;

    private Vector(SKSvg svg, SKPicture picture, SKRect box)
    {
        _svg = svg;
        Picture = picture;
        Box = box;
    }

    /// <summary>The picture in its own units.</summary>
    public SKPicture Picture { get; }

    /// <summary>The picture's view box, in its own units.</summary>
    public SKRect Box { get; }

    public static Vector Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new LevelException($"{path}: file not found");
        }

        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg.Dispose();
            throw new LevelException($"{path}: not a readable SVG ({e.Message})");
        }

        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            svg.Dispose();
            throw new LevelException($"{path}: not a readable SVG (nothing to draw)");
        }

        return new Vector(svg, picture, picture.CullRect);
    }

    /// <summary>The whole view box drawn into a square of <paramref name="side"/> pixels, on clear.</summary>
    public RgbaImage Render(int side) => Render(new Region(0, 0, side, side), side, side, side);

    /// <summary>
    /// Draws <paramref name="region"/>, given in pixels of the picture drawn <paramref name="scale"/> pixels
    /// wide, into a <paramref name="width"/> x <paramref name="height"/> image on clear.
    /// </summary>
    public RgbaImage Render(Region region, int scale, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            double toOut = width / region.Width;
            canvas.Scale((float)toOut, (float)toOut);
            canvas.Translate((float)-region.X, (float)-region.Y);
            canvas.Scale(scale / Box.Width, scale / Box.Width);
            canvas.Translate(-Box.Left, -Box.Top);
            canvas.DrawPicture(Picture);
        }

        return Png.FromBitmap(bitmap);
    }

    public void Dispose() => _svg.Dispose();
}
