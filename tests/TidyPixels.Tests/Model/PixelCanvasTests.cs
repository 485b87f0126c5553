/*
 * Exercises the canvas through whole strokes and compares the outcome as rows of text, so an
 * expected picture can be read straight from the test. Stroke performs the begin, move and end
 * calls in the order the canvas needs, and Text and Row turn the cells back into letters. Every
 * test makes its own canvas, so none depends on another's history. Undo counts are checked beside
 * the pictures, because a change must be one step and a stroke without effect none.
 */
using TidyPixels.Game;

namespace TidyPixels.Tests.Model;

/// <summary>The editor's canvas on its own: strokes, tools, mirror, history and whole-picture changes.</summary>
public class PixelCanvasTests
{
    /// <summary>
    /// The low byte, 1 to 3, is what Text turns into a letter, so another colour needs its own low
    /// byte to show up as different.
    /// </summary>
    private const uint A = 0xFF000001, B = 0xFF000002, C = 0xFF000003;

    /// <summary>The canvas as text, top row first: '.' clear, 'a' 'b' 'c' the three colours above.</summary>
    private static string[] Text(PixelCanvas canvas)
    {
        var rows = new string[canvas.Height];
        for (int y = 0; y < canvas.Height; y++)
        {
            var row = new char[canvas.Width];
            // A clear cell is tested for first; otherwise the low byte picks the letter, so
            // 0xFF000002 gives 'a' + 2 - 1 = 'b'.
            for (int x = 0; x < canvas.Width; x++)
                row[x] = canvas[x, y] == PixelCanvas.Clear ? '.' : (char)('a' + (canvas[x, y] & 0xFF) - 1);
            rows[y] = new string(row);
        }
        return rows;
    }

    /// <summary>
    /// Plays one full gesture. The path needs at least one cell; with just one, the stroke begins
    /// and ends there without a move.
    /// </summary>
    private static void Stroke(PixelCanvas canvas, PaintTool tool, uint colour, params (int X, int Y)[] path)
    {
        canvas.BeginStroke(tool, colour, path[0].X, path[0].Y);
        for (int i = 1; i < path.Length; i++)
            canvas.StrokeTo(path[i].X, path[i].Y);
        canvas.EndStroke();
    }

    private static string Row(PixelCanvas canvas, int y) => Text(canvas)[y];

    [Fact]
    public void A_quick_pen_drag_leaves_no_gap_and_the_eraser_clears_what_it_crosses()
    {
        var canvas = new PixelCanvas(16, 16);
        // Two samples twelve cells apart, as a fast mouse gives them.
        Stroke(canvas, PaintTool.Pen, A, (1, 3), (13, 3));
        Assert.Equal(".aaaaaaaaaaaaa..", Row(canvas, 3));
        // The eraser is handed B, yet no 'b' may appear: cells 4 to 6 become clear whatever the
        // colour.
        Stroke(canvas, PaintTool.Eraser, B, (4, 3), (6, 3));
        Assert.Equal(".aaa...aaaaaaa..", Row(canvas, 3));
        Assert.Equal(2, canvas.UndoCount);
        // A stroke that changes nothing is no step to undo.
        Stroke(canvas, PaintTool.Eraser, B, (5, 3));
        Assert.Equal(2, canvas.UndoCount);
        // A drag off the canvas stops at its edge.
        Stroke(canvas, PaintTool.Pen, B, (14, 9), (40, 9));
        // Only cells 14 and 15 are painted; the part of the drag beyond column 15 is dropped.
        Assert.Equal("..............bb", Row(canvas, 9));
    }

    [Fact]
    public void Fill_floods_its_region_to_the_edges_stops_at_walls_and_fills_a_full_canvas()
    {
        var canvas = new PixelCanvas(16, 16);
        // A wall down column 5: the fill from the corner stays on its side and reaches every edge there.
        Stroke(canvas, PaintTool.Line, A, (5, 0), (5, 15));
        Stroke(canvas, PaintTool.Fill, B, (0, 15));
        foreach (string row in Text(canvas))
            Assert.Equal("bbbbba..........", row);

        // On a canvas of one colour the fill takes every cell (64 x 64: no deep recursion).
        var full = new PixelCanvas(64, 64);
        // The first fill turns the clear canvas into one colour, so the second has all 4,096 cells
        // as its region.
        Stroke(full, PaintTool.Fill, A, (63, 63));
        Stroke(full, PaintTool.Fill, C, (0, 0));
        Assert.All(Text(full), row => Assert.Equal(new string('c', 64), row));
        // Filling with the colour already there changes nothing.
        Stroke(full, PaintTool.Fill, C, (10, 10));
        Assert.Equal(2, full.UndoCount);
    }

