/*
 * Pins down what JsonFileStore leaves on disk: the exact text of a save, when a save writes at
 * all, and what becomes of broken files, failed saves and stale temp files. Each test opens a
 * store in its own TempFolder, then reads the raw file or opens the folder again, so values held
 * only in memory cannot pass. Warnings are collected in a CapturedLog, and FixedTime stops the
 * clock where the name of a kept file must be known beforehand.
 */
using System.Text;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Storage;

public class JsonFileStoreTests
{
    /// <summary>
    /// Aside below spells out this same instant in UTC, to the second, so the two must change
    /// together.
    /// </summary>
    private static readonly DateTimeOffset s_now = new(2026, 12, 23, 5, 15, 0, TimeSpan.Zero);
    private const string Aside = "prefs.json.corrupt-20261223T051500Z";

    [Fact]
    public void Values_survive_a_save_and_a_reopen_as_plain_json()
    {
        using var folder = new TempFolder();
        var log = new CapturedLog();
        var store = JsonFileStore.Open(folder.Path, log, TextWriter.Null);
        // A missing key also reads as 0, so only HasKey can tell it from a stored 0.
        Assert.False(store.HasKey("Level"));
        Assert.Equal(0, store.GetInt("Level"));

        store.SetInt("Money", 25);
        store.SetInt("Level", 2);
        store.SetInt("niveau-é", -7);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        // Differs from "Level" only in case and must stay a key of its own.
        store.SetInt("level", 3);
        store.Save();

        // Keys come out in the order they were first set, and é is written as itself, not as an
        // escape.
        Assert.Equal(
            "{\"Money\":25,\"Level\":2,\"niveau-é\":-7,\"Min\":-2147483648,\"Max\":2147483647,\"level\":3}",
            File.ReadAllText(folder.File("prefs.json"), Encoding.UTF8));
        Assert.Equal(["prefs.json"], folder.Names());

        var again = JsonFileStore.Open(folder.Path, log, TextWriter.Null);
        Assert.Equal(store.Values, again.Values);
        Assert.Equal(2, again.GetInt("Level"));
        Assert.Equal(3, again.GetInt("level"));
        Assert.True(again.HasKey("Max"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Save_writes_nothing_when_nothing_changed()
    {
        using var folder = new TempFolder();
        var store = JsonFileStore.Open(folder.Path, new CapturedLog(), TextWriter.Null);
        store.Save();
        Assert.Empty(folder.Names());

        store.SetInt("Sound", 1);
        store.Save();
        // With the file gone, any write would bring it back. Neither a Save without a change nor
        // setting Sound to the 1 it already holds may do so; setting it to 0 must.
        File.Delete(folder.File("prefs.json"));

        store.Save();
        store.SetInt("Sound", 1);
        store.Save();
        Assert.Empty(folder.Names());

        store.SetInt("Sound", 0);
        store.Save();
        Assert.Equal("{\"Sound\":0}", File.ReadAllText(folder.File("prefs.json")));
    }

    /// <summary>
    /// Each row is a label, the raw file content and the reason expected in the warning. Content is
    /// given as bytes because some rows are not valid UTF-8. The overflow row is int.MaxValue + 1.
    /// The last row is valid JSON padded with spaces: 11 characters and 1,048,576 spaces make
    /// 1,048,587 bytes, 11 over the limit, so size alone must refuse it.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "empty", [], "empty file" },
        { "truncated", Utf8("{\"Level\":2,\"Mon"), "not a JSON object of integers" },
        { "NUL bytes", new byte[64], "not a JSON object of integers" },
        { "NUL after the object", [.. Utf8("{\"Level\":2}"), 0, 0], "not a JSON object of integers" },
        { "byte order mark", [0xEF, 0xBB, 0xBF, .. Utf8("{\"Level\":2}")], "starts with a byte order mark" },
        { "top-level null", Utf8("null"), "not a JSON object of integers" },
        { "array", Utf8("[1,2]"), "not a JSON object of integers" },
        { "bare number", Utf8("2"), "not a JSON object of integers" },
        { "text", Utf8("Level=2\n"), "not a JSON object of integers" },
        { "string value", Utf8("{\"Level\":\"2\"}"), "not a JSON object of integers" },
        { "fraction", Utf8("{\"Level\":2.5}"), "not a JSON object of integers" },
        { "overflow", Utf8("{\"Money\":2147483648}"), "not a JSON object of integers" },
        { "null value", Utf8("{\"Level\":null}"), "not a JSON object of integers" },
        { "nested object", Utf8("{\"Level\":{\"a\":1}}"), "not a JSON object of integers" },
        { "duplicate key", Utf8("{\"Level\":2,\"Money\":5,\"Level\":9}"), "not a JSON object of integers" },
        { "comment", Utf8("{\"Level\":2 /* hi */}"), "not a JSON object of integers" },
        { "trailing comma", Utf8("{\"Level\":2,}"), "not a JSON object of integers" },
        { "trailing garbage", Utf8("{\"Level\":2}x"), "not a JSON object of integers" },
        { "bad UTF-8 in a key", [.. Utf8("{\"Le"), 0xC3, 0x28, .. Utf8("\":2}")], "not a JSON object of integers" },
        { "lone surrogate in a key", Utf8("{\"\\ud800\":2}"), "not a JSON object of integers" },
        { "escaped NUL in a key", Utf8("{\"Level\\u0000\":2}"), "a key holds a control character" },
        { "escaped control char in a key", Utf8("{\"Le\\u001bvel\":2}"), "a key holds a control character" },
        { "over 1 MiB", Utf8("{\"Level\":2" + new string(' ', 1 << 20) + "}"), "larger than 1024 KiB" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_with_one_warning_and_the_store_starts_empty(string name, byte[] bytes, string problem)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("prefs.json"), bytes);
        var log = new CapturedLog();
        var error = new StringWriter();

        var store = JsonFileStore.Open(folder.Path, log, error, new FixedTime(s_now));

        // The same line goes to the log and to the error writer. The full path names the broken
        // file, while the kept copy is given by name only.
        string line = $"{folder.File("prefs.json")}: could not be read ({problem}); moved aside to {Aside}, starting from first-run defaults";
        Assert.True(log.Lines.Count == 1 && log.Lines[0] == line, $"{name}: {string.Join(" | ", log.Lines)}");
        Assert.Equal(line + Environment.NewLine, error.ToString());
        Assert.Empty(store.Values);
        Assert.Equal([Aside], folder.Names());
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(Aside)));

        // The first-run defaults are then saved beside the kept file.
        store.SetInt("Level", 1);
        store.Save();
        // Names sorts by ordinal value, so the shorter "prefs.json" comes before the longer name
        // that starts with it.
        Assert.Equal(["prefs.json", Aside], folder.Names());
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(Aside)));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_gets_its_own_name()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(Aside), "first");
        File.WriteAllText(folder.File(Aside + "-2"), "second");
        File.WriteAllText(folder.File("prefs.json"), "third");
        var log = new CapturedLog();

        // The plain name and "-2" are both taken, so the search must go on to "-3" and overwrite
        // neither.
        JsonFileStore.Open(folder.Path, log, TextWriter.Null, new FixedTime(s_now));

        Assert.EndsWith($"moved aside to {Aside}-3, starting from first-run defaults", Assert.Single(log.Lines));
        Assert.Equal("first", File.ReadAllText(folder.File(Aside)));
        Assert.Equal("second", File.ReadAllText(folder.File(Aside + "-2")));
        Assert.Equal("third", File.ReadAllText(folder.File(Aside + "-3")));
    }

    [Fact]
    public void A_failed_save_is_logged_once_keeps_the_values_and_leaves_no_temp_file()
    {
        using var folder = new TempFolder();
        var log = new CapturedLog();
        var store = JsonFileStore.Open(folder.Path, log, TextWriter.Null);
        store.SetInt("Level", 1);
        store.Save();
        store.SetInt("Level", 2);
        store.SetInt("Money", 150);

        // A folder where the file should be makes the rename fail whoever runs the test (root included).
        File.Delete(folder.File("prefs.json"));
        Directory.CreateDirectory(folder.File("prefs.json"));
        store.Save();

        string line = Assert.Single(log.Lines);
        Assert.StartsWith(folder.File("prefs.json") + ": could not be saved (", line);
        Assert.EndsWith("); the changes are kept in memory", line);
        // The one entry is the folder in the way, so the temp file of the failed save is gone.
        Assert.Equal(["prefs.json"], folder.Names());
        Assert.Equal(2, store.GetInt("Level"));

        // The pending values go out with the next save that can be made.
        Directory.Delete(folder.File("prefs.json"));
        // No SetInt comes before this, so the store must still remember that Level and Money are
        // unsaved.
        store.Save();
        Assert.Equal("{\"Level\":2,\"Money\":150}", File.ReadAllText(folder.File("prefs.json")));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_save_into_a_read_only_folder_fails_without_throwing()
    {
        // Unix file modes cannot be set on Windows.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), "{\"Level\":4}");
        var log = new CapturedLog();
        var store = JsonFileStore.Open(folder.Path, log, TextWriter.Null);
        // Read and execute without write: the files inside can still be read, but none can be
        // created or renamed. TempFolder gives the write right back before it deletes the folder.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (CanCreateFileIn(folder.Path))
            return; // root ignores the mode; the folder-in-the-way test covers this case.

        store.SetInt("Level", 5);
        store.Save();

        Assert.StartsWith(folder.File("prefs.json") + ": could not be saved (", Assert.Single(log.Lines));
        Assert.Equal(5, store.GetInt("Level"));
        Assert.Equal("{\"Level\":4}", File.ReadAllText(folder.File("prefs.json")));
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Fact]
    public void Temp_files_of_dead_writers_are_removed_on_open()
    {
        using var folder = new TempFolder();
        // The number after "tmp-" is read as a process id. This one is too high for a running
        // process, so its writer counts as dead.
        string dead = $"prefs.json.tmp-{int.MaxValue}-3";
        // Carries the id of this test process, which is alive, so the file must stay.
        string mine = $"prefs.json.tmp-{Environment.ProcessId}-999999";
        File.WriteAllText(folder.File(dead), "{\"Level\":");
        File.WriteAllText(folder.File(mine), "{}");
        // Has no process id in its name, so it is not taken for a temp file of the store.
        File.WriteAllText(folder.File("prefs.json.tmp-notes"), "kept");

        JsonFileStore.Open(folder.Path, new CapturedLog(), TextWriter.Null);

        Assert.Equal([mine, "prefs.json.tmp-notes"], folder.Names());
    }

    /// <summary>
    /// Opening a file refuses keys with control characters, as the BrokenFiles rows show. If SetInt
    /// let one in, the store's own save would be moved aside at the next start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Le\nvel")]
    [InlineData("\0")]
    public void A_key_the_file_could_not_hold_is_refused(string key)
    {
        using var folder = new TempFolder();
        var store = JsonFileStore.Open(folder.Path, new CapturedLog(), TextWriter.Null);
        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
    }

    /// <summary>
    /// Tries a real write, because the mode bits say nothing about root, who may write regardless.
    /// The probe is deleted again so that it does not show up in Names. Only a refused access means
    /// false; other errors go up to the test.
    /// </summary>
    private static bool CanCreateFileIn(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Overrides only the UTC clock, which is enough for the names of kept files.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
