namespace TidyPixels.SoundMaker;

/// <summary>
/// The pieces every sound of the game is made of, so they sound like one family: soft plucked tones with
/// a few harmonics (higher ones fading first), breaths of filtered noise like the suction plop, raised-cosine
/// attacks and fades. Nothing here keeps state between clips, and every random draw comes from a fixed seed.
/// </summary>
internal static class Synth
{
    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>0 to 1 along half a cosine: an attack or fade without a corner.</summary>
    public static double Rise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>
    /// Adds one plucked tone: partial k at k × <paramref name="hz"/> (times <paramref name="stretch"/> above the
    /// first, for a bell), amplitude <paramref name="partials"/>[k-1], each decaying with time constant
    /// <paramref name="decay"/> / k^0.8, after a raised-cosine attack. Partials at or above 40 % of the sample
    /// rate or above 10 kHz are left out: nothing folds back and nothing hisses. The tone is added until it has
    /// fallen 70 dB.
    /// </summary>
    public static void Pluck(double[] buf, int rate, double start, double hz, double amp, double decay,
        ReadOnlySpan<double> partials, double attack = 0.004, double stretch = 1)
    {
        double length = attack + decay * 8;
        int i0 = (int)Math.Round(start * rate);
        int n = Math.Min(buf.Length - i0, (int)(length * rate));
        for (int k = 1; k <= partials.Length; k++)
        {
            double f = hz * (k == 1 ? 1 : k * stretch);
            if (f >= Math.Min(0.4 * rate, 10000) || partials[k - 1] == 0)
                continue;
            double tau = decay / Math.Pow(k, 0.8);
            double a = amp * partials[k - 1];
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / rate;
                double env = Rise(t / attack) * Math.Exp(-t / tau);
                buf[i0 + i] += a * env * Math.Sin(2 * Math.PI * f * t);
            }
        }
    }

    /// <summary>
    /// Adds a breath of noise through a resonant low-pass (and a second, plain one, so the highs stay soft) whose cutoff glides from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/> with time constant <paramref name="glide"/> (falling: the plop's "fwoop";
    /// rising: a whoosh), under a raised-cosine attack and an exponential decay. It lasts until the decay has
    /// fallen 60 dB, so it fades away rather than stopping.
    /// </summary>
    public static void Breath(double[] buf, int rate, double start, double fromHz, double toHz,
        double glide, double resonance, double amp, double attack, double decay, uint seed)
    {
        double seconds = attack + 7 * decay;
        int i0 = (int)Math.Round(start * rate);
        int n = Math.Min(buf.Length - i0, (int)(seconds * rate));
        var noise = new Noise(seed);
        var filter = new Svf();
        var soft = new Svf();
        var dc = new DcBlock(rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double fc = toHz + (fromHz - toHz) * Math.Exp(-t / glide);
            double y = dc.Process(soft.LowPass(filter.LowPass(noise.Next(), fc, resonance, rate), fc * 1.5, 0.7071, rate));
            double env = Rise(t / attack) * Math.Exp(-Math.Max(0, t - attack) / decay) * Rise((seconds - t) / 0.012);
            buf[i0 + i] += amp * env * y;
        }
    }

    /// <summary>Scales the samples so the loudest is at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalise(double[] s, double peakDb)
    {
        double peak = Peak(s);
        double gain = peak > 0 ? Math.Pow(10, peakDb / 20) / peak : 0;
        for (int i = 0; i < s.Length; i++)
            s[i] *= gain;
    }

    public static double Peak(ReadOnlySpan<double> s)
    {
        double peak = 0;
        foreach (double v in s)
            peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>
    /// Cuts the clip where it has faded for good (nothing after lies above <paramref name="floorDb"/> below the
    /// peak), keeps 10 ms more and fades that out to exact silence, so no clip is longer than it needs to be.
    /// </summary>
    public static double[] Trim(double[] s, int rate, double floorDb = 45)
    {
        double floor = Peak(s) * Math.Pow(10, -floorDb / 20);
        int last = s.Length - 1;
        while (last > 0 && Math.Abs(s[last]) < floor)
            last--;
        int fade = (int)(0.012 * rate);
        int n = Math.Min(s.Length, last + 1 + (int)(0.010 * rate));
        double[] cut = s[..n];
        for (int i = 0; i < fade && i < n; i++)
            cut[n - 1 - i] *= Rise((double)i / fade);
        return cut;
    }
}

/// <summary>xorshift32 white noise in -1..1: small, fast and the same on every machine.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9e3779b9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}

/// <summary>Topology-preserving state-variable filter: stays stable while the cutoff moves every sample.</summary>
internal struct Svf
{
    private double _ic1, _ic2;

    public double LowPass(double x, double fc, double resonance, int rate)
    {
        double g = Math.Tan(Math.PI * Math.Min(fc, 0.45 * rate) / rate);
        double k = 1 / resonance;
        double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return v2;
    }
}

/// <summary>One-pole high-pass at 40 Hz: keeps the low end free of offset.</summary>
internal struct DcBlock(int rate)
{
    private readonly double _pole = Math.Exp(-2 * Math.PI * 40.0 / rate);
    private double _in, _out;

    public double Process(double x)
    {
        double y = x - _in + _pole * _out;
        _in = x;
        _out = y;
        return y;
    }
}
