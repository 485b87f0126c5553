/*
 * Loads a names file with one good line and a flood of junk, and checks the time taken, the number
 * of log lines and the name that results.
 */
using System.Diagnostics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Levels;

public class LevelNamesTests
{
    [Theory]
    [InlineData(524_000, "could not be read (larger than 320 KiB); the levels are shown by number")]
    [InlineData(150_000, "149990 more lines that can't be read")]
    public void A_names_file_of_junk_costs_the_start_little_and_leaves_the_log_its_own_lines(int junkLines, string said)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Levels"));
        // Each junk line is two bytes: 150,000 make 300,008 bytes with the first line, under 320
        // KiB, while 524,000 go far over.
        File.WriteAllText(folder.File("Levels/names.txt"), "1 Apple\n" + string.Concat(Enumerable.Repeat("x\n", junkLines)));
        var log = new CapturedLog();

        var clock = Stopwatch.StartNew();
        var names = LevelNames.Load(new FileResources(folder.Path), log);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.InRange(log.Lines.Count, 1, LevelNames.MaxReported + 1);
        Assert.EndsWith(said, log.Lines[^1]);
        // The oversized file gives no names, so even its good first line falls back to the number.
        Assert.Equal(junkLines < 200_000 ? "Apple" : "Level 1", names.Of(1));
    }
}
