/*
 * Checks how the window's size and full-screen flag are saved to and loaded from a JSON file in
 * the data folder. Loading falls back to 540 by 960 when the file is missing or unusable, and a
 * captured log shows whether the problem was reported. Every test works on real files in a
 * temporary folder of its own.
 */
using TidyPixels.Desktop;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a file left by
    /// another.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("tidy-settings-");

    private string FilePath => Path.Combine(_data.FullName, WindowSettings.FileName);

    /// <summary>
    /// One bad value rejects the whole file: a width of 50 beside a valid height of 1200 gives 540
    /// by 960, not 540 by 1200. Numbers in quotes and fractions are refused, not converted.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":700,\"height\":1200}", 700, 1200, null)]
    [InlineData("{\"width\":700,", 540, 960, "not valid JSON")]
    [InlineData("", 540, 960, "not valid JSON")]
    [InlineData("[700, 1200]", 540, 960, "expected")]
    [InlineData("{\"width\":\"700\",\"height\":1200}", 540, 960, "expected")]
    [InlineData("{\"width\":700.5,\"height\":1200}", 540, 960, "expected")]
    [InlineData("{\"width\":50,\"height\":1200}", 540, 960, "out of range")]
    [InlineData("{\"width\":700,\"height\":99999}", 540, 960, "out of range")]
    public void Window_size_file_is_read_or_replaced_by_the_default_with_one_line(string json, int width, int height, string? problem)
    {
        File.WriteAllText(FilePath, json);
        var log = new CapturedLog();
        Assert.Equal((width, height), WindowSettings.Load(_data.FullName, log));
        if (problem is null)
        {
            Assert.Empty(log.Lines);
            return;
        }
        var line = Assert.Single(log.Lines);
        Assert.StartsWith(FilePath + ": ", line);
        Assert.Contains(problem, line);
    }

    /// <summary>
    /// The folder itself does not exist here. That is no error, unlike an empty file, which is
    /// reported as invalid JSON.
    /// </summary>
    [Fact]
    public void Window_size_missing_file_is_the_default_quietly()
    {
        var log = new CapturedLog();
        Assert.Equal((540, 960), WindowSettings.Load(Path.Combine(_data.FullName, "never"), log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Window_size_save_replaces_the_file_whole_and_leaves_no_temporary()
    {
        var log = new CapturedLog();
        File.WriteAllText(FilePath, "{\"width\":700,\"height\":1200}");
        WindowSettings.Save(_data.FullName, 810, 1440, log);
        Assert.Equal((810, 1440), WindowSettings.Load(_data.FullName, log));
        // The folder must hold exactly this one file, so a temporary left behind by the save would
        // show up as a second entry.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_data.FullName));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Anything but a readable 1 means a window: a missing flag, text in its place or a file cut
    /// short gives false without an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":700,\"height\":1200,\"fullscreen\":1}", true)]
    [InlineData("{\"width\":700,\"height\":1200,\"fullscreen\":0}", false)]
    [InlineData("{\"width\":700,\"height\":1200}", false)]
    [InlineData("{\"width\":700,\"height\":1200,\"fullscreen\":\"yes\"}", false)]
    [InlineData("{\"fullscreen\":1", false)]
    public void Full_screen_is_remembered_beside_the_size_and_a_file_from_before_it_means_a_window(string json, bool fullScreen)
    {
        File.WriteAllText(FilePath, json);
        Assert.Equal(fullScreen, WindowSettings.LoadFullScreen(_data.FullName));
    }

    [Fact]
    public void Full_screen_saved_keeps_the_window_size_to_come_back_to()
    {
        var log = new CapturedLog();
        WindowSettings.Save(_data.FullName, 810, 1440, log, fullScreen: true);
        Assert.True(WindowSettings.LoadFullScreen(_data.FullName));
        Assert.Equal((810, 1440), WindowSettings.Load(_data.FullName, log));
        // Leaving the argument out saves a window, so this call clears the flag set above instead
        // of keeping it.
        WindowSettings.Save(_data.FullName, 810, 1440, log);
        Assert.False(WindowSettings.LoadFullScreen(_data.FullName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Window_size_save_failure_is_one_line_not_a_crash()
    {
        // The data folder's place is taken by a file: the folder cannot be made.
        var blocked = Path.Combine(_data.FullName, "blocked");
        File.WriteAllText(blocked, "");
        var log = new CapturedLog();
        // An exception from the save would fail the test here; the failure must reach the log as a
        // single line.
        WindowSettings.Save(blocked, 810, 1440, log);
        var line = Assert.Single(log.Lines);
        Assert.Contains("window size not saved", line);
    }

    /// <summary>
    /// Runs after each test case, passed or failed, and removes the folder with whatever the case
    /// wrote in it.
    /// </summary>
    public void Dispose() => _data.Delete(recursive: true);
}
