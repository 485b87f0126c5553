using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Play;

/// <summary>The pixel editor played headless: opened from the start menu, painted by pointer and keys, checked, played and left.</summary>
public class EditorTests
{
    /// <summary>A player past the first level's lesson, whose start menu waits for a press.</summary>
    internal static TestGame StartWith(TempFolder folder, IScreen? screen = null)
    {
        var store = new MemoryStore();
        SaveKeys.WriteFirstRunDefaults(store);
        store.SetInt(SaveKeys.Ftue, 1);
        return TestGame.Start(screen: screen, store: store, options: new GameSceneOptions
        {
            Gallery = Gallery.Open(folder.Path, NullLog.Instance, TextWriter.Null),
            ExportFolder = folder.File("export"),
        });
    }

    internal static void OpenFromStartMenu(TestGame game)
    {
        game.RunUntil(() => game.Find<UI>()?.StartMenuShown == true, 10, "start menu");
        // The menu slides in.
        game.Run(1.2);
        game.Tap(game.Button("Create Button"));
        game.RunUntil(() => game.Find<EditorScreen>() is not null, 2, "editor open");
        game.Step();
    }

    private static void MovePointerTo(TestGame game, EditorScreen editor, int x, int y)
    {
        var screen = game.Engine.Pointer.ScreenSize;
        var p = Canvas.CanvasToScreen(editor.CellCenter(x, y), screen);
        game.Pointer.MoveTo(p.X, p.Y);
        game.Step();
    }

