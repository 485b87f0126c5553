using System.Buffers.Binary;

namespace TidyPixels.SoundMaker.Tests;

public class SoundFilesTests
{
    /// <summary>-1 dBFS: the loudest any file may reach, so overlapping and resampling have room.</summary>
    private static readonly double Ceiling = Math.Pow(10, -1 / 20.0);

    private static readonly string Sounds = Path.Combine(FindRoot(), "content", "Sounds");

    /// <summary>Every clip and the longest it may be: a sound that answers a press or a moment, no more.</summary>
    public static TheoryData<string, double> Clips => new()
    {
        { "plop1", 0.3 }, { "plop2", 0.3 }, { "plop3", 0.3 },
        { "click", 0.12 },
        { "autopick", 0.6 },
        { "colourdone", 1.0 },
        { "praise", 1.6 },
        { "reveal", 3.5 },
        { "coins", 1.0 },
        { "start", 1.0 },
    };

    [Theory, MemberData(nameof(Clips))]
    public void Clip_is_short_below_the_ceiling_and_begins_and_ends_in_silence(string name, double maxSeconds)
    {
        var (s, rate) = Read(name);
        double seconds = s.Length / (double)rate;

        Assert.InRange(seconds, 0.05, maxSeconds);
        Assert.True(Peak(s) < Ceiling, $"{name}: peak {20 * Math.Log10(Peak(s)):0.00} dBFS");
        // A clip that starts or stops mid-wave clicks.
        Assert.Equal(0, s[0], 3);
        Assert.Equal(0, s[^1], 3);
        Assert.InRange(s.Average(), -0.002, 0.002);
    }

    [Fact]
    public void Music_is_a_minute_long_below_the_ceiling_and_its_end_runs_into_its_start()
    {
        var (s, rate) = Read("music");

        Assert.True(s.Length / (double)rate >= 60, $"music lasts {s.Length / (double)rate:0.0} s");
        Assert.True(Peak(s) < Ceiling, $"music: peak {20 * Math.Log10(Peak(s)):0.00} dBFS");
        Assert.InRange(s.Average(), -0.002, 0.002);
        Assert.Null(SeamProblem(s));
    }

    [Fact]
    public void Seam_check_catches_a_wave_cut_mid_cycle()
    {
        // 441.5 Hz does not fit a whole number of cycles into one second: the loop jumps where it wraps.
        double[] cut = Enumerable.Range(0, 22050).Select(i => 0.5 * Math.Sin(2 * Math.PI * 441.5 * i / 22050)).ToArray();
        double[] whole = Enumerable.Range(0, 22050).Select(i => 0.5 * Math.Sin(2 * Math.PI * 441 * i / 22050)).ToArray();

        Assert.NotNull(SeamProblem(cut));
        Assert.Null(SeamProblem(whole));
    }

    [Fact]
    public void Maker_writes_exactly_the_committed_files()
    {
        var made = Program.Everything().ToList();

        Assert.Equal(
            Directory.GetFiles(Sounds, "*.wav").Select(Path.GetFileNameWithoutExtension).Order(),
            made.Select(m => m.Name).Order());
        foreach (var (name, samples, rate) in made)
        {
            // Equal bytes, not a tolerance: a fresh clone regenerates the same files.
            Assert.True(Wav.Encode(samples, rate).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Sounds, name + ".wav"))),
                $"{name}.wav differs from what the maker writes: run `dotnet run --project tools/SoundMaker`");
        }
    }

    /// <summary>
    /// Null if going from the last sample to the first is an ordinary step of the signal: neither the jump nor
    /// the bend there (second difference) is larger than 99.9 % of those inside the loop.
    /// </summary>
    private static string? SeamProblem(double[] s)
    {
        int n = s.Length;
        var steps = new double[n - 1];
        var bends = new double[n - 2];
        for (int i = 0; i + 1 < n; i++)
            steps[i] = Math.Abs(s[i + 1] - s[i]);
        for (int i = 0; i + 2 < n; i++)
            bends[i] = Math.Abs(s[i + 2] - 2 * s[i + 1] + s[i]);
        Array.Sort(steps);
        Array.Sort(bends);
        // One 16-bit step of slack for rounding.
        double stepLimit = steps[(int)(0.999 * steps.Length)] + 1 / 32768.0;
        double bendLimit = bends[(int)(0.999 * bends.Length)] + 1 / 32768.0;
        double step = Math.Abs(s[0] - s[n - 1]);
        double bend = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        if (step > stepLimit)
            return $"the seam jumps {step:0.0000} (inside the loop at most {stepLimit:0.0000})";
        if (bend > bendLimit)
            return $"the seam bends {bend:0.0000} (inside the loop at most {bendLimit:0.0000})";
        return null;
    }

    private static double Peak(double[] s) => s.Max(Math.Abs);

    /// <summary>A 16-bit PCM mono WAV as samples in -1..1, checking the header the maker writes.</summary>
    private static (double[] Samples, int Rate) Read(string name)
    {
        byte[] f = File.ReadAllBytes(Path.Combine(Sounds, name + ".wav"));
        Assert.True(f.AsSpan(0, 4).SequenceEqual("RIFF"u8) && f.AsSpan(8, 8).SequenceEqual("WAVEfmt "u8), $"{name}: not a WAV file");
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(34)));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(24));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(40));
        Assert.Equal(f.Length - 44, bytes);
        var s = new double[bytes / 2];
        for (int i = 0; i < s.Length; i++)
            s[i] = BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(44 + 2 * i)) / 32768.0;
        return (s, rate);
    }

    private static string FindRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "TidyPixels.slnx")))
                return dir;
        }
        throw new DirectoryNotFoundException("the repository (TidyPixels.slnx) is not above " + AppContext.BaseDirectory);
    }
}
