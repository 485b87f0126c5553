/*
 * Renders the plops, the cues and the music in turn and writes each as a WAV file below a root
 * directory. Main settles the root first, from --root or through FindRoot, then pulls clips from
 * Everything, an iterator, so each clip is rendered only when its turn to be written comes. The
 * exit code is 0 on success, 1 on an IOException and 2 when there is no root.
 */
namespace TidyPixels.SoundMaker;

/// <summary>Writes every sound of the game into content/Sounds: the same bytes on every run.</summary>
internal static class Program
{
    /// <summary>Three takes, each a little different in pitch and length so repeated suctions do not drone.</summary>
    private static readonly Plop[] Plops =
    [
        new(Seconds: 0.22, StartHz: 2400, EndHz: 260, SweepSeconds: 0.045, Resonance: 5.0, Seed: 1),
        new(Seconds: 0.28, StartHz: 1800, EndHz: 200, SweepSeconds: 0.060, Resonance: 6.0, Seed: 2),
        new(Seconds: 0.18, StartHz: 3000, EndHz: 340, SweepSeconds: 0.035, Resonance: 4.5, Seed: 3),
    ];

    private static int Main(string[] args)
    {
        // A lone --root or any other argument gives null, as does a failed search, so both end in
        // the usage message.
        string? root = args.Length == 2 && args[0] == "--root" ? args[1] : args.Length == 0 ? FindRoot() : null;
        if (root is null)
        {
            Console.Error.WriteLine("SoundMaker: usage: SoundMaker [--root DIR] (run inside the repository)");
            return 2;
        }

        try
        {
            // An IOException midway leaves the clips already written on disk.
            foreach (var (name, samples, rate) in Everything())
            {
                string path = Path.Combine(root, "content", "Sounds", name + ".wav");
                Wav.Write(path, samples, rate);
                // A peak of 1.0 prints as 0.0 dBFS, and 0.5 as -6.0.
                double peakDb = 20 * Math.Log10(Synth.Peak(samples));
                Console.WriteLine($"{Path.GetRelativePath(root, path)}: {samples.Length / (double)rate:0.000} s, peak {peakDb:0.0} dBFS");
            }
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"SoundMaker: {e.Message}");
            return 1;
        }

        return 0;
    }

    /// <summary>Every file the maker writes: its name in content/Sounds, its samples and their rate.</summary>
    public static IEnumerable<(string Name, double[] Samples, int Rate)> Everything()
    {
        for (int i = 0; i < Plops.Length; i++)
            yield return ($"plop{i + 1}", Plops[i].Render(), Plop.SampleRate);
        foreach (var cue in Cues.All)
            yield return (cue.Name, cue.Render(), Cues.SampleRate);
        yield return ("music", Music.Render(), Music.SampleRate);
    }

    private static string? FindRoot()
    {
        // GetDirectoryName returns null for a filesystem root, which ends the climb.
        for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "TidyPixels.slnx")))
            {
                return dir;
            }
        }

        return null;
    }
}
