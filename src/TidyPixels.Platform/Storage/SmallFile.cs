using System.Runtime.InteropServices;
using System.Text;

namespace TidyPixels.Platform;

/// <summary>
/// Reads the small files the game keeps (the save, the settings) with a size cap, and only when they are
/// regular files: a named pipe, a device or a folder at that path is refused before it is opened, so it
/// can neither block the start nor feed in endless data.
/// </summary>
public static class SmallFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    /// <summary>
    /// Why the thing at <paramref name="path"/> is not a regular file ("a named pipe", "a folder", …), or
    /// null when it is one or is missing (opening it then reports the missing file as usual).
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path))
            return "a folder";
        int? mode = OperatingSystem.IsLinux() ? LinuxMode(path) : OperatingSystem.IsMacOS() ? MacMode(path) : null;
        if (mode is not int m)
            return null;
        return (m & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>
    /// The first <paramref name="limit"/> bytes of the regular file at <paramref name="path"/> (all of it when
    /// it is smaller), so a file longer than the caller's cap is seen by asking for one byte more. A missing
    /// file throws <see cref="FileNotFoundException"/>; anything that is not a regular file an <see cref="IOException"/>.
    /// </summary>
    public static byte[] ReadAtMost(string path, int limit)
    {
        if (NotRegular(path) is string what)
            throw new IOException($"not a regular file: {what}");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadAtMost(stream, limit);
    }

    /// <summary>The first <paramref name="limit"/> bytes of an open file (all of it when it is smaller).</summary>
    internal static byte[] ReadAtMost(FileStream stream, int limit)
    {
        var buffer = new byte[(int)Math.Min(stream.Length + 1, limit)];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>
    /// The whole of a regular file of at most <paramref name="limit"/> bytes, or null with the reason it can't
    /// be had ("larger than 64 KiB", a read error, "not a regular file: a folder"). A missing file is null with
    /// no problem.
    /// </summary>
    public static byte[]? ReadWhole(string path, int limit, out string? problem) => ReadWhole(ReadAtMost, path, limit, out problem);

    /// <summary><see cref="ReadWhole(string, int, out string?)"/> with <paramref name="read"/> in place of <see cref="ReadAtMost(string, int)"/>.</summary>
    internal static byte[]? ReadWhole(Func<string, int, byte[]> read, string path, int limit, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = read(path, limit + 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        if (bytes.Length > limit)
        {
            problem = $"larger than {limit / 1024} KiB";
            return null;
        }
        return bytes;
    }

    // statx has the same layout on every Linux architecture; the mode is the 16 bits at offset 28.
    private static int? LinuxMode(string path)
    {
        var buffer = new byte[256];
        if (statx(AtFdCwd, Encoding.UTF8.GetBytes(path + "\0"), 0, StatxType, buffer) != 0)
            return null;
        return BitConverter.ToUInt16(buffer, 28);
    }

    // macOS has no statx. Its stat with 64-bit inode numbers ("stat$INODE64" on Intel, plain "stat" on
    // Apple silicon) holds the mode's 16 bits at offset 4. That layout is trusted only once it has read a
    // known folder as a folder and the program's own file as a regular file; otherwise no mode is read and
    // only folders are told apart, as on other systems.
    private static readonly Lazy<bool> s_macStatReads = new(() =>
        MacModeUnchecked(AppContext.BaseDirectory) is int folder && (folder & 0xF000) == 0x4000
        && Environment.ProcessPath is { } program && MacModeUnchecked(program) is int file && (file & 0xF000) == 0x8000);

    private static int? MacMode(string path) => s_macStatReads.Value ? MacModeUnchecked(path) : null;

    private static int? MacModeUnchecked(string path)
    {
        var buffer = new byte[512];
        var name = Encoding.UTF8.GetBytes(path + "\0");
        try
        {
            int done = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? macStatIntel(name, buffer) : macStat(name, buffer);
            return done == 0 ? BitConverter.ToUInt16(buffer, 4) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int macStat(byte[] path, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int macStatIntel(byte[] path, byte[] buffer);
}
