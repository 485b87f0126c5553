using SkiaSharp;
using TidyPixels.Platform;

namespace TidyPixels.LevelMaker;

/// <summary>Reads PNG files as the game does and writes them as straight RGBA, exactly, through SkiaSharp.</summary>
internal static class Png
{
    /// <summary>Decodes a PNG with the game's own reader; any problem becomes a <see cref="LevelException"/> naming the file.</summary>
    public static RgbaImage Load(string path)
    {
        try
        {
            Texture texture = ImageLoader.LoadPng(path);
            return new RgbaImage(texture.Width, texture.Height, texture.Rgba);
        }
        catch (ContentException e)
        {
            throw new LevelException(e.Message);
        }
    }

    /// <summary>The game's view of a picture: a texture holding the same pixels.</summary>
    public static Texture ToTexture(RgbaImage image, string name) => new(name, image.Width, image.Height, image.Pixels);

    /// <summary>
    /// Writes <paramref name="image"/> as a PNG and reads it back with the game's reader: a file whose pixels
    /// are not exactly the picture's is a <see cref="LevelException"/>, so no way of storing it can change
    /// what a player sees. An <paramref name="opaque"/> picture (every pixel's alpha 255) is written without
    /// its alpha channel (PNG colour type 2), a tenth smaller.
    /// </summary>
    public static void Save(string path, RgbaImage image, bool opaque = false)
    {
        using SKBitmap bitmap = ToBitmap(image);
        if (!opaque)
        {
            Save(path, bitmap);
        }
        else
        {
            using var rgb = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgb888x, SKAlphaType.Opaque));
            if (!bitmap.CopyTo(rgb, SKColorType.Rgb888x))
            {
                throw new LevelException($"{path}: could not drop the alpha channel of an opaque picture");
            }

            Save(path, rgb);
        }

        if (FirstDifference(Load(path), image) is string difference)
        {
            throw new LevelException($"{path}: reads back with other pixels than were written ({difference})");
        }
    }

    /// <summary>Where two pictures first differ, in words; null when they hold the same pixels.</summary>
    public static string? FirstDifference(RgbaImage a, RgbaImage b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return $"{a.Width} x {a.Height} against {b.Width} x {b.Height}";
        }

        int at = a.Pixels.AsSpan().CommonPrefixLength(b.Pixels);
        return at == a.Pixels.Length ? null : $"pixel ({at / 4 % a.Width}, {at / 4 / a.Width})";
    }

    public static void Save(string path, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The strongest zlib level with every row filter tried: the files are written once and shipped.
        using SKPixmap pixmap = bitmap.PeekPixels();
        using SKData data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new LevelException($"{path}: the PNG encoder refused the picture");
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>A straight-alpha bitmap holding a copy of the pixels.</summary>
    public static SKBitmap ToBitmap(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        return bitmap;
    }

    /// <summary>Reads any bitmap back as straight RGBA.</summary>
    public static RgbaImage FromBitmap(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new RgbaImage(bitmap.Width, bitmap.Height);
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(image.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using SKPixmap pixmap = bitmap.PeekPixels();
            if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes))
            {
                throw new LevelException("could not read a bitmap back");
            }
        }
        finally
        {
            handle.Free();
        }

        return image;
    }
}

/// <summary>A level that cannot be made or breaks a rule; the message is one line naming the file.</summary>
internal sealed class LevelException(string message) : Exception(message);
