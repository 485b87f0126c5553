namespace TidyPixels.Platform;

/// <summary>Finds the folder that holds the player's files (progress, settings, window size).</summary>
public static class DataFolder
{
    public const string AppFolderName = "tidy-pixels";

    /// <summary>
    /// The data folder: <paramref name="overridePath"/> when given, otherwise
    /// <c>tidy-pixels</c> in the user's local application data folder. The folder is created if missing
    /// and checked to be writable; when it cannot be, a <see cref="ContentException"/> names it.
    /// </summary>
    public static string Resolve(string? overridePath = null) => Resolve(overridePath, DefaultParent);

    internal static string Resolve(string? overridePath, Func<string> defaultParent)
    {
        string folder;
        if (!string.IsNullOrEmpty(overridePath))
        {
            folder = Path.GetFullPath(overridePath);
        }
        else
        {
            string parent;
            try
            {
                parent = defaultParent();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException("local application data folder", $"cannot be created ({e.Message})");
            }
            if (string.IsNullOrEmpty(parent))
                throw new ContentException("local application data folder", "is not known on this system");
            folder = Path.Combine(parent, AppFolderName);
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException(folder, $"the data folder cannot be created ({e.Message})");
        }

        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(folder, $"the data folder is not writable ({e.Message})");
        }
        return folder;
    }

    /// <summary>The file a running game holds locked in its data folder.</summary>
    public const string LockFileName = "game.lock";

    /// <summary>
    /// Claims <paramref name="folder"/> for this process until the returned handle is disposed: the lock
    /// file is held open with an operating-system lock, which ends with the process, so a copy that
    /// crashed never blocks the next one. A folder another copy holds is a <see cref="ContentException"/>.
    /// </summary>
    public static IDisposable Lock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None takes an exclusive lock on the open file (flock on Unix, a share mode on Windows).
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new ContentException(folder, "another copy of the game is using this data folder; close it first");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"the data folder's lock file cannot be opened ({e.Message})");
        }
    }

    private static string DefaultParent() =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
}
