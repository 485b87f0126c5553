using System.Text.Json;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Cli;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameCommand.Invoke(args, o => GameRunner.Run(o, output, error), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--level", "x")]
    [InlineData("--level", "-3")]
    [InlineData("--levels", "0", "--autoplay")]
    [InlineData("--max-seconds", "soon")]
    [InlineData("--bogus")]
    [InlineData("--levels", "3")]
    [InlineData("--image", "a.png", "--check-levels")]
    [InlineData("--bench-draw", "--headless")]
    [InlineData("--bench-draw", "--screenshot", "x.png")]
    public void Bad_arguments_exit_2_with_the_usage_line(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(GameCommand.Usage, err);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--content-dir", "--level", "--image", "--check-levels", "--headless", "--autoplay", "--levels", "--max-seconds", "--seed", "--no-analytics", "--bench-draw" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void The_level_check_passes_on_the_bundled_levels_and_fails_on_a_broken_folder()
    {
        Assert.Equal(0, Run("--check-levels").Code);
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Levels", "Pixelmap"));
        File.WriteAllText(Path.Combine(folder.Path, "Levels", "Pixelmap", "1.png"), "junk");
        var (code, output, _) = Run("--check-levels", folder.Path);
        Assert.Equal(1, code);
        Assert.Contains("1.png: not a PNG image", output);
        Assert.Contains(Path.Combine("Original", "1.png") + ": missing file", output);
    }

    [Fact]
    public void A_headless_autoplay_run_completes_its_levels_and_leaves_readable_data_files()
    {
        using var folder = new TempFolder();
        var (code, output, err) = Run("--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", folder.Path);
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Each line reports the board and the cubes the bundled picture really holds.
        for (int n = 1; n <= 2; n++)
        {
            var map = ImageLoader.LoadPng(Path.Combine(Fixtures.ContentFolder, "Levels", "Pixelmap", $"{n}.png"));
            int cubes = map.Rgba.Where((_, i) => i % 4 == 3).Count(a => Game.BoardLayout.IsOpaque(Color.FromBytes(0, 0, 0, a)));
            Assert.StartsWith($"level {n}  {map.Width} x {map.Height}  {cubes} cubes  ", lines[n - 1]);
        }

        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder.File("prefs.json")))!;
        Assert.Equal(3, prefs["Level"]);
        foreach (var line in File.ReadAllLines(folder.File("analytics.jsonl")))
            JsonDocument.Parse(line).Dispose();
        var log = File.ReadAllLines(folder.File("game.log"));
        Assert.Contains("Current state 3", log);
        Assert.Contains("Делаем активной кнопку №10", log);
    }

    [Fact]
    public void A_run_that_does_not_finish_in_time_exits_3_with_one_line()
    {
        using var folder = new TempFolder();
        var (code, _, err) = Run("--headless", "--autoplay", "--max-seconds", "5", "--data-dir", folder.Path);
        Assert.Equal(3, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Without_analytics_nothing_is_recorded_and_a_bad_content_folder_is_one_line_and_exit_1()
    {
        using var folder = new TempFolder();
        Assert.Equal(0, Run("--headless", "--autoplay", "--no-analytics", "--data-dir", folder.Path).Code);
        Assert.False(File.Exists(folder.File("analytics.jsonl")));

        var (code, _, err) = Run("--headless", "--autoplay", "--content-dir", folder.Path, "--data-dir", folder.Path);
        Assert.Equal(1, code);
        Assert.Equal($"tidy-pixels: {folder.Path}: not a content folder (it has no Levels/Pixelmap)", err.Trim());
    }

    [Fact]
    public void A_picture_of_ones_own_plays_headless_without_touching_the_saved_progress()
    {
        using var folder = new TempFolder();
        string picture = folder.File("photo.png");
        int w = 200, h = 120;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            rgba[i * 4] = (byte)(i % 251);
            rgba[i * 4 + 1] = (byte)(i / w * 2);
            rgba[i * 4 + 2] = 90;
            rgba[i * 4 + 3] = 255;
        }
        ImageLoader.SavePng(picture, w, h, rgba);
        var (code, output, err) = Run("--headless", "--autoplay", "--image", picture, "--data-dir", folder.Path);
        Assert.True(code == 0, err);
        Assert.StartsWith($"{picture}: scaled from 200 x 120 to 40 x 24", output);
        Assert.Contains("40 x 24", output.Split('\n')[1]);
        Assert.False(File.Exists(folder.File("prefs.json")) && File.ReadAllText(folder.File("prefs.json")).Contains("\"Level\":2", StringComparison.Ordinal));

        var missing = Run("--headless", "--autoplay", "--image", folder.File("none.png"), "--data-dir", folder.Path);
        Assert.Equal(1, missing.Code);
        Assert.Equal($"tidy-pixels: {folder.File("none.png")}: missing file", missing.Err.Trim());
    }
}
