/*
 * Runs Painting objects against a Gallery in a temporary folder and checks what ends up on disk,
 * in the log and on the canvas. A test of saving takes its painting, gallery and log from Open,
 * paints with strokes that are begun and then ended, saves, and reads the kept PNG back, so the
 * file itself is judged and not just the canvas in memory. Canvas rows count down from the top,
 * while rows of a loaded texture count up from the bottom: cell (x, y) of a 16-row canvas is pixel
 * (x, 15 - y).
 */
using System.Globalization;
using TidyPixels.Game;
using TidyPixels.Platform;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Storage;

/// <summary>A painted picture kept among the player's pictures, exported, checked for play and played from the command line.</summary>
public class PaintingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Packed as 0xAARRGGBB and opaque: the bytes 30, 50 and D0 of Blue come back from the PNG as
    /// red, green and blue.
    /// </summary>
    private const uint Red = 0xFFD03030, Blue = 0xFF3050D0, Green = 0xFF30A040, Gold = 0xFFE0B020;

    /// <summary>
    /// The gallery and the painting write to one log, so a count of its lines covers both.
    /// </summary>
    private static (Painting Painting, Gallery Gallery, CapturedLog Log) Open(TempFolder folder)
    {
        var log = new CapturedLog();
        var gallery = Gallery.Open(folder.Path, log, TextWriter.Null);
        return (new Painting(gallery, log, folder.File("export")), gallery, log);
    }

    /// <summary>
    /// A stroke begun and ended with no StrokeTo between covers its starting cell alone.
    /// </summary>
    private static void Dot(PixelCanvas canvas, uint colour, int x, int y)
    {
        canvas.BeginStroke(PaintTool.Pen, colour, x, y);
        canvas.EndStroke();
    }

    /// <summary>A colour in every quarter of a 16 x 16 canvas: a picture that plays.</summary>
    private static void PaintFourQuarters(PixelCanvas canvas)
    {
        // The rectangle tool draws an outline, so the fill started inside it at (5, 5) stops at
        // the red edge and the outermost ring of cells stays empty.
        canvas.BeginStroke(PaintTool.Rectangle, Red, 1, 1);
        canvas.StrokeTo(14, 14);
        canvas.EndStroke();
        canvas.BeginStroke(PaintTool.Fill, Gold, 5, 5);
        canvas.EndStroke();
        // Quarters split at 8, so blue lands in the bottom-left one and green in the top-right
        // one, each on top of the gold.
        Dot(canvas, Blue, 3, 12);
        Dot(canvas, Green, 12, 3);
    }

    [Fact]
    public void A_painting_is_saved_as_it_goes_in_one_file_renamed_in_place_and_reopened_as_painted()
    {
        using var folder = new TempFolder();
        var (painting, gallery, log) = Open(folder);
        painting.New(16, 16);
        // Nothing painted: nothing kept.
        Assert.Null(painting.Save());
        Assert.Empty(gallery.Pictures());

        // The second save must replace the file of the first; a save that made a new file each
        // time would leave two pictures here.
        Dot(painting.Canvas, Red, 0, 0);
        painting.Save();
        Dot(painting.Canvas, Blue, 15, 15);
        painting.Save();
        var kept = Assert.Single(gallery.Pictures());
        Assert.StartsWith("painting-", kept.Name, StringComparison.Ordinal);
        var png = ImageLoader.LoadPng(kept.Path);
        Assert.Equal((16, 16), (png.Width, png.Height));
        Assert.Equal(Color.FromBytes(0x30, 0x50, 0xD0, 255), png.GetPixel(15, 0));
        Assert.Equal(0f, png.GetPixel(3, 3).A);
        Assert.Single(log.Lines, l => l.StartsWith("Painting kept as ", StringComparison.Ordinal));

        // The space, the slash and the space each become an underscore, hence three in a row. The
        // order must survive the rename, or the picture would move in the gallery.
        painting.Rename("My cat / 1");
        var renamed = Assert.Single(gallery.Pictures());
        Assert.Equal("My_cat___1.png", renamed.Name);
        Assert.Equal(kept.Order, renamed.Order);
        // Renamed in its case only (one file where names ignore case), it is still kept once.
        painting.Rename("my_CAT___1");
        renamed = Assert.Single(gallery.Pictures());
        Assert.Equal("my_CAT___1.png", renamed.Name);
        Assert.Equal(Blue, PixelCanvas.Pack(ImageLoader.LoadPng(renamed.Path).GetPixel(15, 0)));

        // A second Painting starts with a canvas of its own, so the blue cell can only have come
        // from the file.
        var again = new Painting(gallery, log, folder.File("export"));
        again.Open(renamed);
        Assert.Equal(Blue, again.Canvas[15, 15]);
        Dot(again.Canvas, Green, 5, 5);
        again.Save();
        // Canvas row 5 is texture row 15 - 5 = 10. Assert.Single also shows that saving a reopened
        // painting writes to the same picture and adds none.
        Assert.Equal(Green, PixelCanvas.Pack(ImageLoader.LoadPng(Assert.Single(gallery.Pictures()).Path).GetPixel(5, 10)));
    }

    /// <summary>
    /// Runs of dashes and underscores become one space and the first letter a capital; a name with
    /// nothing left falls back to "Painting". The prefix "painting-" gives a date only when a full
    /// stamp follows: 161505 is shown as 16:15, without its seconds, while "painting-of-my-dog"
    /// stays words.
    /// </summary>
    [Theory]
    [InlineData("my-picture-3", "My picture 3")]
    [InlineData("My_cat___1", "My cat 1")]
    [InlineData("sea", "Sea")]
    [InlineData("-_-", "Painting")]
    [InlineData("painting-2027-01-02-161505", "Painting 2 Jan 2027, 16:15")]
    [InlineData("painting-of-my-dog", "Painting of my dog")]
    public void A_name_is_shown_as_a_player_would_write_it(string name, string title) => Assert.Equal(title, Painting.TitleOf(name));

    [Fact]
    public void A_photo_opened_to_edit_becomes_a_new_picture_at_its_board_size_and_the_photo_stays()
    {
        using var folder = new TempFolder();
        var (painting, gallery, _) = Open(folder);
        string photo = folder.File("photo.png");
        int w = 200, h = 120;
        var rgba = new byte[w * h * 4];
        // Red cycles through seven steps of 30, up to 180, and green is the row, up to 119, so no
        // value overflows its byte.
        for (int i = 0; i < w * h; i++)
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)(i % 7 * 30), (byte)(i / w), 90, 255);
        ImageLoader.SavePng(photo, w, h, rgba);
        var dropped = gallery.Keep(photo, File.ReadAllBytes(photo));

        painting.Open(dropped);
        // 200 x 120 comes down by 5 both ways to 40 x 24, which keeps the photo's proportions.
        Assert.Equal((40, 24), (painting.Canvas.Width, painting.Canvas.Height));
        Dot(painting.Canvas, Red, 0, 0);
        painting.Save();
        // Pictures come oldest first: the photo, still at full size, then the edited copy.
        var pictures = gallery.Pictures();
        Assert.Equal(2, pictures.Count);
        Assert.Equal((200, 120), (ImageLoader.LoadPng(pictures[0].Path).Width, ImageLoader.LoadPng(pictures[0].Path).Height));
        Assert.Equal((40, 24), (ImageLoader.LoadPng(pictures[1].Path).Width, ImageLoader.LoadPng(pictures[1].Path).Height));
    }

    [Fact]
    public void New_paintings_keep_the_gallery_cap_and_the_oldest_go_first()
    {
        using var folder = new TempFolder();
        var (painting, gallery, _) = Open(folder);
        // Two more than the cap, so p0 and p1 must go. The last name, p65, puts the cap at 64. The
        // order is by age: sorted by name, p10 would come before p2.
        for (int i = 0; i < Gallery.MaxPictures + 2; i++)
        {
            // New lets go of the picture saved in the previous round, so this round's save adds
            // one. The rename comes before there is a file and sets the name the first save will
            // use.
            painting.New(16, 16);
            painting.Rename("p" + i.ToString(CultureInfo.InvariantCulture));
            Dot(painting.Canvas, Red, 0, 0);
            painting.Save();
        }
        var pictures = gallery.Pictures();
        Assert.Equal(Gallery.MaxPictures, pictures.Count);
        Assert.Equal("p2.png", pictures[0].Name);
        Assert.Equal("p65.png", pictures[^1].Name);
    }

    [Theory]
    [InlineData(-1, "The top-left quarter is empty: paint at least one cell there", QuarterState.LeftTop)]
    [InlineData(2, "The top-right quarter is empty: paint at least one cell there", QuarterState.RightTop)]
    [InlineData(9, "The bottom-right quarter has 11 colors: use at most 10", QuarterState.RightBottom)]
    public void Play_says_in_one_plain_line_what_stops_a_picture_and_which_quarter(int change, string line, QuarterState quarter)
    {
        using var folder = new TempFolder();
        var (painting, _, _) = Open(folder);
        painting.New(16, 16);
        PaintFourQuarters(painting.Canvas);
        if (change == -1)
        {
            painting.Canvas.BeginStroke(PaintTool.Fill, Red, 0, 0);
            painting.Canvas.EndStroke();
            // Eight strokes of eight cells clear the whole 8 x 8 quarter, whatever was painted
            // there before.
            for (int y = 0; y < 8; y++)
            {
                painting.Canvas.BeginStroke(PaintTool.Eraser, 0, 0, y);
                painting.Canvas.StrokeTo(7, y);
                painting.Canvas.EndStroke();
            }
        }
        else if (change == 2)
        {
            for (int y = 0; y < 8; y++)
            {
                painting.Canvas.BeginStroke(PaintTool.Eraser, 0, 8, y);
                painting.Canvas.StrokeTo(15, y);
                painting.Canvas.EndStroke();
            }
        }
        else
        {
            // Nine colours that differ in their last byte: eight fill row 8 from x = 8 to 15 and
            // the ninth goes to (8, 9). With the red and gold still in that quarter they make 11,
            // one over the limit.
            for (int i = 0; i < change; i++)
                Dot(painting.Canvas, 0xFF100000u + (uint)i, 8 + i % 8, 8 + i / 8);
        }
        var check = painting.Check();
        Assert.Null(check.Level);
        Assert.Equal(line, check.Problem);
        Assert.Equal(quarter, check.Quarter);
    }

    [Fact]
    public void A_painted_picture_plays_headless_through_the_image_option_and_finishes_crisp()
    {
        using var folder = new TempFolder();
        var (painting, _, _) = Open(folder);
        painting.New(16, 16);
        PaintFourQuarters(painting.Canvas);
        painting.Save();
        var check = painting.Check();
        Assert.Null(check.Problem);
        // The finished picture is the pixel art blown up by whole pixels: each cell a block of one colour.
        var finished = check.Level!.Original;
        // 512 / 16 gives blocks of 32 pixels. (32, 32) and (63, 63) are opposite corners of one
        // block, while x = 31 and x = 32 lie either side of a block's edge: at height 460, row 14
        // from the bottom, that is the empty cell (0, 1) beside the red cell (1, 1).
        Assert.Equal((512, 512), (finished.Width, finished.Height));
        Assert.Equal(finished.GetPixel(32, 32), finished.GetPixel(63, 63));
        Assert.NotEqual(finished.GetPixel(31, 460), finished.GetPixel(32, 460));

        string exported = painting.Export();
        Assert.Equal(folder.File("export"), Path.GetDirectoryName(exported));
        Assert.Equal(File.ReadAllBytes(painting.Picture!.Path), File.ReadAllBytes(exported));

        var outText = new StringWriter();
        var errText = new StringWriter();
        // The data folder is inside the temporary one, so the run leaves nothing behind, and the
        // captured error text becomes the message if the exit code is not 0.
        int code = GameCommand.Invoke(["--headless", "--autoplay", "--image", painting.Picture.Path, "--data-dir", folder.File("data")],
            o => GameRunner.Run(o, outText, errText), outText, errText);
        output.WriteLine(outText.ToString());
        Assert.True(code == 0, errText.ToString());
        Assert.Contains("16 x 16", outText.ToString());
    }

    [Fact]
    public void A_painting_that_cannot_be_saved_says_so_once_and_stays_on_the_canvas()
    {
        using var folder = new TempFolder();
        var (painting, _, log) = Open(folder);
        // A file where the pictures folder should be.
        File.WriteAllText(folder.File(Gallery.PicturesFolder), "");
        // Painted without a call to New: a fresh Painting already has a canvas.
        Dot(painting.Canvas, Red, 0, 0);
        Assert.NotNull(painting.Save());
        Dot(painting.Canvas, Red, 1, 0);
        Assert.NotNull(painting.Save());
        // Both saves return the problem, yet the log gets one line in all, so a failure met at
        // stroke after stroke does not flood it.
        Assert.Single(log.Lines);
        Assert.True(painting.Unsaved);
        Assert.Equal(Red, painting.Canvas[1, 0]);
    }
}
