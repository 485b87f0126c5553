namespace TidyPixels.SoundMaker;

/// <summary>
/// One suction "fwoop": white noise through a resonant low-pass whose cutoff falls quickly, shaped by a short
/// attack and an exponential decay, faded to exact silence at both ends.
/// </summary>
/// <param name="Seconds">Length of the clip.</param>
/// <param name="StartHz">Cutoff at the start of the sweep.</param>
/// <param name="EndHz">Cutoff the sweep falls towards.</param>
/// <param name="SweepSeconds">Time constant of the fall.</param>
/// <param name="Resonance">Filter Q; higher whistles more.</param>
/// <param name="Seed">Noise seed, so that every run writes the same samples.</param>
internal sealed record Plop(double Seconds, double StartHz, double EndHz, double SweepSeconds, double Resonance, uint Seed)
{
    public const int SampleRate = 44100;

    private const double AttackSeconds = 0.006;
    private const double FadeSeconds = 0.012;

    /// <summary>The clip as samples in -1..1, peak normalised to <paramref name="peakDb"/> dBFS.</summary>
    public double[] Render(double peakDb = -3)
    {
        int n = (int)Math.Round(Seconds * SampleRate);
        double[] s = new double[n];
        var noise = new Noise(Seed);
        var filter = new Svf();
        var dc = new DcBlock(SampleRate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double fc = EndHz + (StartHz - EndHz) * Math.Exp(-t / SweepSeconds);
            double y = dc.Process(filter.LowPass(noise.Next(), fc, Resonance, SampleRate));
            s[i] = y * Envelope(t);
        }

        Synth.Normalise(s, peakDb);
        return s;
    }

    private double Envelope(double t)
    {
        double attack = t < AttackSeconds ? 0.5 - 0.5 * Math.Cos(Math.PI * t / AttackSeconds) : 1;
        double decay = Math.Exp(-(t - AttackSeconds) / (Seconds * 0.3));
        double left = Seconds - t;
        double fade = left < FadeSeconds ? 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(0, left) / FadeSeconds) : 1;
        return attack * Math.Min(1, decay) * fade;
    }
}
