using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TidyPixels.Platform;

/// <summary>How much room is left on the disk that holds a folder; a seam so tests can fake a full disk.</summary>
public interface IDiskSpace
{
    /// <summary>Bytes free for this user on the file system of <paramref name="folder"/>, or null when it can't be told.</summary>
    long? FreeBytes(string folder);
}

/// <summary>The file system's own figure.</summary>
public sealed class SystemDiskSpace : IDiskSpace
{
    public static readonly SystemDiskSpace Instance = new();

    public long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}

/// <summary>
/// A file of whole lines that only grows at its end (game.log, analytics.jsonl). Every line goes out in
/// one append, so another writer's lines and a kill mid-write never leave a torn line behind. When the
/// file would pass <see cref="MaxBytes"/> it is renamed to "&lt;name&gt;.1" in one step (replacing the
/// previous copy) and a fresh file is started. Writing stops for good at the first failure and whenever
/// less than <see cref="FreeMargin"/> is left on the disk, so these files never take the room the save needs.
/// </summary>
public sealed class LineFile : IDisposable
{
    /// <summary>A file is rotated before it grows past this size.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>Writing stops when less than this is free on the disk: the save needs far less than this.</summary>
    public const long FreeMargin = 1 << 20;

    // The disk is asked again after this many bytes, so the margin shrinks by at most this much between two looks.
    private const long SpaceCheckBytes = 4096;


    private readonly IDiskSpace _space;
    private readonly string _folder;
    private SafeFileHandle? _handle;
    private FileStream? _stream;
    private long _length;
    private byte[] _buffer = new byte[256];
    private long _sinceSpaceCheck = SpaceCheckBytes;

    public LineFile(string path, IDiskSpace? space = null, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        _folder = System.IO.Path.GetDirectoryName(Path)!;
        _space = space ?? SystemDiskSpace.Instance;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    /// <summary>Why writing stopped, or null while it goes on.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Appends <paramref name="line"/> and a line break. Returns null, or, once, the reason writing has just
    /// stopped, so the caller reports it a single time; after that lines are dropped quietly. Never throws.
    /// </summary>
    public string? Append(ReadOnlySpan<byte> line)
    {
        if (Problem is not null)
            return null;
        try
        {
            long size = line.Length + 1;
            _sinceSpaceCheck += size;
            if (_sinceSpaceCheck >= SpaceCheckBytes)
            {
                _sinceSpaceCheck = 0;
                if (_space.FreeBytes(_folder) is long free && free < FreeMargin)
                    return Stop(string.Create(CultureInfo.InvariantCulture, $"less than {FreeMargin >> 20} MiB free on the disk, kept for the save"));
            }
            if (_handle is null)
                Open();
            if (_length > 0 && _length + size > MaxBytes)
            {
                Close();
                File.Move(Path, RotatedPath, overwrite: true);
                Open();
            }
            if (_buffer.Length < size)
                _buffer = new byte[Math.Max(size, _buffer.Length * 2)];
            line.CopyTo(_buffer);
            _buffer[line.Length] = (byte)'\n';
            WriteWhole(_buffer.AsSpan(0, (int)size));
            _length += size;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Stop(e.Message);
        }
    }

    /// <summary>Appends a line of text as UTF-8; see <see cref="Append(ReadOnlySpan{byte})"/>.</summary>
    public string? Append(string line) => Append(Encoding.UTF8.GetBytes(line));

    public void Dispose() => Close();

    private string Stop(string problem)
    {
        Problem = problem;
        Close();
        return problem;
    }

    private void Open()
    {
        if (OperatingSystem.IsLinux())
        {
            // A real append: the kernel puts every write at the end, whoever else writes the file.
            _handle = DataFile.Open(Path, DataFileUse.Append);
        }
        else
        {
            // Windows opens FileMode.Append as an append-only handle; other systems get the file's end.
            _stream = DataFile.OpenStream(Path, DataFileUse.Append);
            _handle = _stream.SafeFileHandle;
        }
        _length = RandomAccess.GetLength(_handle);
    }

    private void WriteWhole(ReadOnlySpan<byte> bytes)
    {
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        int done = 0;
        while (done < bytes.Length)
        {
            nint n = write(_handle!, ref MemoryMarshal.GetReference(bytes[done..]), (nuint)(bytes.Length - done));
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == 4) // EINTR
                    continue;
                throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{Path}'");
            }
            done += (int)n;
        }
    }

    private void Close()
    {
        if (_stream is not null)
            _stream.Dispose();
        else
            _handle?.Dispose();
        _stream = null;
        _handle = null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(SafeFileHandle fd, ref byte buffer, nuint count);
}
