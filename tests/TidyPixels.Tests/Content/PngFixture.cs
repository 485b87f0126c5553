using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TidyPixels.Tests.Content;

/// <summary>
/// Writes PNG files byte by byte, independently of the decoder under test, so fixtures can also lie
/// (a header that claims a size the data lacks, a damaged data stream with correct checksums).
/// </summary>
internal static class PngFixture
{
    private static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>An 8-bit RGBA PNG of the pixels, top row first, filter 0 on every row.</summary>
    public static byte[] Rgba(int width, int height, byte[] rgba) =>
        Build(width, height, Compress(Scanlines(width, height, rgba)));

    /// <summary>A PNG with the given header size and an image data chunk of exactly these bytes.</summary>
    public static byte[] Build(int width, int height, byte[] idat) => Build(width, height, idat, [], []);

    /// <summary>As <see cref="Build(int, int, byte[])"/>, with extra chunks before and after the image data.</summary>
    public static byte[] Build(int width, int height, byte[] idat, (string Type, byte[] Data)[] before, (string Type, byte[] Data)[] after)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        foreach (var (type, data) in before)
            Chunk(png, type, data);
        Chunk(png, "IDAT", idat);
        foreach (var (type, data) in after)
            Chunk(png, type, data);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Scanlines(int width, int height, byte[] rgba)
    {
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
            rgba.AsSpan(y * width * 4, width * 4).CopyTo(raw.AsSpan(y * (1 + width * 4) + 1));
        return raw;
    }

    public static byte[] Compress(byte[] raw)
    {
        var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        return output.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        png.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
            c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
