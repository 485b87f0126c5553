using static TidyPixels.SoundMaker.Synth;

namespace TidyPixels.SoundMaker;

/// <summary>
/// The calm loop under play: 24 bars at 90 beats a minute (64 s), four chords of two bars each
/// (Cmaj7, Am7, Fmaj7, G6) played three times: a soft pad, a plucked bass on the half bars and a sparse
/// plucked melody in C major pentatonic with a quiet echo. Every note is an event added into the buffer;
/// whatever rings past the end is folded back onto the start, so the loop is one periodic signal and its
/// end runs into its start like any other pair of samples.
/// </summary>
internal static class Music
{
    public const int SampleRate = 22050;
    public const double Beat = 60.0 / 90;
    public const int Bars = 24;
    public const double Seconds = Bars * 4 * Beat;

    private static readonly double[] Pad = [1, 0.18, 0.06];
    private static readonly double[] Bass = [1, 0.4, 0.1];
    private static readonly double[] Pluck = [1, 0.3, 0.1, 0.03];

    /// <summary>Root (MIDI) and the pad's tones of each chord.</summary>
    private static readonly (int Root, int[] Tones)[] Chords =
    [
        (48, [64, 67, 71, 72]), // Cmaj7
        (45, [64, 67, 69, 72]), // Am7
        (41, [65, 69, 72, 76]), // Fmaj7
        (43, [62, 67, 71, 64]), // G6
    ];

    private static readonly int[] Pentatonic = [72, 74, 76, 79, 81, 84];

    public static double[] Render()
    {
        int n = (int)Math.Round(Seconds * SampleRate);
        // Room for the last notes' tails, folded back onto the start below.
        var s = new double[n + 8 * SampleRate];
        var random = new Noise(90);
        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, tones) = Chords[bar / 2 % Chords.Length];
            int pass = bar / 8;
            double t0 = bar * 4 * Beat;
            // Gentle dynamics: the middle pass a little fuller, each pair of bars swelling slightly.
            double level = (pass == 1 ? 1.0 : 0.85) * (bar % 2 == 0 ? 0.95 : 1.0);
            if (bar % 2 == 0)
            {
                foreach (int tone in tones)
                    PadTone(s, t0, 8 * Beat, Hz(tone), 0.13 * level);
            }

            Synth.Pluck(s, SampleRate, t0, Hz(root), 0.30 * level, 0.9, Bass, attack: 0.015);
            Synth.Pluck(s, SampleRate, t0 + 2 * Beat, Hz(root + (bar % 2 == 0 ? 7 : 12)), 0.22 * level, 0.7, Bass, attack: 0.015);

            // The melody: eighth notes, each sounding with a chance that grows in the middle pass.
            double chance = pass == 1 ? 0.45 : 0.28;
            for (int eighth = 0; eighth < 8; eighth++)
            {
                double roll = (random.Next() + 1) / 2;
                double pick = (random.Next() + 1) / 2;
                if (roll > chance || (eighth % 2 == 1 && roll > chance / 2))
                    continue;
                int note = Pentatonic[(int)(pick * Pentatonic.Length) % Pentatonic.Length];
                double t = t0 + eighth * Beat / 2;
                double amp = 0.16 * level * (eighth % 2 == 0 ? 1 : 0.75);
                Synth.Pluck(s, SampleRate, t, Hz(note), amp, 0.45, Pluck, attack: 0.006);
                // The echo, three eighths later and softer.
                Synth.Pluck(s, SampleRate, t + 1.5 * Beat, Hz(note), amp * 0.3, 0.45, Pluck, attack: 0.006);
            }
        }

        var loop = s[..n];
        for (int i = n; i < s.Length; i++)
            loop[(i - n) % n] += s[i];
        Normalise(loop, -3);
        return loop;
    }

    /// <summary>
    /// One sustained pad tone: two sines a few cents apart (a slow chorus) and two faint harmonics, rising
    /// over a second, held, then fading over two seconds after <paramref name="seconds"/>.
    /// </summary>
    private static void PadTone(double[] buf, double start, double seconds, double hz, double amp)
    {
        const double attack = 1.2, release = 2.0;
        int i0 = (int)Math.Round(start * SampleRate);
        int len = (int)((seconds + release) * SampleRate);
        double detune = Math.Pow(2, 4 / 1200.0);
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / SampleRate;
            double env = Rise(t / attack) * (t < seconds ? 1 : Rise(1 - (t - seconds) / release));
            double v = 0;
            for (int k = 1; k <= Pad.Length; k++)
            {
                v += Pad[k - 1] * (Math.Sin(2 * Math.PI * hz * k * t) + Math.Sin(2 * Math.PI * hz * detune * k * t + k));
            }
            buf[i0 + i] += amp * env * v;
        }
    }
}
