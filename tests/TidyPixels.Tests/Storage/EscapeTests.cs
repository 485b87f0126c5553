using System.Diagnostics;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Content;

namespace TidyPixels.Tests.Storage;

/// <summary>
/// Nothing the game writes leaves its data folder, whatever stands there under its names; a failure is
/// said once, a half-written copy of a killed run does not stay, and a permission problem is not a broken file.
/// </summary>
public class EscapeTests
{
    // Each case puts a link to a file outside the data folder under one of the game's names, the file
    // there (with text of its own) or missing, and says what the run must say about it.
    public static TheoryData<string, bool, int, string?> Links => new()
    {
        { ".write-check-{pid}", true, 0, null },
        { "game.log", true, 0, "game.log: the log stopped (not a regular file: a symbolic link); the game goes on without it" },
        { "game.log", false, 0, "game.log: the log stopped (not a regular file: a symbolic link); the game goes on without it" },
        { "analytics.jsonl", false, 0, "analytics.jsonl: analytics stopped (not a regular file: a symbolic link)" },
        { "game.lock", false, 1, "game.lock: the data folder's lock file cannot be opened (not a regular file: a symbolic link)" },
        { "prefs.json", true, 0, "prefs.json: could not be read (not a regular file: a symbolic link); moved aside to prefs.json.corrupt-" },
        { "gallery.json", true, 0, "gallery.json: could not be read (not a regular file: a symbolic link); moved aside to gallery.json.corrupt-" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_under_one_of_the_games_names_is_never_written_through(string name, bool outsideExists, int exitCode, string? line)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("someone-elses.txt");
        if (outsideExists)
            File.WriteAllText(outside, "not the game's\n");
        // The game runs in this process, so its write check carries this process's number.
        name = name.Replace("{pid}", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        File.CreateSymbolicLink(folder.File(name), outside);

        var (code, _, err) = FaultTests.Run("--headless", "--autoplay", "--seed", "1", "--data-dir", folder.Path);

        Assert.True(code == exitCode, err);
        if (outsideExists)
            Assert.Equal("not the game's\n", File.ReadAllText(outside));
        else
            Assert.False(File.Exists(outside), "the game made a file outside its data folder");
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (line is null)
            Assert.Empty(lines);
        else
            Assert.Contains(lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.True(lines.Length <= 1, err);
    }

    [Fact]
    public void A_link_in_place_of_the_pictures_folder_is_refused_in_one_line_and_nothing_is_read_written_or_deleted_through_it()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        // Someone else's folder, holding what would pass for a kept picture and for a half-written copy of a dead run.
        const int dead = 4194305;
        string[] theirs = ["000001-dog.png", $"000002-cat.png.tmp-{dead}-7"];
        foreach (string name in theirs)
            File.WriteAllText(elsewhere.File(name), "theirs");
        File.CreateSymbolicLink(folder.File("pictures"), elsewhere.Path);
        string refused = $"{folder.File("pictures")}: the pictures folder is refused (not a folder: a symbolic link)";

        var (code, _, err) = FaultTests.Run("--headless", "--autoplay", "--seed", "1", "--data-dir", folder.Path);
        Assert.True(code == 0, err);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(refused, line, StringComparison.Ordinal);

        // The gallery lists nothing there, keeps neither a dropped picture nor a painted one there, and says so once.
        var error = new StringWriter();
        var gallery = Gallery.Open(folder.Path, NullLog.Instance, error);
        Assert.Empty(gallery.Pictures());
        var png = PngFixture.Rgba(16, 16, Enumerable.Repeat((byte)200, 16 * 16 * 4).ToArray());
        var dropped = Assert.Throws<ContentException>(() => gallery.Keep("/somewhere/fox.png", png));
        Assert.Contains("not a folder: a symbolic link", dropped.Message, StringComparison.Ordinal);
        Assert.Throws<ContentException>(() => gallery.KeepPainted(null, "mine", png));
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(refused, StringComparison.Ordinal));

        Assert.Equal(theirs.Order(StringComparer.Ordinal), elsewhere.Names());
        Assert.All(theirs, name => Assert.Equal("theirs", File.ReadAllText(elsewhere.File(name))));
        Assert.NotNull(new FileInfo(folder.File("pictures")).LinkTarget);
    }

    [Fact]
    public async Task On_a_full_disk_each_file_that_cannot_be_saved_is_said_once_in_a_sixty_level_run()
    {
        // A real full disk: a tiny file system of the run's own, in a mount namespace of its own so nothing
        // outside the run sees it, filled up once the first level is saved. Mounting needs root.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return;
        using var folder = new TempFolder();
        string dll = Path.Combine(AppContext.BaseDirectory, "TidyPixels.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string script = $"""
            mount -t tmpfs -o size=256k tmpfs '{folder.Path}' || exit 97
            '{dotnet}' exec '{dll}' --headless --autoplay --levels 60 --seed 7 --data-dir '{folder.Path}' --content-dir '{FileResources.FindContentFolder()}' &
            game=$!
            while [ ! -e '{folder.Path}/prefs.json' ]; do sleep 0.01; done
            head -c 1M /dev/zero > '{folder.Path}/filler' 2>/dev/null
            wait $game
            """;
        var (code, output, err) = await Program("unshare", ["--mount", "--propagation", "private", "sh", "-c", script], TimeSpan.FromMinutes(3));
        Assert.True(code != 97, "no tmpfs could be mounted: " + err);
        Assert.True(code == 0, err);
        Assert.Equal(60, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        // The log and the analytics stop once each; the save and the gallery fail at every level and
        // say so once each; the last try on exit says what is lost.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 6, $"{lines.Length} lines:\n{err}");
        Assert.Single(lines, l => l.Contains("prefs.json: could not be saved (", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("gallery.json: could not be saved (", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("prefs.json: could not be saved before exit", StringComparison.Ordinal));
    }

    [Fact]
    public void Half_written_copies_left_by_a_killed_run_go_at_the_next_start_and_others_files_stay()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("pictures"));
        // A process number that is not running: the highest a Linux system hands out, plus one.
        const int dead = 4194305;
        string[] stale =
        [
            $"prefs.json.tmp-{dead}-1", $"gallery.json.tmp-{dead}-3", $"window.json.tmp-{dead}-2",
            $"pictures/000003-cat.png.tmp-{dead}-7",
        ];
        string[] kept = ["pictures/000002-dog.png", "pictures/notes.tmp-x", "mine.tmp-12"];
        foreach (string name in stale.Concat(kept))
            File.WriteAllText(folder.File(name), "x");

        var (code, _, err) = FaultTests.Run("--headless", "--autoplay", "--seed", "1", "--data-dir", folder.Path);

        Assert.True(code == 0, err);
        Assert.All(stale, name => Assert.False(File.Exists(folder.File(name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(folder.File(name)), name));
    }

    [Fact]
    public async Task A_save_the_game_may_not_read_is_one_line_and_exit_1_with_the_file_left_as_it_is()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new TempFolder();
        const string saved = "{\"Level\":4,\"Money\":120,\"FTUE\":1}";
        File.WriteAllText(folder.File("prefs.json"), saved);
        File.SetUnixFileMode(folder.File("prefs.json"), UnixFileMode.None);
        // Root reads anything: the game is run without the power to pass over a file's permissions.
        string dll = Path.Combine(AppContext.BaseDirectory, "TidyPixels.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var (code, _, err) = await Program("setpriv", ["--inh-caps=-all", "--bounding-set=-dac_override,-dac_read_search", dotnet, "exec", dll,
            "--headless", "--autoplay", "--seed", "1", "--data-dir", folder.Path, "--content-dir", FileResources.FindContentFolder()], TimeSpan.FromMinutes(1));
        err = err.Trim();
        Assert.True(code == 1, err);
        Assert.Equal($"tidy-pixels: {folder.File("prefs.json")}: the game may not read or write it (Permission denied); the file is left as it is: give it back to this user, or move it away", err);
        File.SetUnixFileMode(folder.File("prefs.json"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(saved, File.ReadAllText(folder.File("prefs.json")));
        Assert.DoesNotContain(folder.Names(), n => n.StartsWith("prefs.json.corrupt", StringComparison.Ordinal));
    }

    /// <summary>Runs a program to its end (within <paramref name="limit"/>) and hands back its exit code and output.</summary>
    internal static async Task<(int Code, string Out, string Err)> Program(string file, string[] args, TimeSpan limit)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var run = Process.Start(info)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await run.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not end within {limit.TotalSeconds} s");
        }
        return (run.ExitCode, await output, await error);
    }
}
