namespace TidyPixels.SoundMaker;

/// <summary>Writes content/Sounds/plop1.wav .. plop3.wav, the suction sounds; the same bytes on every run.</summary>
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
        string? root = args.Length == 2 && args[0] == "--root" ? args[1] : args.Length == 0 ? FindRoot() : null;
        if (root is null)
        {
            Console.Error.WriteLine("SoundMaker: usage: SoundMaker [--root DIR] (run inside the repository)");
            return 2;
        }

        try
        {
            for (int i = 0; i < Plops.Length; i++)
            {
                string path = Path.Combine(root, "content", "Sounds", $"plop{i + 1}.wav");
                double[] samples = Plops[i].Render();
                Wav.Write(path, samples, Plop.SampleRate);
                Console.WriteLine($"{Path.GetRelativePath(root, path)}: {samples.Length / (double)Plop.SampleRate:0.000} s");
            }
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"SoundMaker: {e.Message}");
            return 1;
        }

        return 0;
    }

    private static string? FindRoot()
    {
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
