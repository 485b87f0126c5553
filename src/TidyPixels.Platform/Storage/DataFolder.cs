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

    private static string DefaultParent() =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
}
