using SkiaSharp;

namespace TidyPixels.LevelMaker;

/// <summary>Reads and writes PNG files as straight RGBA, exactly, through SkiaSharp.</summary>
internal static class Png
{
    private const int MaxSide = 8192;

    /// <summary>Decodes a PNG; any problem becomes a <see cref="LevelException"/> naming the file.</summary>
    public static RgbaImage Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new LevelException($"{path}: file not found");
        }

        using var codec = SKCodec.Create(path, out SKCodecResult result);
        if (codec is null)
        {
            throw new LevelException($"{path}: not a readable image ({result})");
        }

        if (codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            throw new LevelException($"{path}: not a PNG ({codec.EncodedFormat})");
        }

        int w = codec.Info.Width;
        int h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            throw new LevelException($"{path}: size {w} x {h} is out of range");
        }

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new RgbaImage(w, h);
        SKCodecResult read = codec.GetPixels(info, image.Pixels);
        if (read != SKCodecResult.Success)
        {
            throw new LevelException($"{path}: broken PNG ({read})");
        }

        return image;
    }

    public static void Save(string path, RgbaImage image)
    {
        using SKBitmap bitmap = ToBitmap(image);
        Save(path, bitmap);
    }

    public static void Save(string path, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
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
