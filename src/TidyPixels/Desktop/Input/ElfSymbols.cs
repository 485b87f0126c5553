using System.Buffers.Binary;
using System.Text;

namespace TidyPixels.Desktop;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF file's full symbol table,
/// which also names the functions a shared library keeps to itself (not only those it exports).
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>
    /// The value (the address relative to where the library is loaded) of each of <paramref name="names"/>
    /// found in the file; a name it lacks, a file that is no such ELF file or that cannot be read is left out.
    /// </summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        try
        {
            ReadInto(File.ReadAllBytes(path), names, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            found.Clear();
        }
        return found;
    }

    private static void ReadInto(byte[] file, IReadOnlySet<string> names, Dictionary<string, ulong> found)
    {
        var b = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian.
        if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1)
            return;
        long sections = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var header = b.Slice(checked((int)(sections + (long)i * entrySize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            int symbolSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
            var strings = b.Slice(checked((int)(sections + (long)link * entrySize)), 64);
            var text = b[checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]))..];
            if (symbolSize < 24)
                continue;
            for (int s = offset; s + symbolSize <= offset + size; s += symbolSize)
            {
                var name = text[(int)BinaryPrimitives.ReadUInt32LittleEndian(b[s..])..];
                int end = name.IndexOf((byte)0);
                if (end <= 0)
                    continue;
                string n = Encoding.ASCII.GetString(name[..end]);
                if (names.Contains(n))
                    found[n] = BinaryPrimitives.ReadUInt64LittleEndian(b[(s + 8)..]);
            }
        }
    }
}