    [Theory]
    [InlineData(true, false, "a..............a", "................")]
    [InlineData(false, true, "a...............", "a...............")]
    [InlineData(true, true, "a..............a", "a..............a")]
    public void Mirror_paints_the_cells_across_the_middle(bool mirrorX, bool mirrorY, string top, string bottom)
    {
        // On 16 cells the mirror of x is 15 - x, so (0, 0) also paints (15, 0), (0, 15) or, with
        // both mirrors on, all four corners.
        var canvas = new PixelCanvas(16, 16) { MirrorX = mirrorX, MirrorY = mirrorY };
        Stroke(canvas, PaintTool.Pen, A, (0, 0));
        Assert.Equal(top, Row(canvas, 0));
        Assert.Equal(bottom, Row(canvas, 15));
        // One stroke, one step, however many cells the mirror adds.
        canvas.Undo();
        Assert.All(Text(canvas), row => Assert.Equal(new string('.', 16), row));
    }

    [Fact]
    public void A_mirrored_fill_floods_both_sides()
    {
        var canvas = new PixelCanvas(16, 16);
        Stroke(canvas, PaintTool.Line, A, (3, 0), (3, 15));
        Stroke(canvas, PaintTool.Line, A, (12, 0), (12, 15));
        canvas.MirrorX = true;
        // The fill starts at (0, 4) and at its mirror (15, 4). The walls at 3 and 12 stop each
        // side, so the middle stays clear.
        Stroke(canvas, PaintTool.Fill, B, (0, 4));
        Assert.Equal("bbba........abbb", Row(canvas, 4));
    }

    [Fact]
    public void Line_and_rectangle_follow_the_drag_and_keep_only_the_last_shape()
    {
        var canvas = new PixelCanvas(16, 16);
        // Dragged far, then back: only the final line stays.
        Stroke(canvas, PaintTool.Line, A, (0, 0), (15, 15), (4, 2));
        // The line to (4, 2) covers (0, 0), (1, 1), (2, 1), (3, 2) and (4, 2). Row 15 being clear
        // shows that the earlier, longer line was taken back.
        Assert.Equal(["a...............", ".aa.............", "...aa..........."], Text(canvas)[..3]);
        Assert.Equal(new string('.', 16), Row(canvas, 15));
        Assert.Equal(1, canvas.UndoCount);

        var box = new PixelCanvas(16, 16);
        // The drag ends up and to the left of its start, so the corners must work in either order:
        // columns 5 to 9, rows 6 to 9, outline only.
        Stroke(box, PaintTool.Rectangle, B, (9, 9), (15, 15), (5, 6));
        Assert.Equal(".....bbbbb......", Row(box, 6));
        Assert.Equal(".....b...b......", Row(box, 7));
        Assert.Equal(".....bbbbb......", Row(box, 9));
        Assert.Equal(new string('.', 16), Row(box, 10));
    }

    [Fact]
    public void Undo_and_redo_go_back_and_forth_in_order_and_a_new_stroke_drops_the_redo()
    {
        var canvas = new PixelCanvas(16, 16);
        for (int i = 0; i < 5; i++)
            Stroke(canvas, PaintTool.Pen, A, (i, 0));
        Assert.True(canvas.Undo());
        Assert.True(canvas.Undo());
        Assert.Equal("aaa.............", Row(canvas, 0));
        Assert.True(canvas.Redo());
        Assert.Equal("aaaa............", Row(canvas, 0));
        // One undone stroke is still waiting for redo here; painting a new one must discard it.
        Stroke(canvas, PaintTool.Pen, B, (8, 0));
        Assert.False(canvas.Redo());
        Assert.Equal("aaaa....b.......", Row(canvas, 0));
        // Undo returns false once nothing is left, which ends the loop. Four old strokes and the
        // new one make the five steps that can then be redone.
        while (canvas.Undo())
        {
        }
        Assert.Equal(new string('.', 16), Row(canvas, 0));
        Assert.Equal(5, canvas.RedoCount);
    }

