using static TidyPixels.SoundMaker.Synth;

namespace TidyPixels.SoundMaker;

/// <summary>
/// The short sounds that answer the player, each a soft pluck or bell in C major over a breath of the plop's
/// filtered noise. The UI sounds are quieter than the rewards, so a burst of presses never shouts.
/// </summary>
internal static class Cues
{
    public const int SampleRate = 44100;

    /// <summary>A round plucked tone: the fundamental and three quieter harmonics.</summary>
    private static readonly double[] Soft = [1, 0.35, 0.12, 0.04];

    /// <summary>A small bell: the third partial stretched off the harmonic row gives the shimmer.</summary>
    private static readonly double[] Bell = [1, 0.25, 0.18, 0.05];

    /// <summary>Every cue by file name (content/Sounds/&lt;name&gt;.wav), with what it is for and how it is made.</summary>
    public static readonly (string Name, string What, Func<double[]> Render)[] All =
    [
        ("click", "a button press", Click),
        ("autopick", "the palette picks a colour on its own", AutoPick),
        ("colourdone", "a colour is used up", ColourDone),
        ("praise", "a quarter is cleared", Praise),
        ("reveal", "the finished picture is revealed", Reveal),
        ("coins", "the reward is paid", Coins),
        ("start", "a gallery replay or a dropped picture starts", Start),
    ];

    /// <summary>A short wooden tock: a tiny falling breath and a quick A5.</summary>
    private static double[] Click()
    {
        var s = new double[(int)(0.12 * SampleRate)];
        Breath(s, SampleRate, 0, 5000, 900, 0.008, 2.0, 0.5, 0.001, 0.010, seed: 11);
        Pluck(s, SampleRate, 0, Hz(81), 1.0, 0.018, Soft, attack: 0.002);
        return Finish(s, -7);
    }

    /// <summary>A little "fwip" and two rising notes (G5, C6): the game chose for you.</summary>
    private static double[] AutoPick()
    {
        var s = new double[(int)(0.6 * SampleRate)];
        Breath(s, SampleRate, 0, 3500, 600, 0.020, 4.0, 0.6, 0.004, 0.025, seed: 12);
        Pluck(s, SampleRate, 0.02, Hz(79), 0.7, 0.07, Soft);
        Pluck(s, SampleRate, 0.09, Hz(84), 0.8, 0.09, Soft);
        return Finish(s, -5);
    }

    /// <summary>Two soft bells a fourth apart (E5, A5): one colour done.</summary>
    private static double[] ColourDone()
    {
        var s = new double[(int)(1.2 * SampleRate)];
        Pluck(s, SampleRate, 0, Hz(76), 0.8, 0.12, Bell, stretch: 1.003);
        Pluck(s, SampleRate, 0.11, Hz(81), 1.0, 0.16, Bell, stretch: 1.003);
        return Finish(s, -4);
    }

    /// <summary>A quick rising arpeggio C5 E5 G5 C6 with a bright last note: well done.</summary>
    private static double[] Praise()
    {
        var s = new double[(int)(2.0 * SampleRate)];
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            Pluck(s, SampleRate, i * 0.075, Hz(notes[i]), 0.6 + 0.15 * i, i == 3 ? 0.28 : 0.16, Soft);
        Pluck(s, SampleRate, 0.225, Hz(91), 0.15, 0.2, Bell, stretch: 1.004);
        Breath(s, SampleRate, 0.2, 7000, 4000, 0.2, 1.2, 0.08, 0.05, 0.12, seed: 14);
        return Finish(s, -3);
    }

    /// <summary>A whoosh rising like the plop played backwards, opening into a soft C major chord.</summary>
    private static double[] Reveal()
    {
        var s = new double[(int)(3.5 * SampleRate)];
        Breath(s, SampleRate, 0, 250, 3000, 0.35, 3.0, 0.55, 0.45, 0.15, seed: 15);
        int[] chord = [60, 64, 67, 72, 76];
        for (int i = 0; i < chord.Length; i++)
        {
            // Each tone twice, a few cents apart: a slow beating that makes the chord bloom.
            Pluck(s, SampleRate, 0.42 + 0.03 * i, Hz(chord[i] - 0.04), 0.32, 0.55, Soft, attack: 0.03);
            Pluck(s, SampleRate, 0.42 + 0.03 * i, Hz(chord[i] + 0.04), 0.32, 0.55, Soft, attack: 0.03);
        }
        Pluck(s, SampleRate, 0.6, Hz(88), 0.12, 0.5, Bell, stretch: 1.004);
        return Finish(s, -3);
    }

    /// <summary>A cascade of five small metal tings, rising (E6 G6 A6 C7 E7), each with a tiny bell partial.</summary>
    private static double[] Coins()
    {
        var s = new double[(int)(1.6 * SampleRate)];
        int[] notes = [88, 91, 93, 96, 100];
        double[] times = [0, 0.065, 0.13, 0.19, 0.27];
        double[] ting = [1, 0, 0.25];
        for (int i = 0; i < notes.Length; i++)
        {
            Pluck(s, SampleRate, times[i], Hz(notes[i]), 0.55, 0.09, ting, attack: 0.0015, stretch: 1.36);
            Breath(s, SampleRate, times[i], 9000, 5000, 0.01, 1.5, 0.06, 0.001, 0.006, seed: 16 + (uint)i);
        }
        Pluck(s, SampleRate, 0, Hz(72), 0.35, 0.12, Soft);
        return Finish(s, -3);
    }

    /// <summary>A short rising whoosh and two plucks (C5, G5): here we go.</summary>
    private static double[] Start()
    {
        var s = new double[(int)(1.2 * SampleRate)];
        Breath(s, SampleRate, 0, 300, 2600, 0.12, 4.0, 0.6, 0.2, 0.05, seed: 21);
        Pluck(s, SampleRate, 0.18, Hz(72), 0.7, 0.1, Soft);
        Pluck(s, SampleRate, 0.25, Hz(79), 0.9, 0.14, Soft);
        return Finish(s, -4);
    }

    private static double[] Finish(double[] s, double peakDb)
    {
        Normalise(s, peakDb);
        return Trim(s, SampleRate);
    }
}
