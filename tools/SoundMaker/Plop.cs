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
        uint state = Seed == 0 ? 0x9e3779b9u : Seed;
        double ic1 = 0, ic2 = 0, hpIn = 0, hpOut = 0;
        double hp = Math.Exp(-2 * Math.PI * 40.0 / SampleRate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;

            // xorshift32: small, fast and the same on every machine.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double noise = state / (double)uint.MaxValue * 2 - 1;

            // Topology-preserving state-variable filter: stays stable while the cutoff moves every sample.
            double fc = EndHz + (StartHz - EndHz) * Math.Exp(-t / SweepSeconds);
            double g = Math.Tan(Math.PI * fc / SampleRate);
            double k = 1 / Resonance;
            double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
            double v3 = noise - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;

            // One-pole high-pass at 40 Hz keeps the low end free of offset.
            double y = v2 - hpIn + hp * hpOut;
            hpIn = v2;
            hpOut = y;

            s[i] = y * Envelope(t);
        }

        double peak = 0;
        foreach (double v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        double gain = peak > 0 ? Math.Pow(10, peakDb / 20) / peak : 0;
        for (int i = 0; i < n; i++)
        {
            s[i] *= gain;
        }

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
