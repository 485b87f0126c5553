using System.Diagnostics;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// F12 in the built program's window, pressed the way a player presses it (xdotool, through the X
/// server): the picture goes to the data folder's screenshots/ under a name of its own, never into
/// the folder the game was started from.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [WindowFact]
    public void F12_saves_into_screenshots_under_new_names_and_leaves_the_starting_folder_empty()
    {
        string startedIn = _folder.File("empty");
        string data = _folder.File("data");
        string shots = Path.Combine(data, "screenshots");
        Directory.CreateDirectory(startedIn);
        // What an earlier run left: raylib's own name for a picture would have replaced it.
        Directory.CreateDirectory(shots);
        File.WriteAllBytes(Path.Combine(shots, "tidy-pixels-earlier.png"), [1, 2, 3]);

        var info = BuiltProgram.Start("--data-dir", data);
        info.WorkingDirectory = startedIn;
        using var game = Process.Start(info)!;
        try
        {
            string window = XDoTool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
            // The window shows before its first frames run: a press is repeated until it has been seen.
            for (int picture = 1; picture <= 2; picture++)
            {
                for (int tries = 0; tries < 30 && New(shots).Length < picture; tries++)
                {
                    XDoTool("windowfocus", "--sync", window);
                    XDoTool("keydown", "F12");
                    Thread.Sleep(100);
                    XDoTool("keyup", "F12");
                    SpinWait.SpinUntil(() => New(shots).Length >= picture, TimeSpan.FromSeconds(1));
                }
                Assert.True(SpinWait.SpinUntil(() => New(shots).Length == picture && Logged(data).Length == picture, TimeSpan.FromSeconds(5)),
                    $"picture {picture}: {string.Join(", ", Directory.GetFiles(shots))}");
            }
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        Assert.Empty(Directory.EnumerateFileSystemEntries(startedIn));
        var saved = New(shots);
        Assert.Equal(2, saved.Distinct().Count());
        foreach (var file in saved)
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(file)[..4]);
        Assert.Equal(saved.Order(StringComparer.Ordinal), Logged(data).Select(l => l["Screenshot saved: ".Length..]).Order(StringComparer.Ordinal));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(shots, "tidy-pixels-earlier.png")));
    }

    private static string[] New(string shots) =>
        Directory.GetFiles(shots).Where(f => !f.EndsWith("earlier.png", StringComparison.Ordinal)).ToArray();

    private static string[] Logged(string data)
    {
        string log = Path.Combine(data, "game.log");
        return File.Exists(log) ? File.ReadAllLines(log).Where(l => l.StartsWith("Screenshot saved: ", StringComparison.Ordinal)).ToArray() : [];
    }

    private static string XDoTool(params string[] args) => BuiltProgram.Tool("xdotool", "", args);

    public void Dispose() => _folder.Dispose();
}
