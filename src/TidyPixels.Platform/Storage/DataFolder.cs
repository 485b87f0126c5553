using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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
            // A new file only: whatever is there already under that name (left by a crashed run of the same
            // process number, or a link to somewhere else) is taken away, never written through.
            if (File.Exists(probe) || Directory.Exists(probe) || new FileInfo(probe).LinkTarget is not null)
                File.Delete(probe);
            using (var stream = DataFile.OpenStream(probe, DataFileUse.CreateNew))
                stream.WriteByte(0);
            File.Delete(probe);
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
        SafeFileHandle handle;
        try
        {
            // Off Linux the handle comes with the lock (its share mode); on Linux flock takes it below.
            handle = DataFile.Open(path, DataFileUse.OpenOrCreate);
        }
        catch (IOException e) when (!OperatingSystem.IsLinux() && HeldElsewhere(e, path))
        {
            throw new ContentException(folder, AnotherCopy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, $"the data folder's lock file cannot be opened ({e.Message})");
        }
        if (OperatingSystem.IsLinux() && flock(handle, LockExclusive | LockNoWait) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (errno == EWouldBlock)
                throw new ContentException(folder, AnotherCopy);
            throw new ContentException(path, $"the data folder's lock file cannot be locked ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return handle;
    }

    // Off Linux a second copy's open fails on the share mode: the file is there and was not refused as such.
    private static bool HeldElsewhere(IOException e, string path) =>
        e is not FileNotFoundException and not DirectoryNotFoundException
        && !e.Message.StartsWith("not a regular file", StringComparison.Ordinal) && File.Exists(path);

    private const string AnotherCopy = "another copy of the game is using this data folder; close it first";
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int EWouldBlock = 11;

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(SafeFileHandle fd, int operation);

    private static string DefaultParent() =>
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
}
