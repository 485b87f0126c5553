using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Play;

/// <summary>
/// The editor's zoom and pan on the large canvases, played headless: the wheel, the middle button,
/// Space and a drag, the keys and the pad move the view, and painting, the cursor, the quarter lines
/// and the cells stay true to it; the view never reaches the picture, its file or its undo. Then the
/// whole editor worked by the pad alone.
/// </summary>
public class EditorViewTests
{
    /// <summary>The start menu shown, waiting for a press.</summary>
    private static TestGame AtStartMenu(TempFolder folder, IScreen screen)
    {
        var game = EditorTests.StartWith(folder, screen);
        game.RunUntil(() => game.Find<UI>()?.StartMenuShown == true, 10, "start menu");
        game.Run(1.2);
        return game;
    }

    private static Vector2 ScreenOf(TestGame game, Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint, game.Engine.Pointer.ScreenSize);

    private static void PointAt(TestGame game, EditorScreen editor, int x, int y)
    {
        var p = ScreenOf(game, editor.CellCenter(x, y));
        game.Pointer.MoveTo(p.X, p.Y);
        game.Step();
    }

    /// <summary>The cell under the pointer as the player sees it: the drawn cell image whose rectangle holds the pointer.</summary>
    private static (int X, int Y)? DrawnCellUnderPointer(TestGame game)
    {
        var cells = Cells(game);
        var p = game.Pointer.Position;
        for (int i = 0; i < cells.Count; i++)
        {
            var image = cells[i];
            if (!image.IsActiveAndEnabled)
                continue;
            var (min, max) = ScreenRect(game, image);
            if (p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y)
                return (i % PixelCanvas.MaxSide, i / PixelCanvas.MaxSide);
        }
        return null;
    }

    // The cells' images, row by row over the largest canvas.
    private static List<UIImage> Cells(TestGame game) => game.Engine.FindAll<UIImage>().Where(i => i.GameObject.Name == "Cell").ToList();

    private static (Vector2 Min, Vector2 Max) ScreenRect(TestGame game, UIElement element)
    {
        var half = element.Size * element.Transform.LossyScale.X / 2f;
        var c = element.CanvasCenter;
        return (ScreenOf(game, c - half), ScreenOf(game, c + half));
    }

    private static void SizeTo(TestGame game, EditorScreen editor, int w, int h)
    {
        for (int i = 0; i < PixelCanvas.Sizes.Count && (editor.Canvas.Width, editor.Canvas.Height) != (w, h); i++)
            game.Tap(game.Button("SIZE Button"));
        game.Step();
        Assert.Equal((w, h), (editor.Canvas.Width, editor.Canvas.Height));
    }

