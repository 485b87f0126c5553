/*
 * Gives each test a folder of its own, named with a new GUID so that tests running side by side do
 * not meet.
 */
namespace TidyPixels.Tests;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tidy-pixels-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Lists files and folders alike, in ordinal order, so tests can compare it with a fixed list.
    /// </summary>
    public string[] Names() =>
        Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            MakeWritable(Path);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Opens a folder before listing it, since a test may have taken its rights away and the delete
    /// would then fail.
    /// </summary>
    private static void MakeWritable(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (string sub in Directory.EnumerateDirectories(folder))
            MakeWritable(sub);
    }
}
