using System.Runtime.InteropServices;
using System.Text;

namespace TidyPixels.Platform;

/// <summary>
/// Reads the small files the game keeps with a size cap, and only when they are regular files: a named
/// pipe, a device or a folder at that path is refused before it is opened, so it can neither block the
/// start nor feed in endless data.
/// </summary>
public static class SmallFile
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 1;

    /// <summary>
    /// Why the thing at <paramref name="path"/> is not a regular file ("a named pipe", "a folder", …), or
    /// null when it is one or is missing.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path))
            return "a folder";
        if (!OperatingSystem.IsLinux())
            return null;
        // statx lays out its answer the same way on every Linux architecture: the mode is the 16 bits at byte 28.
        var answer = new byte[256];
        if (statx(AtCurrentFolder, Encoding.UTF8.GetBytes(path + "\0"), 0, WantType, answer) != 0)
            return null;
        return (BitConverter.ToUInt16(answer, 28) & 0xF000) switch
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
        var buffer = new byte[limit];
        return buffer[..stream.ReadAtLeast(buffer, limit, throwOnEndOfStream: false)];
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, byte[] path, int flags, uint mask, byte[] answer);
}
