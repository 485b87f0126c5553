using System.Diagnostics;
using System.Globalization;
using TidyPixels.Game;
using TidyPixels.Platform;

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
    }
}
