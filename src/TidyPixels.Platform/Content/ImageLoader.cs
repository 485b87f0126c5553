using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace TidyPixels.Platform;

/// <summary>
/// Reads PNG (and, for players' own pictures, JPEG) files into textures with straight alpha, and writes
/// PNG files. Every problem with a file is a <see cref="ContentException"/> with one line.
/// </summary>
public static class ImageLoader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Loads a PNG file. The texture is named by <paramref name="path"/>.</summary>
    public static Texture LoadPng(string path, ImageLimits limits) => Load(path, limits, acceptJpeg: false);

    public static Texture LoadPng(string path) => LoadPng(path, ImageLimits.Default);

    /// <summary>Loads a PNG or JPEG file, such as a picture the player brings.</summary>
    public static Texture LoadPngOrJpeg(string path, ImageLimits limits) => Load(path, limits, acceptJpeg: true);

    public static Texture LoadPngOrJpeg(string path) => LoadPngOrJpeg(path, ImageLimits.Default);

    /// <summary>
    /// Writes straight-alpha RGBA pixels, top row first, as a PNG, replacing the file in one step. A
    /// write that fails is a <see cref="ContentException"/>.
    /// </summary>
    public static void SavePng(string path, int width, int height, byte[] rgba)
    {
        byte[] png = EncodePng(width, height, rgba);
        try
        {
            AtomicFile.Write(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException(path, $"could not be written ({e.Message})");
        }
    }

    /// <summary>PNG bytes of straight-alpha RGBA pixels, top row first.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.LongLength != 4L * width * height)
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                ?? throw new InvalidOperationException("the PNG encoder refused the pixels");
            return data.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }

    private static Texture Load(string path, ImageLimits limits, bool acceptJpeg)
    {
        byte[] bytes = ReadFile(path, limits);
        string notOurs = acceptJpeg ? "not a PNG or JPEG image" : "not a PNG image";
        SKEncodedImageFormat format;
        if (bytes.AsSpan().StartsWith(PngSignature))
            format = SKEncodedImageFormat.Png;
        else if (acceptJpeg && bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
            format = SKEncodedImageFormat.Jpeg;
        else
            throw new ContentException(path, notOurs);

        if (format == SKEncodedImageFormat.Png)
            bytes = WithoutLargeExtras(bytes) ?? throw new ContentException(path, "truncated or corrupt image data");
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            if (format == SKEncodedImageFormat.Png && PngHeaderSize(bytes) is (int w, int h) && (w == 0 || h == 0))
                throw new ContentException(path, SizeProblem(w, h, limits));
            throw new ContentException(path, "truncated or corrupt image data");
        }
        if (codec.EncodedFormat != format)
            throw new ContentException(path, notOurs);

        int width = codec.Info.Width;
        int height = codec.Info.Height;
        if (width < 1 || height < 1 || width > limits.MaxSide || height > limits.MaxSide)
            throw new ContentException(path, SizeProblem(width, height, limits));

        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, alpha);
        var rgba = new byte[info.BytesSize];
        // Anything short of Success (a cut-off file, a damaged stream) would leave rows unfilled.
        if (codec.GetPixels(info, rgba) != SKCodecResult.Success)
            throw new ContentException(path, "truncated or corrupt image data");
        return new Texture(path, width, height, rgba);
    }

    private static byte[] ReadFile(string path, ImageLimits limits)
    {
        if (Directory.Exists(path))
            throw new ContentException(path, "is a folder, not an image file");
        if (SmallFile.NotRegular(path) is string what)
            throw new ContentException(path, $"is {what}, not an image file");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            if (length == 0)
                throw new ContentException(path, "empty file");
            if (length > limits.MaxFileBytes)
                throw new ContentException(path, $"file is {MiB(length)} (at most {MiB(limits.MaxFileBytes)})");
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(path, "missing file");
        }
        catch (EndOfStreamException)
        {
            throw new ContentException(path, "file shrank while it was read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"could not be read ({e.Message})");
        }
    }

    /// <summary>Extra chunks (text, profiles, anything the picture does not need) larger than this are dropped.</summary>
    internal const int MaxExtraChunkBytes = 64 * 1024;

    /// <summary>
    /// The PNG without its large extra chunks, or null when a chunk's length runs past the end of the file.
    /// The decoder gathers a chunk it does not draw in a buffer that grows a little at a time, which made a
    /// file of one big text chunk take seconds; chunks it needs (header, palette, image data, end) all stay,
    /// and a file with nothing to drop comes back as it was.
    /// </summary>
    private static byte[]? WithoutLargeExtras(byte[] png)
    {
        int at = PngSignature.Length;
        List<(int Start, int End)>? dropped = null;
        while (at + 12 <= png.Length)
        {
            uint length = (uint)(png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3]);
            if (length > png.Length - at - 12)
                return null;
            int end = at + 12 + (int)length;
            // A chunk type whose first letter is lower case is one a decoder may skip.
            bool extra = (png[at + 4] & 0x20) != 0;
            if (extra && length > MaxExtraChunkBytes)
                (dropped ??= new()).Add((at, end));
            bool last = png[at + 4] == 'I' && png[at + 5] == 'E' && png[at + 6] == 'N' && png[at + 7] == 'D';
            at = end;
            if (last)
                break;
        }
        if (dropped is null)
            return png;
        using var lean = new MemoryStream(png.Length);
        int from = 0;
        foreach (var (start, end) in dropped)
        {
            lean.Write(png, from, start - from);
            from = end;
        }
        lean.Write(png, from, png.Length - from);
        return lean.ToArray();
    }

    /// <summary>Width and height from the IHDR chunk, which follows the signature directly.</summary>
    private static (int Width, int Height)? PngHeaderSize(byte[] bytes)
    {
        if (bytes.Length < 24 || bytes[12] != 'I' || bytes[13] != 'H' || bytes[14] != 'D' || bytes[15] != 'R')
            return null;
        uint w = (uint)(bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19]);
        uint h = (uint)(bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23]);
        return w > int.MaxValue || h > int.MaxValue ? null : ((int)w, (int)h);
    }

    private static string SizeProblem(int width, int height, ImageLimits limits) =>
        width < 1 || height < 1
            ? $"image is {width} x {height} pixels (at least 1 on a side)"
            : $"image is {width} x {height} pixels (at most {limits.MaxSide} on a side)";

    private static string MiB(long bytes)
    {
        // Rounded up, so a file just over the limit never reads as equal to it.
        double tenths = Math.Ceiling(bytes * 10 / (1024.0 * 1024.0));
        return (tenths / 10).ToString("0.#", CultureInfo.InvariantCulture) + " MiB";
    }
}
