/*
 * Checks how DataFolder.Resolve chooses, creates and verifies the data folder, working in
 * temporary folders. An explicit path wins; otherwise a supplied function gives the base folder.
 * Failures must surface as a ContentException that says which folder was at fault.
 */
using TidyPixels.Platform;

namespace TidyPixels.Tests.Storage;

public class DataFolderTests
{
    [Fact]
    public void An_override_is_used_and_created()
    {
        using var temp = new TempFolder();
        string wanted = temp.File(Path.Combine("deep", "data"));
        // Neither "deep" nor "data" exists yet, so missing parents must be created too.
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
        // Checking that the folder is writable must leave nothing behind in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(wanted));
    }

    [Fact]
    public void Without_an_override_the_folder_is_tidy_pixels_under_local_application_data()
    {
        using var temp = new TempFolder();
        Assert.Equal(temp.File("tidy-pixels"), DataFolder.Resolve(null, () => temp.Path));
        Assert.True(Directory.Exists(temp.File("tidy-pixels")));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_names_itself()
    {
        using var temp = new TempFolder();
        // A plain file in the parent's place makes creation fail, even for root.
        File.WriteAllText(temp.File("file"), "");
        string under = temp.File(Path.Combine("file", "data"));

        var e = Assert.Throws<ContentException>(() => DataFolder.Resolve(under));
        Assert.Equal(under, e.Path);
        Assert.StartsWith("the data folder cannot be created (", e.Problem);

        // Here the lookup itself throws, so there is no path to report and a description takes its
        // place.
        var noHome = Assert.Throws<ContentException>(() => DataFolder.Resolve(null, () => throw new UnauthorizedAccessException("Access to the path '/.local/share' is denied.")));
        Assert.Equal("local application data folder: cannot be created (Access to the path '/.local/share' is denied.)", noHome.Message);
    }

    [Fact]
    public void A_read_only_folder_names_itself()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        string folder = temp.File("ro");
        Directory.CreateDirectory(folder);
        // Read and execute without write: the folder exists, so only the writability check can
        // fail.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Environment.UserName == "root")
            return; // root writes anywhere; the folder-under-a-file case still runs.

        var e = Assert.Throws<ContentException>(() => DataFolder.Resolve(folder));
        Assert.Equal(folder, e.Path);
        Assert.StartsWith("the data folder is not writable (", e.Problem);
    }
}
