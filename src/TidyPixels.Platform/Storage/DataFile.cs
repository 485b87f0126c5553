using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TidyPixels.Platform;

/// <summary>What a file of the data folder is opened for.</summary>
public enum DataFileUse
{
    /// <summary>Reading a file that must already be there.</summary>
    Read,

    /// <summary>Adding lines at the end, the file made when missing (the log, the analytics).</summary>
    Append,

    /// <summary>Writing a file that must not exist yet (a temp file, the write check).</summary>
    CreateNew,

    /// <summary>Reading and writing in place, made when missing, never cut short (the lock file).</summary>
    OpenOrCreate,
}

/// <summary>
/// The one way the game opens a file in its data folder, whatever the file: only a regular file, never
/// through a symbolic link (a link there could send a write anywhere on the disk), never cut short, and a
/// named pipe or device is refused without waiting for a writer. A refused file is an
/// <see cref="IOException"/> whose message says what is there ("not a regular file: a symbolic link");
/// a permission problem an <see cref="UnauthorizedAccessException"/>; a missing file to read a
/// <see cref="FileNotFoundException"/>.
/// </summary>
public static class DataFile
{
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 1;
    private const int ENOENT = 2;
    private const int EINTR = 4;
    private const int ENXIO = 6;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;
    private const int EISDIR = 21;
    private const int ELOOP = 40;
    private const int EPERM = 1;
    private const int EROFS = 30;

