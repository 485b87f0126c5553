/*
 * Builds a complete WAV file in memory from samples whose full scale is 1.0, then writes it in one
 * call, replacing a file already there.
 */
using System.Buffers.Binary;

namespace TidyPixels.SoundMaker;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
internal static class Wav
{
    public static void Write(string path, double[] samples, int sampleRate)
    {
        // GetFullPath gives even a bare file name a parent directory to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(samples, sampleRate));
    }

    /// <summary>The whole file: a 44-byte header, then each sample rounded to 16 bits and clamped.</summary>
    public static byte[] Encode(double[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        byte[] file = new byte[44 + dataBytes];
        Span<byte> h = file;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own tag and length field: 44 - 8 = 36 header bytes, plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        // Bytes per second: one channel of 2-byte samples.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast holds an overshoot at the limit: 1.2 scales to 39320 and is
            // stored as 32767.
            short v = (short)Math.Clamp(Math.Round(samples[i] * 32767), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(h[(44 + i * 2)..], v);
        }

        return file;
    }
}