    [Theory]
    [InlineData(1080, 1920, 64, 64)]
    [InlineData(1080, 1920, 64, 48)]
    [InlineData(1920, 1080, 64, 64)]
    [InlineData(1920, 1080, 48, 64)]
    public void Zoomed_and_panned_the_canvas_paints_the_cell_under_the_pointer_and_keeps_the_view_out_of_the_picture(int width, int height, int w, int h)
    {
        using var folder = new TempFolder();
        using var game = EditorTests.StartWith(folder, new FixedScreen(width, height));
        EditorTests.OpenFromStartMenu(game);
        var editor = game.Get<EditorScreen>();
        SizeTo(game, editor, w, h);
        // A stroke before the zoom, so undo has something of its own to take back.
        PointAt(game, editor, 1, 1);
        game.Pointer.Press();
        game.Step();
        game.Pointer.Release();
        game.Step();
        var kept = Assert.Single(game.Game.GameRun.Gallery.Pictures());
        byte[] saved = File.ReadAllBytes(kept.Path);
        int version = editor.Canvas.Version;

        // Three notches of the wheel over cell (30, 30): the cells grow and (30, 30) stays under the pointer.
        PointAt(game, editor, 30, 30);
        game.Keys.Next.Wheel = 3f;
        game.Step();
        Assert.Equal(MathF.Pow(EditorScreen.WheelStep, 3), editor.View.Zoom, 3);
        Assert.Equal((30, 30), DrawnCellUnderPointer(game));

        // Every cell drawn lies inside the canvas's box: none spills over the buttons round it.
        var back = ScreenRect(game, game.Engine.Find("Canvas Back")!.Require<UIImage>());
        var all = Cells(game);
        foreach (var image in all)
        {
            if (!image.IsActiveAndEnabled)
                continue;
            var (min, max) = ScreenRect(game, image);
            Assert.True(min.X >= back.Min.X - 0.01f && min.Y >= back.Min.Y - 0.01f && max.X <= back.Max.X + 0.01f && max.Y <= back.Max.Y + 0.01f,
                $"a cell at {min}..{max} outside the canvas {back.Min}..{back.Max}");
        }

        // The middle button drags the picture 40 pixels left: the cell stays under the pointer as it goes, where it
        // began there is now a cell further right, and nothing is painted.
        var start = game.Pointer.Position;
        game.Keys.Next.MiddleHeld = true;
        game.Step();
        for (int i = 1; i <= 5; i++)
        {
            game.Pointer.MoveTo(game.Pointer.Position.X - 8f, game.Pointer.Position.Y);
            game.Step();
        }
        game.Keys.Next.MiddleHeld = false;
        game.Step();
        Assert.Equal((30, 30), DrawnCellUnderPointer(game));
        game.Pointer.MoveTo(start.X, start.Y);
        game.Step();
        var panned = DrawnCellUnderPointer(game);
        float pixelsPerCell = ScreenOf(game, editor.CellCenter(1, 0)).X - ScreenOf(game, editor.CellCenter(0, 0)).X;
        int expected = 30 + (int)MathF.Round(40f / pixelsPerCell);
        Assert.InRange(panned!.Value.X, expected - 1, expected + 1);
        Assert.Equal(30, panned.Value.Y);
        Assert.Equal(version, editor.Canvas.Version);

        // Space held with the left button drags too; Space let go after it paints nothing.
        var centre = editor.View.Center;
        game.PressKeys(k => (k.ConfirmPressed, k.SpaceHeld) = (true, true));
        game.Pointer.Press();
        game.Step();
        game.Pointer.MoveTo(game.Pointer.Position.X + 60f, game.Pointer.Position.Y - 60f);
        game.Step();
        game.Pointer.Release();
        game.Step();
        game.Keys.Next.SpaceHeld = false;
        game.Step();
        Assert.NotEqual(centre, editor.View.Center);
        Assert.Equal(version, editor.Canvas.Version);

        // Painting at this zoom paints exactly the cell drawn under the pointer.
        var target = DrawnCellUnderPointer(game)!.Value;
        game.Pointer.Press();
        game.Step();
        game.Pointer.Release();
        game.Step();
        Assert.Equal(editor.Colour, editor.Canvas[target.X, target.Y]);
        Assert.Equal(2, Painted(editor.Canvas));

        // The keys' cursor driven to the canvas's far corner: the view follows it, so it stays in sight.
        for (int i = 0; i < Math.Max(w, h); i++)
            game.PressKeys(k => k.MovePressed = new Vector2(1f, -1f));
        Assert.Equal((w - 1, h - 1), editor.Cursor);
        Assert.True(editor.View.InView(editor.View.CellCenter(w - 1, h - 1)));
        Assert.True(game.Engine.Find("Cursor")!.Require<UIImage>().Enabled);

        // Undo takes back the strokes, never the view; the zoom alone wrote nothing.
        var zoom = editor.View.Zoom;
        game.Keys.Next.CtrlHeld = true;
        game.PressKeys(k => k.LetterPressed = 'Z');
        Assert.Equal(1, Painted(editor.Canvas));
        Assert.Equal(zoom, editor.View.Zoom);
        game.PressKeys(k => k.LetterPressed = 'Z');
        Assert.Equal(0, Painted(editor.Canvas));
        game.PressKeys(k => k.LetterPressed = 'Y');
        Assert.Equal(saved, File.ReadAllBytes(kept.Path));

        // Ctrl+0 fits the whole canvas again: every cell shows.
        game.PressKeys(k => k.DigitPressed = 10);
        game.Keys.Next.CtrlHeld = false;
        Assert.True(editor.View.Fitted);
        int shown = 0;
        foreach (var image in Cells(game))
            shown += image.IsActiveAndEnabled ? 1 : 0;
        Assert.Equal(w * h, shown);
    }