    /// <summary>
    /// Opens <paramref name="path"/> for <paramref name="use"/> and hands back its handle, which the caller
    /// disposes. See the class for what is refused and how.
    /// </summary>
    public static SafeFileHandle Open(string path, DataFileUse use)
    {
        if (!OperatingSystem.IsLinux())
        {
            var (mode, access, share) = Portable(path, use);
            return File.OpenHandle(path, mode, access, share);
        }
        var flags = Flags.Current;
        int how = use switch
        {
            DataFileUse.Read => flags.ReadOnly,
            DataFileUse.Append => flags.WriteOnly | flags.Create | flags.Append,
            DataFileUse.CreateNew => flags.WriteOnly | flags.Create | flags.Exclusive,
            _ => flags.ReadWrite | flags.Create,
        };
        // No-follow refuses a link in the last place; non-blocking lets a pipe open at once, to be refused below.
        how |= flags.NoFollow | flags.NonBlock | flags.CloseOnExec;
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        int fd;
        do
            fd = open(name, how, 0x1A4 /* 0644 */);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0)
            throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[256];
        if (statx(fd, [0], AtEmptyPath, StatxType, buffer) == 0 && Kind(BitConverter.ToUInt16(buffer, 28)) is string what)
        {
            handle.Dispose();
            throw new IOException($"not a regular file: {what}");
        }
        return handle;
    }

    /// <summary>
    /// Why the folder at <paramref name="path"/>, inside the data folder, can't hold the game's files:
    /// "not a folder: a symbolic link" when a link (a junction on Windows) stands in its place, wherever it
    /// leads, as a file's link is refused (what the game wrote or deleted through it would land outside
    /// the data folder); otherwise null, a missing folder included. Anything else in its place fails on
    /// its own when the folder is made.
    /// </summary>
    public static string? FolderProblem(string path) =>
        new DirectoryInfo(path).LinkTarget is not null ? "not a folder: a symbolic link" : null;

    /// <summary>The file opened as a stream (see <see cref="Open"/>); reads and writes go straight to the file.</summary>
    public static FileStream OpenStream(string path, DataFileUse use)
    {
        if (!OperatingSystem.IsLinux())
        {
            var (mode, fileAccess, share) = Portable(path, use);
            return new FileStream(path, mode, fileAccess, share, 1);
        }
        var access = use switch
        {
            DataFileUse.Read => FileAccess.Read,
            DataFileUse.OpenOrCreate => FileAccess.ReadWrite,
            _ => FileAccess.Write,
        };
        var handle = Open(path, use);
        try
        {
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The whole of a data file of at most <paramref name="limit"/> bytes, or null with the reason it can't be
    /// used ("larger than 64 KiB", "not a regular file: a symbolic link"). A missing file is null with no
    /// problem. A file the game may not read is not a broken one: that is a <see cref="ContentException"/>
    /// naming it, and the file is left as it is.
    /// </summary>
    public static byte[]? ReadWhole(string path, int limit, out string? problem) =>
        SmallFile.ReadWhole(ReadOrRefuse, path, limit, out problem);

    private static byte[] ReadOrRefuse(string path, int limit)
    {
        try
        {
            return ReadAtMost(path, limit);
        }
        catch (UnauthorizedAccessException e)
        {
            throw PermissionProblem(path, e);
        }
    }

    /// <summary>The first <paramref name="limit"/> bytes of a data file (all of it when smaller); throws as <see cref="Open"/>.</summary>
    public static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = OpenStream(path, DataFileUse.Read);
        return SmallFile.ReadAtMost(stream, limit);
    }

    /// <summary>The one line for a data file the game may not read or write: it is left as it is.</summary>
    public static ContentException PermissionProblem(string path, Exception e) =>
        new(path, $"the game may not read or write it ({Reason(e)}); the file is left as it is: give it back to this user, or move it away");

    private static string Reason(Exception e)
    {
        // The runtime's message repeats the path; the line names it once already.
        string message = e.Message;
        int quote = message.IndexOf(" : '", StringComparison.Ordinal);
        if (quote > 0)
            return message[..quote];
        return e is UnauthorizedAccessException ? "permission denied" : message;
    }

    private static Exception Failure(string path, int errno)
    {
        string message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno switch
        {
            ENOENT or ENOTDIR => new FileNotFoundException(message, path),
            EACCES or EPERM or EROFS => new UnauthorizedAccessException(message),
            ELOOP => new IOException("not a regular file: a symbolic link"),
            // A pipe with no reader refuses a non-blocking writer; a folder refuses any writer.
            ENXIO or EISDIR => new IOException($"not a regular file: {SmallFile.NotRegular(path) ?? "not one that opens"}"),
            _ => new IOException(message, errno),
        };
    }

    private static string? Kind(int mode) => (mode & 0xF000) switch
    {
        0x8000 => null,
        0x4000 => "a folder",
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        0xA000 => "a symbolic link",
        _ => "not a regular file",
    };

    // Off Linux the checks come before the open: a link or anything but a regular file is refused, then
    // the runtime opens it with one of these modes, none of which cuts a file short.
    private static (FileMode, FileAccess, FileShare) Portable(string path, DataFileUse use)
    {
        if (new FileInfo(path).LinkTarget is not null)
            throw new IOException("not a regular file: a symbolic link");
        if (SmallFile.NotRegular(path) is string what)
            throw new IOException($"not a regular file: {what}");
        return use switch
        {
            DataFileUse.Read => (FileMode.Open, FileAccess.Read, FileShare.ReadWrite),
            DataFileUse.Append => (FileMode.Append, FileAccess.Write, FileShare.ReadWrite),
            DataFileUse.CreateNew => (FileMode.CreateNew, FileAccess.Write, FileShare.None),
            // The lock file: FileShare.None is the lock itself there (a share mode on Windows, flock elsewhere).
            _ => (FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None),
        };
    }

    /// <summary>open(2)'s flags, which differ between processor families.</summary>
    private readonly record struct Flags(int ReadOnly, int WriteOnly, int ReadWrite, int Create, int Exclusive, int Append, int NonBlock,
        int NoFollow, int CloseOnExec)
    {
        public static Flags Current { get; } = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm
            ? new Flags(0, 1, 2, 0x40, 0x80, 0x400, 0x800, 0x8000, 0x80000)
            : new Flags(0, 1, 2, 0x40, 0x80, 0x400, 0x800, 0x20000, 0x80000);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
