/*
 * Checks how pictures are read and written: bad files refused with an exact one-line problem, PNG
 * pixels kept exactly, a large file loaded quickly, and JPEG taken by the loader that allows it.
 * Make turns a fixture name into a file on disk, with PNG bytes from PngFixture and JPEG bytes
 * encoded by Skia. Raw byte arrays run from the top row down while GetPixel counts y from the
 * bottom, so the tests convert between the two. Random content comes from fixed seeds, so a
 * failure repeats with the same bytes.
 */
using SkiaSharp;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Content;

public class ImageLoaderTests
{
    /// <summary>
    /// The flag picks the loader. The same text file gives two messages, since the problem names
    /// the formats that loader accepts; a JPEG is a bad image only when the flag is false.
    /// </summary>
    [Theory]
    [InlineData("missing", false, "missing file")]
    [InlineData("folder", false, "is a folder, not an image file")]
    [InlineData("empty", false, "empty file")]
    [InlineData("text", false, "not a PNG image")]
    [InlineData("text", true, "not a PNG or JPEG image")]
    [InlineData("jpeg", false, "not a PNG image")]
    [InlineData("signature only", false, "truncated or corrupt image data")]
    [InlineData("truncated png", false, "truncated or corrupt image data")]
    [InlineData("truncated png", true, "truncated or corrupt image data")]
    [InlineData("corrupt idat", false, "truncated or corrupt image data")]
    [InlineData("truncated jpeg", true, "truncated or corrupt image data")]
    [InlineData("header 20000 x 20000", false, "image is 20000 x 20000 pixels (at most 4096 on a side)")]
    [InlineData("5000 x 20", false, "image is 5000 x 20 pixels (at most 4096 on a side)")]
    [InlineData("header 0 x 5", false, "image is 0 x 5 pixels (at least 1 on a side)")]
    [InlineData("20 MiB", false, "file is 20 MiB (at most 16 MiB)")]
    [InlineData("a byte over 16 MiB", false, "file is 16.1 MiB (at most 16 MiB)")]
    public void A_bad_image_gives_one_line_naming_the_file_and_the_problem(string fixture, bool acceptJpeg, string problem)
    {
        using var folder = new TempFolder();
        string path = folder.File("picture.png");
        Make(fixture, path);

        // The counter covers the current thread only, so the load must run on this thread. The
        // fixture is made before the first reading, which keeps its own large arrays out of the
        // sum.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ContentException>(() =>
            acceptJpeg ? ImageLoader.LoadPngOrJpeg(path) : ImageLoader.LoadPng(path, ImageLimits.Default));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(path, e.Path);
        Assert.Equal(problem, e.Problem);
        Assert.Equal($"{path}: {problem}", e.Message);
        // Refused before any pixel memory is taken (5000 x 20 would need 400 000 bytes).
        Assert.True(allocated < 200_000, $"{fixture}: {allocated} bytes allocated");
    }

    /// <summary>
    /// The extra chunk is tried on both sides of the image data, since a decoder can handle what
    /// comes before the pixels and what comes after them by different routes.
    /// </summary>
    [Theory]
    [InlineData("tEXt", false)]
    [InlineData("tEXt", true)]
    [InlineData("zTXt", true)]
    [InlineData("iCCP", false)]
    [InlineData("prVt", true)]
    public void A_picture_at_the_size_cap_made_mostly_of_one_extra_chunk_loads_at_once_with_its_pixels(string chunk, bool afterImage)
    {
        // The decoder used to gather such a chunk in a buffer grown a little at a time: 16 s for this file.
        using var folder = new TempFolder();
        string path = folder.File("big-text.png");
        var rgba = new byte[8 * 8 * 4];
        new Random(3).NextBytes(rgba);
        var idat = PngFixture.Compress(PngFixture.Scanlines(8, 8, rgba));
        // The 200 bytes leave room for the rest of the file: signature 8, header chunk 25, small
        // text chunk 15, and 12 bytes of framing for each of the big, image data and end chunks,
        // 84 in all. The file thus ends 116 bytes under the cap, inside the range asserted below.
        int room = (int)ImageLimits.Default.MaxFileBytes - 200 - idat.Length;
        var extra = new byte[room];
        Array.Fill(extra, (byte)'a');
        (string, byte[])[] small = [("tEXt", "a\0b"u8.ToArray())], big = [(chunk, extra)];
        File.WriteAllBytes(path, afterImage ? PngFixture.Build(8, 8, idat, small, big) : PngFixture.Build(8, 8, idat, [.. small, .. big], []));
        Assert.InRange(new FileInfo(path).Length, ImageLimits.Default.MaxFileBytes - 200, ImageLimits.Default.MaxFileBytes);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var texture = ImageLoader.LoadPng(path);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"took {clock.Elapsed.TotalSeconds:0.0} s");
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // GetPixel counts rows from the bottom, the array from the top. For x = 0, y = 0
                // the index is (7 * 8 + 0) * 4 = 224, the start of the last row in the array.
                int i = ((7 - y) * 8 + x) * 4;
                Assert.Equal(Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]), texture.GetPixel(x, y));
            }
        }
    }

    [Fact]
    public void A_chunk_that_claims_more_than_the_file_holds_is_refused_in_one_line()
    {
        using var folder = new TempFolder();
        string path = folder.File("liar.png");
        // Offset 33 is the signature's 8 bytes plus the header chunk's 25. Lengths are big-endian,
        // so setting the first byte turns 100 (0x00000064) into 0x40000064, while only 100 bytes
        // of data follow. The text chunk must come before the image data for this offset to hold.
        var png = PngFixture.Build(2, 2, PngFixture.Compress(PngFixture.Scanlines(2, 2, new byte[16])), [("tEXt", new byte[100])], []);
        // The text chunk's length, just after the header chunk, now claims a gigabyte.
        png[33] = 0x40;
        File.WriteAllBytes(path, png);
        var e = Assert.Throws<ContentException>(() => ImageLoader.LoadPng(path));
        Assert.Equal($"{path}: truncated or corrupt image data", e.Message);
    }

    [Fact]
    public void Pixels_come_back_exactly_with_straight_alpha_and_y_counted_from_the_bottom()
    {
        using var folder = new TempFolder();
        string path = folder.File("alpha.png");
        // Low and zero alpha are the telling cases: a loader that multiplied colour by alpha and
        // back would lose 10, 20, 30 at alpha 0 and round 1, 2, 3 at alpha 1.
        byte[] rgba =
        [
            200, 100, 50, 127,   25, 50, 100, 127,   10, 20, 30, 0,   // top row
            255, 255, 255, 255,  0, 0, 0, 255,       1, 2, 3, 1,      // bottom row
        ];
        File.WriteAllBytes(path, PngFixture.Rgba(3, 2, rgba));

        var texture = ImageLoader.LoadPng(path);

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(path, texture.Name);
        // The texture's array keeps the file's top-first order; only GetPixel turns y round, so
        // (0, 0) below is the first pixel of the second row.
        Assert.Equal(rgba, texture.Rgba);
        Assert.Equal(Color.FromBytes(255, 255, 255, 255), texture.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(1, 2, 3, 1), texture.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(200, 100, 50, 127), texture.GetPixel(0, 1));
        Assert.Equal(Color.FromBytes(10, 20, 30, 0), texture.GetPixel(2, 1));
    }

    [Fact]
    public void A_saved_png_reads_back_exactly_and_replaces_the_old_file_whole()
    {
        using var folder = new TempFolder();
        string path = folder.File("shot.png");
        File.WriteAllText(path, "old");
        var rgba = new byte[17 * 5 * 4];
        new Random(7).NextBytes(rgba);
        rgba[3] = 0; // a fully transparent pixel keeps its colour too

        ImageLoader.SavePng(path, 17, 5, rgba);

        Assert.Equal(rgba, ImageLoader.LoadPng(path).Rgba);
        // The folder holds just the picture afterwards, so a save must not leave a temporary file
        // behind.
        Assert.Equal(["shot.png"], folder.Names());
        // A folder that does not exist has to surface as a ContentException, as load failures do,
        // and not as a bare I/O exception.
        var e = Assert.Throws<ContentException>(() => ImageLoader.SavePng(folder.File("no/such/folder.png"), 17, 5, rgba));
        Assert.StartsWith("could not be written (", e.Problem);
    }

    [Fact]
    public void A_jpeg_is_accepted_where_players_bring_their_own_pictures()
    {
        using var folder = new TempFolder();
        string path = folder.File("photo.jpg");
        File.WriteAllBytes(path, Jpeg(9, 4, 40, 160, 90));

        var texture = ImageLoader.LoadPngOrJpeg(path);

        Assert.Equal((9, 4), (texture.Width, texture.Height));
        for (int i = 0; i < texture.Rgba.Length; i += 4)
        {
            // JPEG is lossy even for one flat colour, so each channel may be 4 off the 40, 160, 90
            // that was encoded. Alpha must be exactly 255, as the format has none.
            Assert.InRange(texture.Rgba[i], 36, 44);
            Assert.InRange(texture.Rgba[i + 1], 156, 164);
            Assert.InRange(texture.Rgba[i + 2], 86, 94);
            Assert.Equal(255, texture.Rgba[i + 3]);
        }
    }

    /// <summary>
    /// Writes the bad file for a fixture name, or nothing at all for "missing". An unknown name
    /// throws, so a mistyped test case cannot pass as a missing file.
    /// </summary>
    private static void Make(string fixture, string path)
    {
        switch (fixture)
        {
            case "missing":
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, "Level 1: an apple, 16 x 16\n");
                break;
            case "jpeg":
                // The path still ends in .png, so the refusal has to come from the bytes and not
                // from the extension.
                File.WriteAllBytes(path, Jpeg(8, 8, 200, 30, 30));
                break;
            case "truncated jpeg":
                byte[] jpeg = Jpeg(64, 64, 200, 30, 30, noise: true);
                File.WriteAllBytes(path, jpeg[..(jpeg.Length / 2)]);
                break;
            case "signature only":
                // The first 8 bytes of a PNG are its signature, so the file is recognised as PNG
                // but has no header chunk.
                File.WriteAllBytes(path, PngFixture.Rgba(2, 2, new byte[16])[..8]);
                break;
            case "truncated png":
                // Noise hardly compresses, so the image data makes up nearly the whole file and
                // the cut at half falls inside it, after an intact header.
                byte[] png = PngFixture.Rgba(32, 32, Noise(32 * 32 * 4));
                File.WriteAllBytes(path, png[..(png.Length / 2)]);
                break;
            case "corrupt idat":
                // A zlib header, then bytes that are no valid deflate stream; every chunk checksum is right.
                byte[] idat = [0x78, 0x9C, .. Enumerable.Repeat((byte)0xFF, 40)];
                File.WriteAllBytes(path, PngFixture.Build(4, 4, idat));
                break;
            case "header 20000 x 20000":
                // The data holds a single row of zeros, so the file is tiny and the header alone
                // carries the excessive size.
                File.WriteAllBytes(path, PngFixture.Build(20000, 20000, PngFixture.Compress(new byte[1 + 20000 * 4])));
                break;
            case "5000 x 20":
                File.WriteAllBytes(path, PngFixture.Rgba(5000, 20, new byte[5000 * 20 * 4]));
                break;
            case "header 0 x 5":
                // Five rows of no pixels are still five filter bytes, so the data agrees with the
                // header and only the zero width is wrong.
                File.WriteAllBytes(path, PngFixture.Build(0, 5, PngFixture.Compress(new byte[5])));
                break;
            case "20 MiB":
                Sparse(path, 20L * 1024 * 1024);
                break;
            case "a byte over 16 MiB":
                // One byte over must not be reported as 16 MiB, which would read as allowed: the
                // expected text rounds up to 16.1.
                Sparse(path, 16L * 1024 * 1024 + 1);
                break;
            default:
                throw new ArgumentException(fixture);
        }
    }

    /// <summary>A valid PNG start followed by a hole: the size alone must reject it, without reading.</summary>
    private static void Sparse(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.CreateNew);
        stream.Write(PngFixture.Rgba(1, 1, new byte[4]));
        // Extending the file writes no data of its own, which keeps the 16 and 20 MiB fixtures
        // cheap to make.
        stream.SetLength(length);
    }

    private static byte[] Noise(int count)
    {
        var bytes = new byte[count];
        new Random(1).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Encodes one flat colour, or random pixels when noise is set, which makes r, g and b unused.
    /// Quality 100 without chroma subsampling keeps the decoded colour within the small tolerance
    /// the JPEG test allows.
    /// </summary>
    private static byte[] Jpeg(int width, int height, byte r, byte g, byte b, bool noise = false)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var random = new Random(2);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bitmap.SetPixel(x, y, noise
                    ? new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))
                    : new SKColor(r, g, b));
            }
        }
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKJpegEncoderOptions(100, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore));
        return data!.ToArray();
    }
}
