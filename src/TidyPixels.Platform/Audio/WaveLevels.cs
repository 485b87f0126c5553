using System.Buffers.Binary;

namespace TidyPixels.Platform;

/// <summary>
/// Reads a WAV clip's file and measures it for the mixer: its length and the loudest sample in each
/// <see cref="AudioClip.EnvelopeStep"/>. Reads 8-, 16-, 24- and 32-bit PCM and 32-bit float; for any other
/// encoding the clip counts as full scale throughout.
/// </summary>
public static class WaveLevels
{
    /// <summary>The bytes of a sound file; a missing or unreadable file is a <see cref="ContentException"/> naming it.</summary>
    public static byte[] ReadFile(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(file, "missing file");
        }
        catch (IOException e)
        {
            throw new ContentException(file, "cannot be read (" + e.Message + ")");
        }
        catch (UnauthorizedAccessException)
        {
            throw new ContentException(file, "cannot be read (permission denied)");
        }
    }

    /// <summary>Reads and measures content/&lt;path&gt;.wav; a file that is not a WAV is a <see cref="ContentException"/>.</summary>
    public static AudioClip Load(string contentDirectory, string path)
    {
        var file = Path.Combine(contentDirectory, path + ".wav");
        return Measure(path, ReadFile(file), fallbackSeconds: -1) ?? throw new ContentException(file, "not a readable WAV file");
    }

    /// <summary>
    /// The clip measured from the file's samples; null if the bytes are not a WAV. An encoding this cannot
    /// read gives a clip of <paramref name="fallbackSeconds"/> at full scale (null if that is negative).
    /// </summary>
    public static AudioClip? Measure(string name, ReadOnlySpan<byte> wav, float fallbackSeconds)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= wav.Length;)
        {
            var id = wav.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(at + 4)..]);
            if (size < 0)
                return null;
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= wav.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 14)..]);
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(wav[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8) && channels > 0 && rate > 0)
            {
                var data = wav.Slice(body, Math.Min(size, wav.Length - body));
                return Levels(name, data, format, channels, rate, bits) ?? Fallback(name, fallbackSeconds);
            }
            at = body + size + (size & 1);
        }
        return null;
    }

    private static AudioClip? Levels(string name, ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool real = format == 3 && bits == 32;
        if (!pcm && !real)
            return null;
        int bytes = bits / 8;
        int frames = data.Length / (bytes * channels);
        int perStep = Math.Max(1, (int)(rate * AudioClip.EnvelopeStep));
        var envelope = new float[Math.Max(1, (frames + perStep - 1) / perStep)];
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                var s = data[((f * channels + c) * bytes)..];
                float v = real ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) / 2147483648f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
                ref float e = ref envelope[f / perStep];
                e = Math.Max(e, Math.Min(1f, Math.Abs(v)));
            }
        }
        return new AudioClip(name, (float)frames / rate, envelope);
    }

    private static AudioClip? Fallback(string name, float seconds) => seconds < 0 ? null : new AudioClip(name, seconds);
}
