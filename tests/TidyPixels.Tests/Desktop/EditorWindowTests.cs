using System.Diagnostics;
using System.Globalization;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// The editor worked as a player works it: the game in its own window, the X server's mouse and keys
/// (xdotool) pressing CREATE, painting with the left button, erasing with the right, moving the cursor
/// and painting with the keys, and pressing PLAY. The picture kept and the game's log tell what happened.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class EditorWindowTests
{
    // A 540 x 960 window: the canvas of 32 cells is 496 pixels wide, 15.5 pixels a cell, with its
    // top-left corner at (22, 107) from the window's top-left.
    private const float Left = 22f, Top = 107f, Cell = 15.5f;

    private static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    private static string[] At(int x, int y) =>
        [((int)(Left + (x + 0.5f) * Cell)).ToString(CultureInfo.InvariantCulture), ((int)(Top + (y + 0.5f) * Cell)).ToString(CultureInfo.InvariantCulture)];

    private static void Move(string window, int px, int py)
    {
        Xdo("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
    }

    private static void MoveToCell(string window, int x, int y) => Xdo(["mousemove", "--window", window, .. At(x, y)]);

    // Held across a few frames: an instant click falls within one frame and is missed.
    private static void Button(string what, string button)
    {
        Xdo(what, button);
        Thread.Sleep(80);
    }

    private static void Key(string window, string key)
    {
        Xdo("keydown", "--window", window, key);
        Thread.Sleep(60);
        Xdo("keyup", "--window", window, key);
        Thread.Sleep(60);
    }

    /// <summary>
    /// The keys' cursor goes where the mouse paints (the keys carry on from there), and the colour just
    /// painted shows inside it as it is: the cursor frames the cell and tints nothing.
    /// </summary>
    [WindowFact]
    public void The_keys_cursor_frames_the_cell_the_mouse_paints_and_its_colour_shows_as_painted()
    {
        using var data = new TempFolder();
        var pointer = new ScriptedPointer();
        GameRun? run = null;
        EditorScreen? editor = null;
        int frame = 0, opened = 0;
        (int X, int Y) cell = (5, 7);
        (int X, int Y) inside = default, outside = default;
        uint painted = 0;
        (int, int) cursorAt = default;
        RenderedImage? image = null;
        DesktopHost.RenderFramesToImage(
            new DesktopOptions
            {
                Width = 540,
                Height = 960,
                DataDirectory = data.Path,
                Pointer = pointer,
                FrameRead = (_, shot) => image = shot,
                BeforeStep = e => CurrentEngine.Within(e, () =>
                {
                    frame++;
                    if (frame == 40)
                        run!.OpenEditor(fresh: true);
                    if (opened == 0 && e.Managers.Find<EditorScreen>() is { } found)
                        (editor, opened) = (found, frame);
                    if (editor is null)
                        return;
                    var screen = e.Pointer.ScreenSize;
                    if (frame == opened + 5)
                    {
                        // The keys used first: the cursor shows; then the mouse paints a cell in a strong colour.
                        editor.ShowCursor();
                        editor.MoveCursor(1, 0);
                        editor.PickSwatch(2);
                        var at = Canvas.CanvasToScreen(editor.CellCenter(cell.X, cell.Y), screen);
                        pointer.MoveTo(at.X, at.Y);
                    }
                    else if (frame == opened + 7)
                    {
                        pointer.Press();
                    }
                    else if (frame == opened + 10)
                    {
                        pointer.Release();
                    }
                    else if (frame == opened + 20)
                    {
                        painted = editor.Canvas[cell.X, cell.Y];
                        cursorAt = editor.Cursor;
                        var centre = Canvas.CanvasToScreen(editor.CellCenter(cell.X, cell.Y), screen);
                        var next = Canvas.CanvasToScreen(editor.CellCenter(cell.X + 1, cell.Y), screen);
                        float pitch = next.X - centre.X;
                        inside = ((int)centre.X, (int)(screen.Y - centre.Y));
                        // On the cell's right edge, where the frame lies.
                        outside = ((int)MathF.Round(centre.X + 0.5f * pitch), (int)(screen.Y - centre.Y));
                    }
                }),
                ReadFrameWhen = _ => editor is not null && frame == opened + 22,
                QuitWhen = _ => editor is not null && frame > opened + 22,
            },
            new EngineServices
            {
                Log = new CapturedLog(),
                Resources = new FileResources(Fixtures.ContentFolder),
                Random = new SeededRandom(1),
            },
            e => run = GameSetup.Install(e, new GameSceneOptions { Gallery = Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null) }),
            StartupScene.Name, 400);

        Assert.NotNull(image);
        Assert.NotEqual(PixelCanvas.Clear, painted);
        Assert.Equal(cell, cursorAt);
        var want = PixelCanvas.Unpack(painted);
        var (r, g, b, _) = image!.At(inside.X, inside.Y);
        Assert.True(Math.Abs(r - want.R * 255f) <= 3 && Math.Abs(g - want.G * 255f) <= 3 && Math.Abs(b - want.B * 255f) <= 3,
            $"the painted cell shows ({r}, {g}, {b}) under the cursor, painted {want}");
        // The cursor is seen: its frame round the cell in the accent colour.
        var accent = SceneLook.Accent;
        var (fr, fg, fb, _) = image!.At(outside.X, outside.Y);
        Assert.True(Math.Abs(fr - accent.R * 255f) <= 12 && Math.Abs(fg - accent.G * 255f) <= 12 && Math.Abs(fb - accent.B * 255f) <= 12,
            $"beside the cell ({fr}, {fg}, {fb}), not the cursor's frame {accent}");
    }

    [WindowFact]
    public void A_player_paints_with_mouse_and_keys_and_plays_the_picture()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed to work the window (apt-get install xdotool)");
        using var data = new TempFolder();
        File.WriteAllText(data.File("window.json"), """{"width":540,"height":960}""");
        File.WriteAllText(data.File(JsonFileStore.FileName), """{"Level":2,"Money":10,"LevelsCount":16,"FTUE":1,"Vibrate":1,"Sound":1,"ColourAid":0}""");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TidyPixels.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data.Path);
        info.Environment["HOME"] = data.Path;
        using var game = Process.Start(info)!;
        string zoomed = "";
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            string window = "";
            for (int i = 0; i < 100 && window.Length == 0; i++)
            {
                Thread.Sleep(200);
                window = Xdo("search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            }
            Assert.NotEqual("", window);
            // The start menu slides in; CREATE sits left of START.
            Thread.Sleep(2500);
            Move(window, 67, 790);
            Button("mousedown", "1");
            Button("mouseup", "1");
            Thread.Sleep(1000);

            // The left button paints a row from (2, 2) to (12, 2); the right one erases (5, 2) to (6, 2).
            MoveToCell(window, 2, 2);
            Button("mousedown", "1");
            MoveToCell(window, 7, 2);
            Thread.Sleep(60);
            MoveToCell(window, 12, 2);
            Thread.Sleep(60);
            Button("mouseup", "1");
            MoveToCell(window, 5, 2);
            Button("mousedown", "3");
            MoveToCell(window, 6, 2);
            Thread.Sleep(60);
            Button("mouseup", "3");
            // The keys: colour 6, the cursor from (5, 2) right by 15 and down by 20, Space.
            Key(window, "6");
            for (int i = 0; i < 15; i++)
                Key(window, "Right");
            for (int i = 0; i < 20; i++)
                Key(window, "Down");
            Key(window, "space");
            // Three notches of the wheel over (8, 8) zoom in about it; a click there paints that cell. F12
            // keeps the frame: the cell grown under the pointer, nothing drawn past the canvas's edge.
            MoveToCell(window, 8, 8);
            Thread.Sleep(60);
            for (int i = 0; i < 3; i++)
            {
                Xdo("click", "4");
                Thread.Sleep(60);
            }
            Thread.Sleep(200);
            Button("mousedown", "1");
            Button("mouseup", "1");
            Key(window, "F12");
            Thread.Sleep(800);
            zoomed = Directory.GetFiles(data.File("screenshots"), "*.png").Single();
            // Ctrl+0 shows the whole canvas again.
            Xdo("keydown", "--window", window, "ctrl");
            Key(window, "0");
            Xdo("keyup", "--window", window, "ctrl");
            Thread.Sleep(100);
            // PLAY with the top-right quarter empty: it does not play; a dot there, and it does.
            Move(window, 470, 40);
            Button("mousedown", "1");
            Button("mouseup", "1");
            MoveToCell(window, 28, 3);
            Button("mousedown", "1");
            Button("mouseup", "1");
            MoveToCell(window, 3, 28);
            Button("mousedown", "1");
            Button("mouseup", "1");
            Move(window, 470, 40);
            Button("mousedown", "1");
            Button("mouseup", "1");
            Thread.Sleep(1500);
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }

        string log = File.ReadAllText(data.File("game.log"));
        Assert.Contains("Editor opened on painting-", log);
        Assert.Contains("Painting can't be played: The top-right quarter is empty", log);
        Assert.Contains("Replay started: Painting-", log);
        var picture = Assert.Single(Gallery.Open(data.Path, NullLog.Instance, TextWriter.Null).Pictures());
        var png = ImageLoader.LoadPng(picture.Path);
        string row = "";
        for (int x = 0; x < 14; x++)
            row += png.GetPixel(x, 31 - 2).A > 0 ? 'x' : '.';
        Assert.Equal("..xxx..xxxxxx.", row);
        var blue = png.GetPixel(20, 31 - 22);
        Assert.True(blue.A > 0 && blue.B > blue.R, $"the keys' cell at (20, 22) is {blue}");
        Assert.True(png.GetPixel(28, 31 - 3).A > 0);
        string zoomedRow = "";
        for (int x = 6; x <= 10; x++)
            zoomedRow += png.GetPixel(x, 31 - 8).A > 0 ? 'x' : '.';
        Assert.Equal("..x..", zoomedRow);

        // The zoomed frame: the painted cell (under the keys' cursor, which the click moved there) reaches 0.7
        // of an unzoomed cell either side of the pointer and ends before 1.4, and the margin left of the
        // canvas shows the sky.
        var frame = ImageLoader.LoadPng(zoomed);
        var (px, py) = (int.Parse(At(8, 8)[0], CultureInfo.InvariantCulture), int.Parse(At(8, 8)[1], CultureInfo.InvariantCulture));
        Color Sample(int dx) => frame.GetPixel(px + dx, frame.Height - 1 - py);
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;
        var painted = Sample(0);
        Assert.True(painted.R < 0.8f, $"the painted cell shows {painted}");
        foreach (int dx in new[] { -11, 11 })
            Assert.True(Near(painted, Sample(dx)), $"{dx} from the pointer the frame shows {Sample(dx)}, not the cell's {painted}");
        foreach (int dx in new[] { -22, 22 })
            Assert.False(Near(painted, Sample(dx)), $"{dx} from the pointer the frame still shows the cell's {painted}");
        for (int y = (int)Top; y < Top + 496; y += 40)
        {
            var c = frame.GetPixel(8, frame.Height - 1 - y);
            Assert.True(Near(c, SceneLook.Sky), $"left of the canvas at y {y} the frame shows {c}, not the sky");
        }
    }
}
