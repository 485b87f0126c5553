using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace TidyPixels.Platform;

/// <summary>
/// Replaces a file in one step, so a reader (or the next launch after a crash or power cut) finds
/// either the old contents or the new ones, never a mix. Used by every saver of player files.
/// </summary>
public static class AtomicFile
{
    private const int O_RDONLY = 0;
    private const int O_DIRECTORY = 0x10000;
    private const int O_CLOEXEC = 0x80000;

    private static int s_tempCounter;

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temp file beside <paramref name="path"/>, forces it to disk,
    /// renames it over the target and forces the folder entry to disk. On failure the temp file is
    /// deleted, the old target is untouched, and the IOException or UnauthorizedAccessException is thrown.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException("a file path is needed", nameof(path));
        // Same folder as the target: a rename across file systems would be a copy, which is not atomic.
        string temp = string.Create(CultureInfo.InvariantCulture,
            $"{target}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref s_tempCounter)}");
        try
        {
            using (var stream = DataFile.OpenStream(temp, DataFileUse.CreateNew))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Said as a problem of the target: the temp file's name changes with every try, and a caller
            // that says each problem once would otherwise say the same full disk at every save.
            string message = e.Message.Replace(temp, target, StringComparison.Ordinal);
            if (e is UnauthorizedAccessException)
                throw new UnauthorizedAccessException(message, e);
            throw new IOException(message, e.HResult);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Deletes temp files of <paramref name="path"/> left by writers that were killed mid-save. Files of
    /// processes still running (this one included) are kept. Never throws.
    /// </summary>
    public static void DeleteStaleTemps(string path)
    {
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (folder is null || !Directory.Exists(folder))
            return;
        string prefix = Path.GetFileName(target) + ".tmp-";
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                if (TempOwner(Path.GetFileName(file), prefix) is int pid && !IsRunning(pid))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temp files waste a little space and harm nothing.
        }
    }

    /// <summary>
    /// Deletes every temp file in <paramref name="folder"/> (any <c>&lt;name&gt;.tmp-&lt;pid&gt;-&lt;n&gt;</c>) left by a
    /// writer that was killed mid-save: for a folder of many kept files (the dropped pictures). Never throws.
    /// </summary>
    public static void DeleteStaleTempsIn(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
                return;
            foreach (string file in Directory.EnumerateFiles(folder, "*.tmp-*"))
            {
                string name = Path.GetFileName(file);
                int at = name.LastIndexOf(".tmp-", StringComparison.Ordinal);
                if (at > 0 && TempOwner(name, name[..(at + 5)]) is int pid && !IsRunning(pid))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temp files waste a little space and harm nothing.
        }
    }

    private static int? TempOwner(string name, string prefix)
    {
        // name = <target>.tmp-<pid>-<n>
        string rest = name[prefix.Length..];
        int dash = rest.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            return null;
        return int.TryParse(rest.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the caller reports the original failure.
        }
    }

    /// <summary>
    /// Makes a rename in <paramref name="folder"/> durable. Only Linux needs (and allows) this through a
    /// folder handle; elsewhere, and when the folder cannot be opened, it is skipped quietly: the rename
    /// has happened either way.
    /// </summary>
    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;
        byte[] name = Encoding.UTF8.GetBytes(folder + "\0");
        int fd = open(name, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0)
            return;
        _ = fsync(fd);
        _ = close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
