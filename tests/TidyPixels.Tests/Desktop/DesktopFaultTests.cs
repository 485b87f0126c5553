using System.Runtime.InteropServices;
using TidyPixels.Desktop;
using TidyPixels.Platform;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Desktop;

/// <summary>The window's side of running on a hostile machine: a window.json that is huge or is not a file at all.</summary>
public sealed class DesktopFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string Data => Path.Combine(_folder.Path, "data");

    // ---- window.json: capped, regular files only, brought within the monitor ----

    public static TheoryData<string, string> HostileWindowFiles => new()
    {
        { "a named pipe", "a named pipe" },
        { "a folder", "a folder" },
        { "a link to /dev/zero", "a character device" },
        { "5 KiB of spaces around a size", "larger than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(HostileWindowFiles))]
    public async Task Window_file_that_is_not_a_small_regular_file_is_refused_without_being_opened(string kind, string problem)
    {
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, WindowSettings.FileName);
        switch (kind)
        {
            case "a named pipe":
                Assert.Equal(0, mkfifo(path, 0b110_100_100));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.WriteAllText(path, new string(' ', 5000) + "{\"width\":700,\"height\":1200}");
                break;
        }
        var log = new CapturedLog();
        // Opening a pipe nobody writes to would wait for ever: the read gets a few seconds.
        var load = Task.Run(() => WindowSettings.Load(Data, log));
        var size = await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), size);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith(path + ": ", line);
        Assert.Contains(problem, line);
    }

    [Theory]
    [InlineData(540, 960, 1080, 1920, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920, 1080, 1920)]
    [InlineData(16384, 16384, 1080, 1920, 1080, 1080)]
    [InlineData(1080, 2500, 1080, 1920, 829, 1920)]
    [InlineData(3840, 2160, 1366, 768, 1365, 768)]
    [InlineData(700, 1200, 0, 0, 700, 1200)]
    public void Window_size_is_brought_within_the_monitor_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight,
        int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), WindowSettings.FitWithin(width, height, monitorWidth, monitorHeight));

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int mkfifo(string path, int mode);

    public void Dispose() => _folder.Dispose();
}