    [Fact]
    public void The_quarter_that_stops_play_stays_marked_on_the_zoomed_canvas_cut_to_the_view()
    {
        using var folder = new TempFolder();
        using var game = EditorTests.StartWith(folder, new FixedScreen(1080, 1920));
        EditorTests.OpenFromStartMenu(game);
        var editor = game.Get<EditorScreen>();
        SizeTo(game, editor, 64, 64);
        PointAt(game, editor, 2, 2);
        game.Pointer.Press();
        game.Step();
        game.Pointer.Release();
        game.Step();
        game.Tap(game.Button("Play Button"));
        Assert.Equal(QuarterState.RightTop, editor.MarkedQuarter);

        // Zoomed in on the top-left: the top-right quarter shows only as far as the view reaches into it.
        PointAt(game, editor, 20, 20);
        game.Keys.Next.Wheel = 4f;
        game.Step();
        var mark = game.Engine.Find("Quarter Mark")!.Require<UIImage>();
        var back = ScreenRect(game, game.Engine.Find("Canvas Back")!.Require<UIImage>());
        var (min, max) = ScreenRect(game, mark);
        float left = ScreenOf(game, editor.CellCenter(32, 0)).X - (ScreenOf(game, editor.CellCenter(33, 0)).X - ScreenOf(game, editor.CellCenter(32, 0)).X) / 2f;
        Assert.True(mark.IsActiveAndEnabled);
        Assert.Equal(left, min.X, 0.5f);
        Assert.True(max.X <= back.Max.X && max.Y <= back.Max.Y, $"the mark {min}..{max} reaches past the canvas {back.Min}..{back.Max}");

        // The right stick pans the view wholly into the left half: the mark and the upright quarter line are out of sight.
        game.Keys.Next.RightStick = new Vector2(-1f, 0f);
        game.Run(1.5);
        game.Keys.Next.RightStick = Vector2.Zero;
        game.Step();
        Assert.False(mark.IsActiveAndEnabled);
        Assert.False(game.Engine.Find("Quarter Line X")!.Require<UIImage>().IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(48, 48)]
    [InlineData(64, 48)]
    public void In_a_small_window_every_line_of_the_grid_is_at_least_a_pixel_wide(int w, int h)
    {
        using var folder = new TempFolder();
        using var game = EditorTests.StartWith(folder, new FixedScreen(540, 960));
        EditorTests.OpenFromStartMenu(game);
        var editor = game.Get<EditorScreen>();
        SizeTo(game, editor, w, h);
        var cells = Cells(game);
        for (int x = 0; x + 1 < w; x++)
        {
            float gap = ScreenRect(game, cells[x + 1]).Min.X - ScreenRect(game, cells[x]).Max.X;
            Assert.True(gap >= 1f, $"between columns {x} and {x + 1} the grid is {gap} pixels wide");
        }
        game.PressKeys(k => k.LetterPressed = 'G');
        Assert.Equal(ScreenRect(game, cells[1]).Min.X, ScreenRect(game, cells[0]).Max.X, 0.01f);
    }

    /// <summary>Presses the d-pad towards <paramref name="name"/> until the editor's focus frames it.</summary>
    private static void PadTo(TestGame game, EditorScreen editor, string name)
    {
        var target = game.Engine.Find(name)!.Require<UIElement>();
        for (int i = 0; i < 40 && editor.Focus.Focused != target; i++)
        {
            var d = target.CanvasCenter - editor.Focus.Focused.CanvasCenter;
            var step = MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0f) : new Vector2(0f, MathF.Sign(d.Y));
            game.PressKeys(k => k.MovePressed = step);
        }
        Assert.Same(target, editor.Focus.Focused);
    }

    private static void Pad(TestGame game, Action<KeyState> press) => game.PressKeys(press);