    [Fact]
    public void Undo_keeps_the_newest_steps_up_to_its_depth()
    {
        var canvas = new PixelCanvas(64, 64);
        int strokes = PixelCanvas.UndoDepth + 10;
        // Each stroke gets a cell of its own, since one that changes nothing would not count as a
        // step. The first ten land in cells 0 to 9 of row 0.
        for (int i = 0; i < strokes; i++)
            Stroke(canvas, PaintTool.Pen, A, (i % 64, i / 64));
        int undone = 0;
        while (canvas.Undo())
            undone++;
        Assert.Equal(PixelCanvas.UndoDepth, undone);
        // The ten oldest strokes are past the history and stay.
        Assert.Equal(new string('a', 10) + new string('.', 54), Row(canvas, 0));
    }

    [Fact]
    public void Shift_moves_the_picture_round_the_edges_and_undoes_in_one_step()
    {
        var canvas = new PixelCanvas(16, 16);
        Stroke(canvas, PaintTool.Pen, A, (15, 0));
        Stroke(canvas, PaintTool.Pen, B, (0, 15));
        // A wraps from (15, 0) to (0, 1) and B from (0, 15) to (1, 0); the next shift carries A
        // back round to (15, 1).
        canvas.Shift(1, 1);
        Assert.Equal(".b..............", Row(canvas, 0));
        Assert.Equal("a...............", Row(canvas, 1));
        canvas.Shift(-1, 0);
        Assert.Equal("...............a", Row(canvas, 1));
        // Two undos take back the two shifts and leave both pen strokes in place.
        canvas.Undo();
        canvas.Undo();
        Assert.Equal("...............a", Row(canvas, 0));
        Assert.Equal("b...............", Row(canvas, 15));
    }

    [Fact]
    public void A_size_change_keeps_the_centre_and_undo_brings_back_every_cell()
    {
        var canvas = new PixelCanvas(32, 32);
        Stroke(canvas, PaintTool.Pen, A, (0, 0));
        Stroke(canvas, PaintTool.Pen, B, (16, 16));
        canvas.Resize(16, 24);
        Assert.Equal((16, 24), (canvas.Width, canvas.Height));
        // (16, 16) moves by (-8, -4); the corner cell is cut away.
        Assert.Equal(B, canvas[8, 12]);
        Assert.DoesNotContain(Text(canvas), row => row.Contains('a'));
        canvas.Resize(48, 48);
        // Growing adds half the difference on each side: (48 - 16) / 2 = 16 columns and (48 - 24)
        // / 2 = 12 rows.
        Assert.Equal(B, canvas[8 + 16, 12 + 12]);
        canvas.Undo();
        canvas.Undo();
        Assert.Equal((32, 32), (canvas.Width, canvas.Height));
        // The corner cell was cut off by the first resize, so undo has to restore cells that the
        // smaller picture no longer held.
        Assert.Equal(A, canvas[0, 0]);
        Assert.Equal(B, canvas[16, 16]);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.Resize(8, 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.Resize(65, 64));
    }

    [Fact]
    public void The_eyedropper_reads_a_cell_and_changes_nothing()
    {
        var canvas = new PixelCanvas(16, 16);
        Stroke(canvas, PaintTool.Pen, C, (7, 7));
        // The eyedropper returns the cell's colour from BeginStroke and opens no stroke, so no
        // EndStroke follows; the A passed in is not painted.
        Assert.Equal(C, canvas.BeginStroke(PaintTool.Eyedropper, A, 7, 7));
        Assert.Equal(PixelCanvas.Clear, canvas.BeginStroke(PaintTool.Eyedropper, A, 0, 0));
        Assert.False(canvas.InStroke);
        Assert.Equal(1, canvas.UndoCount);
    }

    [Fact]
    public void The_picture_and_its_quarter_colours_read_as_a_level_counts_them()
    {
        var canvas = new PixelCanvas(16, 16);
        Stroke(canvas, PaintTool.Pen, A, (0, 0), (3, 0));
        Stroke(canvas, PaintTool.Pen, B, (0, 1));
        Stroke(canvas, PaintTool.Pen, C, (15, 15));
        // LeftBottom, LeftTop, RightTop, RightBottom.
        Assert.Equal([0, 2, 0, 1], canvas.QuarterColourCounts());
        var texture = canvas.ToTexture("painted.png");
        var problems = LevelCheck.Problems(texture, "painted.png");
        Assert.Equal(["painted.png: quarter LeftBottom has no opaque pixel", "painted.png: quarter RightTop has no opaque pixel"], problems);

        var back = new PixelCanvas(24, 24);
        back.Load(texture);
        // Equal text also means equal size, so loading must take the 24 x 24 canvas to the
        // picture's 16 x 16. The load itself leaves nothing to undo.
        Assert.Equal(Text(canvas), Text(back));
        Assert.Equal(0, back.UndoCount);
    }
}
