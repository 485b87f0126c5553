/*
 * Each test builds a fault inside a fresh TempFolder, drives the code through it, then judges the
 * result by the text sent to the error writer and by what is on disk afterwards. Some tests use
 * LineFile, FileLog, JsonlAnalytics and JsonFileStore directly. Others play the whole game in this
 * process through Run, or start a child process through StoreKillTests.KillerRun when something
 * has to be killed. Saved values are mostly checked through a newly opened JsonFileStore, so a
 * value that lives only in memory does not pass.
 */
using System.Diagnostics;
using System.Text.Json;
using TidyPixels.Platform;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Storage;

/// <summary>
/// Nothing lost under faults: a disk that fills, a write that fails, a second copy on the same data
/// folder, files that are too big or not files at all, and kills while the log and analytics are written.
/// </summary>
public class FaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// Answers with a number the test sets, whatever folder is asked about, so a disk can run low
    /// at a chosen level without being filled.
    /// </summary>
    private sealed class FakeSpace(long free) : IDiskSpace
    {
        public long Free { get; set; } = free;

        public long? FreeBytes(string folder) => Free;
    }

    /// <summary>
    /// Log, analytics and save share one folder, but only the first two are given the fake space.
    /// They must give up quietly while the store goes on saving through level 200.
    /// </summary>
    [Fact]
    public void On_a_filling_disk_the_log_and_analytics_stop_once_each_and_every_save_still_lands()
    {
        using var folder = new TempFolder();
        // One object serves both writers, so a single assignment to Free later drops the space for
        // both at once. Four margins is well clear of the limit, which lets the first 49 levels
        // write normally.
        var space = new FakeSpace(LineFile.FreeMargin * 4);
        var error = new StringWriter();
        using var log = new FileLog(folder.File("game.log"), error, space);
        using var analytics = new JsonlAnalytics(folder.Path, log, error: error, space: space);
        var store = JsonFileStore.Open(folder.Path, log, error);
        for (int level = 1; level <= 200; level++)
        {
            // The drop comes before level 50 is written, so 49 log lines are certain. That is the
            // lower bound of the range checked at the end; the upper one is 49 + 41 = 90.
            if (level == 50)
                space.Free = LineFile.FreeMargin - 1;
            log.Write($"level {level} done: " + new string('#', 90));
            analytics.NewProgressionEvent(ProgressionStatus.Complete, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetInt("Level", level + 1);
            store.Save();
        }

        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Both writers are still called up to level 200, so exactly two lines shows that each one
        // reports its stop once and not per call.
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.StartsWith(folder.File("game.log") + ": the log stopped (less than 1 MiB free", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(folder.File("analytics.jsonl") + ": analytics stopped (less than 1 MiB free", StringComparison.Ordinal));
        // The last pass stores 200 + 1. A second store reads it back from the file, which shows
        // the final save landed long after the log had stopped.
        Assert.Equal(201, JsonFileStore.Open(folder.Path, new CapturedLog(), TextWriter.Null).GetInt("Level"));
        // The disk is asked every 4 KiB, so the log stops within about 40 of its 100-byte lines of the drop.
        Assert.InRange(File.ReadAllLines(folder.File("game.log")).Length, 49, 49 + 41);
    }

    /// <summary>
    /// A folder standing at the file's path makes writing impossible without needing special
    /// permissions. The test also fails if any of the twenty calls throws.
    /// </summary>
    [Fact]
    public void A_log_that_cannot_be_written_says_so_once_and_never_throws()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("game.log"));
        var error = new StringWriter();
        using var log = new FileLog(folder.File("game.log"), error);
        // Analytics reports to a null writer, so the count below covers the log's own message and
        // nothing else.
        using var analytics = new JsonlAnalytics(folder.Path, log, error: TextWriter.Null);
        // This obstacle is put there after the analytics object was built, so the fault meets it
        // in use and not at construction.
        Directory.CreateDirectory(folder.File("analytics.jsonl"));
        for (int i = 0; i < 10; i++)
        {
            log.Write("line " + i);
            analytics.ActivateApp();
        }
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(folder.File("game.log") + ": the log stopped (", error.ToString());
    }

    [Fact]
    public void A_save_that_fails_is_retried_at_the_next_save_point_and_on_exit_with_one_line_for_what_is_lost()
    {
        using var folder = new TempFolder();
        var error = new StringWriter();
        var store = JsonFileStore.Open(folder.Path, new CapturedLog(), error);
        store.SetInt("Level", 2);
        // This save has to succeed first, so that the later failures hit a store which already has
        // a good file.
        store.Save();
        // A folder full of files where the save goes makes the rename fail, as a full disk does.
        File.Delete(folder.File("prefs.json"));
        Directory.CreateDirectory(folder.File("prefs.json"));
        File.WriteAllText(Path.Combine(folder.File("prefs.json"), "x"), "x");
        // Three saves fail in a row with a new level each time, yet only the first may print.
        // IsSaved must stay false, since that is how unsaved values remain known.
        for (int level = 3; level <= 5; level++)
        {
            store.SetInt("Level", level);
            store.Save();
        }
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("could not be saved (", error.ToString());
        Assert.False(store.IsSaved);

        // The exit save tries again, fails again, and adds a second line that names the newest
        // value, Level 5, not the 3 of the first failure.
        store.SaveOnExit();
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("could not be saved before exit", lines[1]);
        Assert.Contains("Level 5", lines[1]);

        // With the obstacle gone, Save is called without another SetInt. It only works if the
        // failed saves kept the value 5 pending.
        Directory.Delete(folder.File("prefs.json"), recursive: true);
        store.Save();
        Assert.True(store.IsSaved);
        Assert.Equal(5, JsonFileStore.Open(folder.Path, new CapturedLog(), TextWriter.Null).GetInt("Level"));
    }

    [Fact]
    public void Log_files_rotate_at_their_cap_into_one_copy_and_keep_whole_lines()
    {
        using var folder = new TempFolder();
        const long cap = 4096;
        // The block disposes the file before anything is read back, so the checks see the finished
        // files.
        using (var file = new LineFile(folder.File("game.log"), maxBytes: cap))
        {
            for (int i = 0; i < 1000; i++)
                Assert.Null(file.Append($"line {i:D4} of the game log"));
        }
        // The exact list matters: later rotations must replace game.log.1, not add further copies
        // or leave temporary files.
        Assert.Equal(["game.log", "game.log.1"], folder.Names());
        var current = File.ReadAllLines(folder.File("game.log"));
        var rotated = File.ReadAllLines(folder.File("game.log.1"));
        Assert.True(new FileInfo(folder.File("game.log")).Length <= cap);
        Assert.True(new FileInfo(folder.File("game.log.1")).Length <= cap);
        Assert.Equal("line 0999 of the game log", current[^1]);
        // The rotated copy ends exactly where the current file starts.
        Assert.Equal(int.Parse(rotated[^1][5..9], System.Globalization.CultureInfo.InvariantCulture) + 1,
            int.Parse(current[0][5..9], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both files are open together and take turns on one thread. A writer that kept its own
    /// position instead of appending at the current end would overwrite the other's lines; 2 × 300
    /// lines that all parse rule that out.
    /// </summary>
    [Fact]
    public void Two_writers_of_one_file_append_and_lose_no_line()
    {
        using var folder = new TempFolder();
        using var a = new LineFile(folder.File("analytics.jsonl"));
        using var b = new LineFile(folder.File("analytics.jsonl"));
        for (int i = 0; i < 300; i++)
        {
            a.Append($"{{\"from\":\"a\",\"n\":{i}}}");
            b.Append($"{{\"from\":\"b\",\"n\":{i}}}");
        }
        var lines = File.ReadAllLines(folder.File("analytics.jsonl"));
        Assert.Equal(600, lines.Length);
        foreach (string line in lines)
            JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_1_and_a_killed_copy_blocks_nothing()
    {
        using var folder = new TempFolder();
        var first = StoreKillTests.KillerRun.Start(StoreKillTests.KillerRun.Dll, "--game", folder.Path);
        // The second copy may start only once the first reports ready; earlier, the folder might
        // not be taken yet and the refusal would depend on timing.
        Assert.True(first.Ready.Wait(TimeSpan.FromSeconds(20)), first.Error);
        var (code, _, err) = Run("--headless", "--autoplay", "--no-analytics", "--data-dir", folder.Path);
        Assert.Equal(1, code);
        Assert.Equal($"tidy-pixels: {folder.Path}: another copy of the game is using this data folder; close it first", err.Trim());

        // A killed process runs no clean-up code, so whatever marks the folder as in use must not
        // outlive it. The next start has to exit 0 with nothing removed by hand.
        first.Kill();
        var after = Run("--headless", "--autoplay", "--no-analytics", "--data-dir", folder.Path);
        Assert.True(after.Code == 0, after.Err);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_killed_while_it_writes_its_log_and_analytics_leaves_a_save_that_parses_and_only_whole_lines(bool theGameItself)
    {
        // The stand-in writes a log line, an event and a save in a tight loop with 2 KiB caps, so kills
        // also land on rotations; the game itself plays headless and is killed mid-level.
        using var folder = new TempFolder();
        // The seed goes into the failure messages and the final output, so a failing run's
        // sequence of delays can be used again.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        // Every round reuses the same folder, so this is the floor for the next one: a saved level
        // may grow or stay, but not fall.
        int lastLevel = 0;
        int kills = 0;
        for (int kill = 0; kill < (theGameItself ? 8 : 15) || (!theGameItself && kill < 60 && !folder.Names().Contains("game.log.1")); kill++)
        {
            kills++;
            var run = theGameItself
                ? StoreKillTests.KillerRun.Start(Path.Combine(AppContext.BaseDirectory, "TidyPixels.dll"), "--headless", "--autoplay", "--levels", "100000",
                    "--data-dir", folder.Path, "--content-dir", FileResources.FindContentFolder())
                : StoreKillTests.KillerRun.Start(StoreKillTests.KillerRun.Dll, "--game", folder.Path);
            Assert.True(run.Ready.Wait(TimeSpan.FromSeconds(30)), run.Error);
            Thread.Sleep(random.Next(theGameItself ? 0 : 20, theGameItself ? 300 : 120));
            run.Kill();

            string context = $"kill {kill} (seed {seed})";
            // A kill before the very first save leaves no file yet; after that there is always one.
            if (lastLevel > 0 || File.Exists(folder.File("prefs.json")))
            {
                var log = new CapturedLog();
                var store = JsonFileStore.Open(folder.Path, log, TextWriter.Null);
                // Opening the save must log nothing at all: a file that had to be reported or
                // moved aside counts as a loss here, even if the store then opens.
                Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
                Assert.True(store.GetInt("Level") >= lastLevel, context);
                if (!theGameItself)
                    Assert.Equal(store.GetInt("Level") * 25, store.GetInt("Money"));
                lastLevel = store.GetInt("Level");
            }
            // The prefix match takes in rotated copies as well, since a kill during rotation could
            // damage either file.
            foreach (string name in folder.Names().Where(n => n.StartsWith("game.log", StringComparison.Ordinal) || n.StartsWith("analytics.jsonl", StringComparison.Ordinal)))
            {
                string text = File.ReadAllText(folder.File(name));
                Assert.True(text.Length == 0 || text[^1] == '\n', $"{context}: {name} ends in a torn line");
                foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (name.StartsWith("analytics", StringComparison.Ordinal))
                        JsonDocument.Parse(line).Dispose();
                    else if (!theGameItself)
                        Assert.Matches(@"^Level complete \d+ — Уровень пройден, next one coming up$", line);
                }
            }
        }
        output.WriteLine($"{kills} kills, level {lastLevel} saved at the end; files {string.Join(", ", folder.Names())}; seed {seed}");
        // This fails if 60 kills passed without a rotation, because the test would then not have
        // covered that case.
        if (!theGameItself)
            Assert.Contains("game.log.1", folder.Names());
        else
            Assert.True(lastLevel > 1, "no level was saved");
    }

    [Theory]
    [InlineData("prefs.json", "pipe", 0, "prefs.json: could not be read (not a regular file: a named pipe); moved aside to prefs.json.corrupt-")]
    [InlineData("prefs.json", "folder", 0, "prefs.json: could not be read (not a regular file: a folder); moved aside to prefs.json.corrupt-")]
    [InlineData("prefs.json", "huge", 0, "prefs.json: could not be read (larger than 1024 KiB); moved aside to prefs.json.corrupt-")]
    [InlineData("settings.txt", "pipe", 0, "settings.txt: could not be read (not a regular file: a named pipe); attribution stays off")]
    [InlineData("settings.txt", "huge", 0, "settings.txt: could not be read (larger than 64 KiB); attribution stays off")]
    [InlineData("picture.png", "pipe", 1, "picture.png: is a named pipe, not an image file")]
    [InlineData("game.log", "pipe", 0, "game.log: the log stopped (not a regular file: a named pipe); the game goes on without it")]
    [InlineData("analytics.jsonl", "pipe", 0, "analytics.jsonl: analytics stopped (not a regular file: a named pipe)")]
    [InlineData("gallery.json", "pipe", 0, "gallery.json: could not be read (not a regular file: a named pipe); moved aside to gallery.json.corrupt-")]
    public async Task A_file_the_game_reads_that_is_too_big_or_not_a_file_is_one_line_and_never_blocks(string name, string kind, int exitCode, string line)
    {
        using var folder = new TempFolder();
        string path = folder.File(name);
        switch (kind)
        {
            case "pipe":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            // "huge" lands here. 200,000,000 bytes is over both limits named in the cases, 1024
            // KiB for the save and 64 KiB for the settings.
            default:
                // Sparse: 200 MB that takes no room, as a runaway line would.
                using (var big = File.Create(path))
                    big.SetLength(200_000_000);
                break;
        }
        // The picture is the one file that has to be named on the command line, and the one case
        // here that ends with exit code 1.
        string[] args = name == "picture.png"
            ? ["--headless", "--autoplay", "--image", path, "--data-dir", folder.Path]
            : ["--headless", "--autoplay", "--data-dir", folder.Path];
        // Opening a pipe nobody writes to can wait forever, so the run goes on another task and a
        // 60 second delay races it. A hang then fails the test instead of stalling the suite.
        var run = Task.Run(() => Run(args));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the start blocked");
        var (code, _, err) = await run;
        Assert.True(code == exitCode, err);
        // The settings message reaches only the log, so the log is added to what was said. When
        // game.log is itself the pipe it must be left out, as reading it here would block.
        string said = err + (name != "game.log" && File.Exists(folder.File("game.log")) ? File.ReadAllText(folder.File("game.log")) : "");
        Assert.Contains(line, said);
        // One line, on the terminal (the settings' only in the log, which every line also reaches).
        Assert.Single((err.Contains(line, StringComparison.Ordinal) ? err : said).Split('\n'), l => l.Contains(name, StringComparison.Ordinal));
    }

    /// <summary>
    /// The player's file is edited into an impossible level with 100 money. The game must start at
    /// level 1, keep the money and preserve the old file unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void A_saved_level_below_1_is_kept_aside_and_plays_level_1_without_taking_money(int level)
    {
        using var folder = new TempFolder();
        string saved = $"{{\"Money\":100,\"Level\":{level},\"LevelsCount\":16,\"FTUE\":1,\"Vibrate\":1,\"Sound\":1}}";
        File.WriteAllText(folder.File("prefs.json"), saved);
        var (code, output, err) = Run("--headless", "--autoplay", "--levels", "2", "--seed", "3", "--data-dir", folder.Path);
        Assert.True(code == 0, err);
        Assert.StartsWith("level 1 ", output);
        Assert.Contains($"the saved Level {level} is not a level number (they count from 1); playing level 1; the file as it was is kept as prefs.json.corrupt-", err);
        // Reading into a dictionary of int works only while every saved value is a whole number.
        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(folder.File("prefs.json")))!;
        // Two levels are played starting from 1, so the next one saved is 3. Money must exceed
        // 100, which shows that the old amount was kept and the winnings added to it.
        Assert.Equal(3, prefs["Level"]);
        Assert.True(prefs["Money"] > 100, $"money {prefs["Money"]}");
        string aside = folder.Names().Single(n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllText(folder.File(aside)));
    }

    /// <summary>
    /// Plays the game inside the test process through the same command parsing, with both outputs
    /// captured and the exit code as a plain return value. EscapeTests uses it too. Nothing limits
    /// its time, so a caller expecting a hang must add its own limit.
    /// </summary>
    internal static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameCommand.Invoke(args, o => GameRunner.Run(o, output, error), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Waits for mkfifo to end, so the pipe exists before the game looks for it, and checks the
    /// exit code so that a failed set-up is not taken for a fault in the game.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
