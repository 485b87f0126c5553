/*
 * Runs the game through GameRunner.Run against a temporary data folder, then checks the exit code,
 * the captured terminal text and the lines left in game.log. The start-line pattern is shared by
 * the test of normal runs and the test of a refused start. The crash test passes in a callback
 * that throws, and looks for that callback's name in the logged stack. A last test checks only how
 * a build's version text is shortened, with no run at all.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Cli;

/// <summary>What a run leaves for a bug report: its first line in game.log, and a crash's stack there instead of on the terminal.</summary>
public sealed partial class RunRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no test sees a log written by
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string Data => _folder.File("data");

    private string LogFile => Path.Combine(Data, "game.log");

    /// <summary>
    /// Anchored at both ends, so extra text before or after fails the match. The offset needs its
    /// colon, as in +02:00, which is also the form that "zzz" parses below.
    /// </summary>
    [GeneratedRegex(@"^Tidy Pixels (?<version>\S+) started (?<time>\d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d) on (?<system>.+), (?<arch>X64|X86|Arm64|Arm), \.NET \d+\.\d+\.\d+$")]
    private static partial Regex StartLine();

    [Fact]
    public void Each_run_starts_with_one_line_naming_the_version_the_time_and_the_system()
    {
        // The logged time has whole seconds only: a start at 12:00:00.9 reads back as 12:00:00,
        // earlier than the true moment. The second of slack allows for that.
        var before = DateTimeOffset.Now.AddSeconds(-1);
        var options = new GameOptions { DataDir = Data, Headless = true, MaxSeconds = 0.5, Seed = 1 };
        Assert.Equal(3, GameRunner.Run(options, TextWriter.Null, TextWriter.Null));
        // The line count is also the zero-based index of the next line, so if the first run leaves
        // 5 lines, the second must start at index 5. This fails if a run overwrites the log.
        int firstRun = File.ReadAllLines(LogFile).Length;
        Assert.Equal(3, GameRunner.Run(options, TextWriter.Null, TextWriter.Null));

        var lines = File.ReadAllLines(LogFile);
        var starts = lines.Select((line, at) => (line, at)).Where(l => StartLine().IsMatch(l.line)).ToList();
        Assert.Equal([0, firstRun], starts.Select(s => s.at));
        foreach (var (line, _) in starts)
        {
            var m = StartLine().Match(line);
            Assert.Equal(BuildInfo.Version, m.Groups["version"].Value);
            var time = DateTimeOffset.ParseExact(m.Groups["time"].Value, "yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
            Assert.InRange(time, before, DateTimeOffset.Now.AddSeconds(1));
            Assert.DoesNotContain("\n", m.Groups["system"].Value);
        }
    }

    [Fact]
    public void An_unexpected_error_puts_its_stack_in_game_log_and_one_line_saying_where_on_the_terminal()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new GameOptions { DataDir = Data, Headless = true, Autoplay = true };

        int code = GameRunner.Run(options, output, error, _ => FallOver());

        Assert.Equal(GameRunner.Crashed, code);
        Assert.Equal("", output.ToString());
        var said = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"tidy-pixels: the game stopped on an unexpected error (the board fell over); what happened is in {LogFile}", said.TrimEnd('\r'));
        var log = File.ReadAllLines(LogFile);
        int headline = Array.IndexOf(log, "The game stopped on an unexpected error: System.InvalidOperationException: the board fell over");
        // IndexOf gives -1 when the line is absent, and 0 would mean nothing was logged before the
        // crash; both fail and print the whole log.
        Assert.True(headline > 0, string.Join("\n", log));
        Assert.Contains(log[(headline + 1)..], l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains(nameof(FallOver), StringComparison.Ordinal));
        // The data folder is let go: the next run starts.
        Assert.Equal(0, GameRunner.Run(options, TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void A_start_that_fails_leaves_its_line_in_game_log_for_a_player_who_saw_no_terminal()
    {
        Directory.CreateDirectory(Data);
        // Held until the test ends, so the run below finds its data folder already taken.
        using var firstCopy = DataFolder.Lock(Data);
        var error = new StringWriter();

        int code = GameRunner.Run(new GameOptions { DataDir = Data, ContentDir = Fixtures.ContentFolder }, TextWriter.Null, error);

        Assert.Equal(1, code);
        string said = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        var log = File.ReadAllLines(LogFile);
        Assert.Matches(StartLine(), log[^2]);
        // With the terminal's prefix cut off, the reason must be the same text in both places.
        Assert.Equal("The game could not start: " + said["tidy-pixels: ".Length..], log[^1]);
    }

    /// <summary>
    /// Only the forty-character hash after the plus is cut; the other forms come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+5e8add957c23fbfc32f925b8cab5bc5eda8a559c", "1.0.0+5e8add9")]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.0-3-gabc1234", "1.2.0-3-gabc1234")]
    [InlineData("1.0.0-dev.gabc1234+abc1234", "1.0.0-dev.gabc1234+abc1234")]
    public void A_developers_build_names_its_commit_in_seven_characters(string built, string shown) =>
        Assert.Equal(shown, BuildInfo.Shorten(built));

    private static int FallOver() => throw new InvalidOperationException("the board fell over");

    public void Dispose() => _folder.Dispose();
}