    /// <summary>A pointer drag over cells, as a player's mouse gives it: press, move through the cells, release.</summary>
    private static void Drag(TestGame game, EditorScreen editor, params (int X, int Y)[] cells)
    {
        MovePointerTo(game, editor, cells[0].X, cells[0].Y);
        game.Pointer.Press();
        game.Step();
        foreach (var (x, y) in cells[1..])
            MovePointerTo(game, editor, x, y);
        game.Pointer.Release();
        game.Step();
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_editor_paints_with_pointer_and_keys_says_what_stops_play_then_plays_and_comes_back(int width, int height)
    {
        using var folder = new TempFolder();
        using var game = StartWith(folder, new FixedScreen(width, height));
        OpenFromStartMenu(game);
        var editor = game.Get<EditorScreen>();
        Assert.Equal((32, 32), (editor.Canvas.Width, editor.Canvas.Height));

        // The pointer: a drag along the top row in the first colour.
        Drag(game, editor, (2, 2), (13, 2));
        for (int x = 2; x <= 13; x++)
            Assert.Equal(editor.Colour, editor.Canvas[x, 2]);
        Assert.Equal(PixelCanvas.Clear, editor.Canvas[14, 2]);

        // PLAY with only the top-left quarter painted: one plain line, and that quarter is shown.
        game.Tap(game.Button("Play Button"));
        Assert.Equal("The top-right quarter is empty: paint at least one cell there", editor.MessageText);
        Assert.Equal(QuarterState.RightTop, editor.MarkedQuarter);
        Assert.True(game.Engine.Find("Quarter Mark")!.ActiveSelf);

        // The keys: colour 4, the cursor from where the pointer began (2, 2) to (20, 1), Space paints; Ctrl+Z takes it back, Ctrl+Y brings it again.
        game.PressKeys(k => k.DigitPressed = 4);
        for (int i = 0; i < 18; i++)
            game.PressKeys(k => k.MovePressed = new Vector2(1f, 0f));
        game.PressKeys(k => k.MovePressed = new Vector2(0f, 1f));
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal((20, 1), editor.Cursor);
        uint green = editor.Colour;
        Assert.Equal(green, editor.Canvas[20, 1]);
        Assert.Null(editor.MarkedQuarter);
        game.Keys.Next.CtrlHeld = true;
        game.PressKeys(k => k.LetterPressed = 'Z');
        Assert.Equal(PixelCanvas.Clear, editor.Canvas[20, 1]);
        game.PressKeys(k => k.LetterPressed = 'Y');
        game.Keys.Next.CtrlHeld = false;
        Assert.Equal(green, editor.Canvas[20, 1]);

        // Fill the bottom half with the mouse: F for the fill tool, a click below the drawn row.
        game.PressKeys(k => k.LetterPressed = 'F');
        Assert.Equal(PaintTool.Fill, editor.Tool);
        Drag(game, editor, (5, 25));
        Assert.Equal(green, editor.Canvas[31, 31]);

        // Saved as it goes: the file holds the last stroke.
        var kept = Assert.Single(game.Game.GameRun.Gallery.Pictures());
        Assert.Equal(green, ImageLoader.LoadPng(kept.Path).Rgba is var rgba ? 0xFF000000u | (uint)rgba[(31 * 32 + 31) * 4] << 16 | (uint)rgba[(31 * 32 + 31) * 4 + 1] << 8 | rgba[(31 * 32 + 31) * 4 + 2] : 0u);

        game.Tap(game.Button("Play Button"));
        game.RunUntil(() => game.Find<GameManager>() is { Replay: not null }, 3, "the painting plays");
        Assert.Contains("Replay of " + PlayerPicture.TitleOf(editor.Painting.Name + ".png"), game.Lines);
        Assert.StartsWith("Painting-", game.Get<GameManager>().Title);
        game.Tap(game.Get<UI>().StartButton);
        game.SuckUntilFinished();
        int loads = game.Engine.Scenes.Loads;
        game.AutoPlayUntil(() => game.Engine.Scenes.Loads > loads, 20, "NEXT pressed");
        game.Step();
        var back = game.Get<EditorScreen>();
        Assert.Equal(green, back.Canvas[31, 31]);

        // BACK (Esc) returns to the start menu.
        game.PressKeys(k => k.PausePressed = true);
        game.RunUntil(() => game.Find<UI>()?.StartMenuShown == true, 5, "start menu again");
    }

    [Fact]
    public void Tab_hands_the_keys_to_the_buttons_and_clear_asks_first()
    {
        using var folder = new TempFolder();
        using var game = StartWith(folder);
        OpenFromStartMenu(game);
        var editor = game.Get<EditorScreen>();
        for (int i = 0; i < 7; i++)
            game.Tap(game.Button("SIZE Button"));
        Assert.False(game.Engine.Find("Cursor")!.Require<UIImage>().Enabled, "cursor before keys");
        Assert.Equal((16, 16), (editor.Canvas.Width, editor.Canvas.Height));
        for (int i = 0; i < 7; i++)
            game.Tap(game.Button("UNDO Button"));
        Assert.Equal((32, 32), (editor.Canvas.Width, editor.Canvas.Height));
        Drag(game, editor, (0, 0), (31, 31));
        Assert.Equal(32, CountPainted(editor.Canvas));

        game.Tap(game.Button("CLEAR Button"));
        Assert.Equal("Press CLEAR again to clear the whole picture", editor.MessageText);
        Assert.Equal(32, CountPainted(editor.Canvas));
        game.Tap(game.Button("CLEAR Button"));
        Assert.Equal(0, CountPainted(editor.Canvas));
        game.Tap(game.Button("UNDO Button"));
        Assert.Equal(32, CountPainted(editor.Canvas));

        // Tab: the focus shows on the buttons, from BACK; right goes past the zoom to PLAY and confirm presses it.
        game.PressKeys(k => k.TabPressed = true);
        Assert.True(editor.ButtonsFocused);
        Assert.Equal(game.Button("Back Button"), editor.Focus.Focused);
        game.PressKeys(k => k.MovePressed = new Vector2(1f, 0f));
        Assert.Equal(game.Button("Name Button"), editor.Focus.Focused);
        foreach (string next in new[] { "Zoom Out Button", "Zoom In Button", "Fit Button", "Play Button" })
        {
            game.PressKeys(k => k.MovePressed = new Vector2(1f, 0f));
            Assert.Equal(game.Button(next), editor.Focus.Focused);
        }
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal("The top-right quarter is empty: paint at least one cell there", editor.MessageText);
        // Back on the canvas, Space paints again.
        game.PressKeys(k => k.TabPressed = true);
        game.PressKeys(k => k.MovePressed = new Vector2(1f, 0f));
        game.PressKeys(k => k.ConfirmPressed = true);
        Assert.Equal(33, CountPainted(editor.Canvas));
    }

    [Fact]
    public void My_pictures_edit_a_painted_picture_in_place_paint_a_new_one_and_back_returns_to_the_gallery()
    {
        using var folder = new TempFolder();
        using var game = StartWith(folder);
        OpenFromStartMenu(game);
        var editor = game.Get<EditorScreen>();
        Drag(game, editor, (0, 0), (5, 0));
        string name = editor.Painting.Name;
        game.PressKeys(k => k.PausePressed = true);
        game.RunUntil(() => game.Find<UI>()?.StartMenuShown == true, 5, "start menu");
        game.Run(1.2);

        game.Tap(game.Get<UI>().GalleryButton);
        game.RunUntil(() => game.Find<GalleryScreen>() is not null, 2, "gallery");
        game.Step();
        game.Tap(game.Button("Edit"));
        game.RunUntil(() => game.Find<EditorScreen>() is not null, 2, "editor on the picture");
        game.Step();
        editor = game.Get<EditorScreen>();
        Assert.Equal(name, editor.Painting.Name);
        Assert.Equal(6, CountPainted(editor.Canvas));
        Drag(game, editor, (0, 1));
        // Saved over itself: still one picture, now of seven cells.
        var kept = Assert.Single(game.Game.GameRun.Gallery.Pictures());
        Assert.Equal(7, ImageLoader.LoadPng(kept.Path).Rgba.Where((b, i) => i % 4 == 3 && b == 255).Count());

        game.Tap(game.Button("Back Button"));
        game.RunUntil(() => game.Find<GalleryScreen>() is not null, 2, "back in the gallery");
        game.Step();
        game.Tap(game.Button("Paint Button"));
        game.RunUntil(() => game.Find<EditorScreen>() is not null, 2, "editor on a new picture");
        game.Step();
        Assert.Equal(0, CountPainted(game.Get<EditorScreen>().Canvas));
    }

    [Fact]
    public void The_name_is_typed_in_its_field_and_the_picture_is_kept_under_it()
    {
        using var folder = new TempFolder();
        using var game = StartWith(folder);
        OpenFromStartMenu(game);
        var editor = game.Get<EditorScreen>();
        var field = game.Engine.Find("Name")!.Require<UIText>();
        Drag(game, editor, (3, 3));
        // Named by the date until the player names it, shown as a player would write it.
        Assert.StartsWith("painting-", editor.Painting.Name, StringComparison.Ordinal);
        Assert.Matches(@"^Painting \d{1,2} [A-Z][a-z]{2} \d{4}, \d{2}:\d{2}$", field.Text);
        game.Tap(game.Button("Name Button"));
        Assert.True(editor.Naming);
        // While typing, Space and letters type: nothing is painted and no tool changes.
        game.PressKeys(k => k.DeletePressed = true);
        // As the window reads it: the space is also a confirm, the x also a letter key (the eraser's).
        game.PressKeys(k => (k.Typed, k.ConfirmPressed, k.LetterPressed) = ("My cat!x", true, 'X'));
        game.PressKeys(k => k.DeletePressed = true);
        Assert.Equal("My cat_", game.Engine.Find("Name")!.Require<UIText>().Text);
        Assert.Equal(1, CountPainted(editor.Canvas));
        Assert.Equal(PaintTool.Pen, editor.Tool);
        game.PressKeys(k => k.EnterPressed = true);
        Assert.False(editor.Naming);
        Assert.Equal("My cat", editor.Painting.Name);
        Assert.Equal("My_cat.png", Assert.Single(game.Game.GameRun.Gallery.Pictures()).Name);
        game.Step();
        Assert.Equal("My cat", field.Text);

        // Enter with nothing typed, and Esc while typing, keep the old name and stay in the editor.
        game.Tap(game.Button("Name Button"));
        game.PressKeys(k => k.EnterPressed = true);
        Assert.Equal("My cat", editor.Painting.Name);
        game.Tap(game.Button("Name Button"));
        game.PressKeys(k => k.Typed = "zz");
        game.PressKeys(k => k.PausePressed = true);
        Assert.Equal("My cat", editor.Painting.Name);
        Assert.NotNull(game.Find<EditorScreen>());
    }

    private static int CountPainted(PixelCanvas canvas)
    {
        int n = 0;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                if (canvas[x, y] != PixelCanvas.Clear)
                    n++;
            }
        }
        return n;
    }
}
