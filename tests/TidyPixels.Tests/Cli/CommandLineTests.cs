/*
 * Drives the command line inside the test process: Run sends arguments through GameCommand.Invoke
 * to GameRunner.Run and hands back the exit code with the text written to output and error. The
 * tests pin that contract: 0 for success, 1 for content that can't be used, 2 for refused
 * arguments, 3 for a run out of time, and the wording of the messages. Runs that play get a
 * temporary folder as --data-dir, so a test can lay down a save beforehand or read the files left
 * afterwards.
 */
using System.Text.Json;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using TidyPixels.Tests.Storage;

namespace TidyPixels.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// The same two writers go to the parser and to the runner, so a refused option and a failure
    /// during play both end up in Err.
    /// </summary>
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
    [InlineData("--level", "0", "--headless", "--autoplay", "--max-seconds", "1")]
    [InlineData("--levels", "0", "--autoplay")]
    [InlineData("--max-seconds", "soon")]
    [InlineData("--bogus")]
    [InlineData("--levels", "3")]
    [InlineData("--image", "a.png", "--check-levels")]
    [InlineData("--bench-draw", "--headless")]
    [InlineData("--bench-draw", "--screenshot", "x.png")]
    [InlineData("--bench-draw-quick", "--headless")]
    [InlineData("--bench-draw", "--bench-draw-quick")]
    [InlineData("--image", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--content-dir", "")]
    public void Bad_arguments_exit_2_with_the_usage_line(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(GameCommand.Usage, err);
        // Lines of a .NET stack trace start with three spaces and "at", so this shows that the
        // user gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", err);
        // The pattern matches two arguments of which the second is empty, so the three path rows
        // also have the first words of their message checked.
        if (args is [string option, ""])
            Assert.StartsWith($"tidy-pixels: {option} needs a path, not an empty one", err);
    }

    [Theory]
    [InlineData("2147483647.png", "2147483647.png: level number above 9999, the most a content folder holds")]
    [InlineData("5000000.png", "5000000.png: level number above 9999, the most a content folder holds")]
    [InlineData("9999.png", "4.png: missing, so the game stops at level 3 and never plays 9999.png to 9999.png")]
    [InlineData("5.png", "4.png: missing, so the game stops at level 3 and never plays 5.png to 5.png")]
    public void The_level_check_ends_at_once_on_huge_numbers_and_names_a_gap_in_one_line(string extra, string expected)
    {
        using var folder = new TempFolder();
        string bundled = FileResources.FindContentFolder();
        // Both kinds get the same file names, because a map without its counterpart in Original is
        // reported as a problem of its own and would add lines.
        foreach (string kind in new[] { "Pixelmap", "Original" })
        {
            Directory.CreateDirectory(Path.Combine(folder.Path, "Levels", kind));
            foreach (string name in new[] { "1.png", "2.png", "3.png" })
                File.Copy(Path.Combine(bundled, "Levels", kind, name), Path.Combine(folder.Path, "Levels", kind, name));
            // Picture 4 is stored under the row's name, so the folder holds 1 to 3 and one stray
            // number. With 5.png the gap is at 4, level 3 is the last one playable, and the
            // unreachable range is 5 to 5.
            File.Copy(Path.Combine(bundled, "Levels", kind, "4.png"), Path.Combine(folder.Path, "Levels", kind, extra));
        }
        // The time limit catches a check that tries each number up to 2147483647 in turn.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (code, output, _) = Run("--check-levels", folder.Path);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.EndsWith(expected, StringComparison.Ordinal));
        // For 9999.png the numbers 4 to 9998 are all absent; two lines at most means they are not
        // reported one by one.
        Assert.True(lines.Length <= 2, output);
    }

    [Fact]
    public void A_gap_in_the_level_numbers_is_said_in_one_line_at_start()
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        CopyFolder(FileResources.FindContentFolder(), content.Path);
        string maps = Path.Combine(content.Path, "Levels", "Pixelmap");
        // Counted before the deletion. The bundled maps run from 1 without a gap, so their count
        // is also the highest number.
        int last = Directory.GetFiles(maps, "*.png").Length;
        File.Delete(Path.Combine(maps, "9.png"));
        var (code, _, err) = Run("--headless", "--autoplay", "--content-dir", content.Path, "--data-dir", data.Path);
        // At start a gap is only a warning and the run still exits 0, whereas --check-levels exits
        // 1 on one.
        Assert.True(code == 0, err);
        string line = $"{Path.Combine(content.Path, "Levels", "Pixelmap", "9.png")}: missing, so the game stops at level 8 and never plays 10.png to {last}.png";
        // Equality, not Contains: the gap must be the only thing said on the error stream. The
        // same line must then turn up in the log and in the level check.
        Assert.Equal(line, err.Trim());
        Assert.Contains(line, File.ReadAllLines(data.File("game.log")));
        Assert.Contains(line, Run("--check-levels", content.Path).Out);
    }

    /// <summary>
    /// Makes the folders first, since File.Copy does not create missing parents. It copies without
    /// overwriting, so the target must not hold any of these files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // Options that would be silently ignored together are refused, each with a line naming them.
    [Theory]
    [InlineData("--screenshot takes a picture of the window", "--headless", "--autoplay", "--screenshot", "x.png")]
    [InlineData("--frames goes with --screenshot", "--frames", "30")]
    [InlineData("--headless plays by itself only with --autoplay", "--headless")]
    [InlineData("it can't be used with --headless, --autoplay", "--check-levels", "--headless", "--autoplay")]
    [InlineData("it can't be used with --level, --seed", "--check-levels", "DIR", "--level", "3", "--seed", "1")]
    public void Options_that_cannot_combine_are_refused_with_exit_2(string problem, params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(problem, err);
        // The usage line comes last, after the problem, and the empty output shows that nothing
        // was played or checked before the refusal.
        Assert.EndsWith(GameCommand.Usage, err.TrimEnd());
        Assert.Empty(output);
    }

    [Fact]
    public void Help_and_the_usage_line_show_every_option_as_the_parser_takes_it()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains(GameCommand.Usage, output);
        // A folder that may be left out is shown as optional; values by their names.
        Assert.Contains("[--check-levels [DIR]]", GameCommand.Usage);
        // An option is covered only if it is listed here, so a new one needs its label added in
        // the form the usage line shows.
        foreach (var label in new[] { "--data-dir DIR", "--content-dir DIR", "--level N", "--image PATH", "--check-levels [DIR]", "--headless", "--autoplay", "--levels N", "--max-seconds S", "--seed N", "--no-analytics", "--screenshot PATH", "--frames N", "--bench-draw", "--bench-draw-quick" })
        {
            Assert.Contains($"[{label}]", GameCommand.Usage);
            // The line break before and the space after tie the match to a whole entry. Without
            // them the --bench-draw-quick line would also satisfy --bench-draw.
            Assert.Contains($"\n  {label} ", output);
        }
        Assert.Contains("(default: 1)", output);
    }

    [Fact]
    public void The_level_check_passes_on_the_bundled_levels_and_fails_on_a_broken_folder()
    {
        Assert.Equal(0, Run("--check-levels").Code);
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Levels", "Pixelmap"));
        // Two faults at once: the map is no PNG and its Original is absent. Both are expected in
        // the output, so the check must go on after the first.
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
            // Rgba has four bytes a pixel, so i % 4 == 3 keeps the alpha bytes alone. Each goes
            // through the game's own opacity rule, which gives one cube per opaque pixel.
            int cubes = map.Rgba.Where((_, i) => i % 4 == 3).Count(a => Game.BoardLayout.IsOpaque(Color.FromBytes(0, 0, 0, a)));
            Assert.StartsWith($"level {n}  {map.Width} x {map.Height}  {cubes} cubes  ", lines[n - 1]);
        }

        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder.File("prefs.json")))!;
        // Two levels finished from level 1 leave the save at 3, the next one to play.
        Assert.Equal(3, prefs["Level"]);
        // Parsing is the check: a line that is not one complete JSON value throws and fails the
        // test.
        foreach (var line in File.ReadAllLines(folder.File("analytics.jsonl")))
            JsonDocument.Parse(line).Dispose();
        var log = File.ReadAllLines(folder.File("game.log"));
        // On an array Contains looks for a whole line equal to the text, not for a part of one.
        Assert.Contains("Current state 3", log);
        Assert.Contains("Делаем активной кнопку №10", log);
    }

    [Fact]
    public void Level_1_on_a_save_at_level_40_is_a_replay_that_leaves_the_save_at_level_40()
    {
        using var folder = new TempFolder();
        var prefs = new Dictionary<string, int> { ["Level"] = 40, ["Money"] = 1234, ["LevelsCount"] = 16, ["FTUE"] = 1, ["Sound"] = 1, ["Vibrate"] = 1 };
        File.WriteAllText(folder.File("prefs.json"), JsonSerializer.Serialize(prefs));
        var (code, output, err) = Run("--headless", "--autoplay", "--level", "1", "--seed", "5", "--data-dir", folder.Path);
        Assert.True(code == 0, err);
        Assert.StartsWith("level 1  16 x 16  ", output);
        // The whole dictionary is compared, so the replay may neither pay into the 1234 already
        // there nor add a key.
        Assert.Equal(prefs, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder.File("prefs.json"))));
    }

    [Fact]
    public void A_run_that_does_not_finish_in_time_exits_3_with_one_line()
    {
        using var folder = new TempFolder();
        // Relies on the first level needing more than the 5 seconds allowed; a faster autoplay
        // would exit 0 and break this test.
        var (code, _, err) = Run("--headless", "--autoplay", "--max-seconds", "5", "--data-dir", folder.Path);
        Assert.Equal(3, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Without_analytics_nothing_is_recorded_and_a_bad_content_folder_is_one_line_and_exit_1()
    {
        using var folder = new TempFolder();
        // The run has to succeed first; otherwise the missing analytics file could just mean that
        // nothing was played.
        Assert.Equal(0, Run("--headless", "--autoplay", "--no-analytics", "--data-dir", folder.Path).Code);
        Assert.False(File.Exists(folder.File("analytics.jsonl")));

        // The data folder doubles as the content folder here: it exists but has no
        // Levels/Pixelmap, so the message is about its contents and not about a missing path.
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
            // The integer division gives the row, at most 119, so the green value peaks at 238 and
            // fits a byte. Alpha stays 255 below, so the picture has no holes.
            rgba[i * 4 + 1] = (byte)(i / w * 2);
            rgba[i * 4 + 2] = 90;
            rgba[i * 4 + 3] = 255;
        }
        ImageLoader.SavePng(picture, w, h, rgba);
        var (code, output, err) = Run("--headless", "--autoplay", "--image", picture, "--data-dir", folder.Path);
        Assert.True(code == 0, err);
        // Both sides shrink by the same factor of 5, so 200 x 120 keeps its shape as 40 x 24. This
        // line comes first and the level's own line second.
        Assert.StartsWith($"{picture}: scaled from 200 x 120 to 40 x 24", output);
        Assert.Contains("40 x 24", output.Split('\n')[1]);
        // Either outcome is fine, no save file or one without Level 2, which is what finishing
        // level 1 would have stored.
        Assert.False(File.Exists(folder.File("prefs.json")) && File.ReadAllText(folder.File("prefs.json")).Contains("\"Level\":2", StringComparison.Ordinal));

        // A path that leads nowhere is still a well-formed argument, so it fails on loading with 1
        // and not on parsing with 2.
        var missing = Run("--headless", "--autoplay", "--image", folder.File("none.png"), "--data-dir", folder.Path);
        Assert.Equal(1, missing.Code);
        Assert.Equal($"tidy-pixels: {folder.File("none.png")}: missing file", missing.Err.Trim());
    }
}