    [Fact]
    public void The_pad_alone_opens_the_editor_paints_moves_zooms_pans_picks_tools_and_colours_and_plays()
    {
        using var folder = new TempFolder();
        using var game = AtStartMenu(folder, new FixedScreen(1080, 1920));
        // The start menu: the d-pad shows the frame, then walks it to CREATE; A presses it.
        var menu = game.Get<UI>().StartMenuFocus;
        for (int i = 0; i < 10 && menu.Focused != game.Button("Create Button"); i++)
            Pad(game, k => k.MovePressed = new Vector2(-1f, 0f));
        Pad(game, k => k.ConfirmPressed = true);
        game.RunUntil(() => game.Find<EditorScreen>() is not null, 2, "editor open by the pad");
        game.Step();
        var editor = game.Get<EditorScreen>();
        int w = editor.Canvas.Width;

        // The d-pad moves the cursor, A paints, RB steps the colour, B erases, X undoes and Y redoes.
        for (int i = 0; i < 5; i++)
            Pad(game, k => k.MovePressed = new Vector2(1f, 0f));
        for (int i = 0; i < 3; i++)
            Pad(game, k => k.MovePressed = new Vector2(0f, -1f));
        Pad(game, k => k.ConfirmPressed = true);
        uint first = editor.Colour;
        Assert.Equal(first, editor.Canvas[5, 3]);
        Pad(game, k => k.ColourStep = 1);
        Assert.NotEqual(first, editor.Colour);
        Pad(game, k => k.MovePressed = new Vector2(1f, 0f));
        Pad(game, k => k.ConfirmPressed = true);
        Assert.Equal(editor.Colour, editor.Canvas[6, 3]);
        Pad(game, k => k.BackPressed = true);
        Assert.Equal(PixelCanvas.Clear, editor.Canvas[6, 3]);
        Pad(game, k => k.PadXPressed = true);
        Assert.Equal(editor.Colour, editor.Canvas[6, 3]);
        Pad(game, k => k.PadYPressed = true);
        Assert.Equal(PixelCanvas.Clear, editor.Canvas[6, 3]);

        // The triggers zoom about the cursor, which stays where it was on the screen; the right stick pans; pushed in, it fits.
        var before = editor.CellCenter(6, 3);
        Pad(game, k => k.ZoomStep = 1);
        Pad(game, k => k.ZoomStep = 1);
        Assert.Equal(2f, editor.View.Zoom, 3);
        Assert.True(Vector2.Distance(before, editor.CellCenter(6, 3)) < 0.01f, $"the cursor's cell moved from {before} to {editor.CellCenter(6, 3)}");
        float x = editor.View.Center.X;
        game.Keys.Next.RightStick = new Vector2(1f, 0f);
        game.Run(0.25);
        game.Keys.Next.RightStick = Vector2.Zero;
        Assert.True(editor.View.Center.X > x + 1f, $"the view's centre went from {x} to {editor.View.Center.X}");
        Pad(game, k => k.ZoomStep = -1);
        Assert.Equal(CanvasView.ZoomStep, editor.View.Zoom, 3);
        Pad(game, k => k.RightStickPressed = true);
        Assert.True(editor.View.Fitted);

        // Select hands the pad to the buttons: the d-pad walks them, A presses, a slider moves sideways, B comes back.
        Pad(game, k => k.TabPressed = true);
        PadTo(game, editor, "Mirror X Button");
        Pad(game, k => k.ConfirmPressed = true);
        Assert.True(editor.Canvas.MirrorX);
        PadTo(game, editor, "H Slider");
        uint colour = editor.Colour;
        Pad(game, k => k.MovePressed = new Vector2(1f, 0f));
        Assert.Same(game.Engine.Find("H Slider")!.Require<UIElement>(), editor.Focus.Focused);
        Assert.NotEqual(colour, editor.Colour);
        PadTo(game, editor, "Zoom In Button");
        Pad(game, k => k.ConfirmPressed = true);
        Assert.False(editor.View.Fitted);
        PadTo(game, editor, "Fit Button");
        Pad(game, k => k.ConfirmPressed = true);
        Assert.True(editor.View.Fitted);
        PadTo(game, editor, "FILL Button");
        Pad(game, k => k.ConfirmPressed = true);
        Assert.Equal(PaintTool.Fill, editor.Tool);
        // The name's field: the pad cannot type, so A keeps the name it has.
        string name = editor.Painting.Name;
        PadTo(game, editor, "Name Button");
        Pad(game, k => k.ConfirmPressed = true);
        Assert.True(editor.Naming);
        Pad(game, k => k.ConfirmPressed = true);
        Assert.False(editor.Naming);
        Assert.Equal(name, editor.Painting.Name);
        Pad(game, k => k.BackPressed = true);
        Assert.False(editor.ButtonsFocused);

        // A fills the canvas round the painted cell in the new colour, mirrored paint included.
        Pad(game, k => k.ConfirmPressed = true);
        Assert.Equal(editor.Colour, editor.Canvas[w - 1, 0]);
        Assert.Equal(first, editor.Canvas[5, 3]);

        // The left stick held moves the cursor a cell, then on a cell at a time after a short wait.
        var cursor = editor.Cursor;
        game.Keys.Next.LeftStick = new Vector2(0f, -0.9f);
        game.Run(0.5);
        game.Keys.Next.LeftStick = Vector2.Zero;
        game.Step();
        Assert.Equal(cursor.X, editor.Cursor.X);
        Assert.InRange(editor.Cursor.Y - cursor.Y, 3, 5);

        // PLAY by the pad: the picture plays.
        Pad(game, k => k.TabPressed = true);
        PadTo(game, editor, "Play Button");
        Pad(game, k => k.ConfirmPressed = true);
        game.RunUntil(() => game.Find<GameManager>() is { Replay: not null }, 3, "the painting plays");
    }

    private static int Painted(PixelCanvas canvas)
    {
        int n = 0;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
                n += canvas[x, y] != PixelCanvas.Clear ? 1 : 0;
        }
        return n;
    }
}
