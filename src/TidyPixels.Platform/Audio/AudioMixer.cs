namespace TidyPixels.Platform;

/// <summary>What the mixer did with a one-shot it was asked to play.</summary>
public enum MixOutcome
{
    /// <summary>Sounds at the volume asked for.</summary>
    Played,

    /// <summary>Sounds, turned down so the mix stays below the ceiling.</summary>
    Limited,

    /// <summary>Not played: volume zero.</summary>
    Muted,

    /// <summary>Not played: as many voices of this sound as allowed are sounding already.</summary>
    VoiceLimit,

    /// <summary>Not played: the same sound started a moment ago, and a copy on top would only be louder.</summary>
    TooSoon,

    /// <summary>Not played: so little room is left under the ceiling that it would be a whisper.</summary>
    NoRoom,
}

/// <summary>One request to the mixer: the clip, when (mixer seconds), the volume asked for and the gain it got.</summary>
public readonly record struct MixDecision(string Clip, double Time, float Volume, float Gain, MixOutcome Outcome)
{
    public bool Sounds => Outcome is MixOutcome.Played or MixOutcome.Limited;
}

/// <summary>
/// Decides how each one-shot sounds so that overlapping sounds never clip and a burst of one sound never
/// stacks into noise. Every audio device plays what this lets through, at the gain it gives.
/// <list type="bullet">
/// <item>At most <see cref="VoicesPerSound"/> voices of one sound: the takes of a sound (plop1, plop2, plop3)
/// count as one. A new voice over the limit is dropped, never one that is sounding (cutting it would click).</item>
/// <item>A sound does not start again within <see cref="MinSpacing"/> of its last start: a fast sweep
/// becomes an even run of plops instead of a few at once and then a gap.</item>
/// <item>The gain rule: the level of each sounding voice is bounded by its clip's envelope (loudest sample
/// per <see cref="AudioClip.EnvelopeStep"/>), so the mix can never exceed the sum of those bounds plus the
/// music's. A new voice gets the volume asked for, or less, so that sum stays at or below
/// <see cref="Ceiling"/> for as long as it sounds; if that would cost it more than 12 dB it is dropped.</item>
/// <item>Music at full volume peaks at <see cref="MusicShare"/> of full scale, leaving the rest to the sounds.</item>
/// </list>
/// Time is the mixer's own: the device moves it on with <see cref="Advance"/> each frame.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>-1 dBFS: the loudest the mix may get.</summary>
    public const float Ceiling = 0.891f;

    public const int VoicesPerSound = 3;

    /// <summary>At most this many one-shots at once, all sounds together.</summary>
    public const int MaxVoices = 12;

    public const double MinSpacing = 0.06;

    /// <summary>The share of full scale the music's loudest sample reaches at music volume 1.</summary>
    public const float MusicShare = 0.35f;

    private const float MinGainShare = 0.25f;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly List<MixDecision>? _decisions;

    /// <param name="remember">Keep every decision in <see cref="Decisions"/> (tests); otherwise only count.</param>
    public AudioMixer(bool remember = false) => _decisions = remember ? new List<MixDecision>() : null;

    /// <summary>Seconds the mixer has run.</summary>
    public double Time { get; private set; }

    /// <summary>Every decision, in order, when remembering; empty otherwise.</summary>
    public IReadOnlyList<MixDecision> Decisions => (IReadOnlyList<MixDecision>?)_decisions ?? Array.Empty<MixDecision>();

    public int Requests { get; private set; }

    public int Dropped { get; private set; }

    /// <summary>The music's peak level in the mix (0 when none plays), set by the device.</summary>
    public float MusicLevel { get; private set; }

    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time moves on by zero or more seconds");
        Time += seconds;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip is { } c && Time >= _voices[i].Start + c.Seconds)
                _voices[i] = default;
        }
    }

    /// <summary>
    /// Notes the music now playing (null: none) at <paramref name="volume"/> and returns the gain to play it at,
    /// so that volume 1 peaks at <see cref="MusicShare"/>; a track quieter than that is not boosted.
    /// </summary>
    public float SetMusic(AudioClip? track, float volume)
    {
        float gain = track is null ? 0f : Math.Clamp(volume, 0f, 1f) * MusicShare / Math.Max(track.Peak, MusicShare);
        MusicLevel = track is null ? 0f : gain * track.Peak;
        return gain;
    }

    /// <summary>How many voices of the clip's sound are sounding now.</summary>
    public int Sounding(AudioClip clip)
    {
        int n = 0;
        foreach (var v in _voices)
        {
            if (v.Clip is not null && v.Clip.Sound == clip.Sound)
                n++;
        }
        return n;
    }

    /// <summary>Decides whether and how loud the one-shot sounds, and counts it as sounding if it does.</summary>
    public MixDecision Admit(AudioClip clip, float volume)
    {
        Requests++;
        volume = Math.Clamp(volume, 0f, 1f);
        var outcome = MixOutcome.Played;
        float gain = volume;
        int free = -1, same = 0;
        double last = double.NegativeInfinity;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (v.Clip is null)
            {
                if (free < 0)
                    free = i;
            }
            else if (v.Clip.Sound == clip.Sound)
            {
                same++;
                last = Math.Max(last, v.Start);
            }
        }

        if (volume <= 0f)
            outcome = MixOutcome.Muted;
        else if (same >= VoicesPerSound || free < 0)
            outcome = MixOutcome.VoiceLimit;
        else if (Time - last < MinSpacing)
            outcome = MixOutcome.TooSoon;
        else
        {
            gain = Math.Min(volume, RoomFor(clip));
            if (gain < volume * MinGainShare)
                outcome = MixOutcome.NoRoom;
            else if (gain < volume)
                outcome = MixOutcome.Limited;
        }

        if (outcome is MixOutcome.Played or MixOutcome.Limited)
            _voices[free] = new Voice(clip, Time, gain);
        else
        {
            gain = 0f;
            Dropped++;
        }

        var decision = new MixDecision(clip.Name, Time, volume, gain, outcome);
        _decisions?.Add(decision);
        return decision;
    }

    /// <summary>The largest gain at which the clip, starting now, keeps the mix under the ceiling to its end.</summary>
    private float RoomFor(AudioClip clip)
    {
        float room = float.MaxValue;
        var env = clip.Envelope;
        for (int j = 0; j < env.Length; j++)
        {
            if (env[j] <= 0f)
                continue;
            float left = Ceiling - MusicLevel - LevelAt(Time + j * AudioClip.EnvelopeStep);
            room = Math.Min(room, Math.Max(0f, left) / env[j]);
        }
        return room;
    }

    /// <summary>
    /// A bound on the sounding voices' level over the step starting at <paramref name="time"/>: each voice's
    /// step there overlaps two of its envelope's, so the larger of the two counts.
    /// </summary>
    private float LevelAt(double time)
    {
        float sum = 0;
        foreach (var v in _voices)
        {
            if (v.Clip is null)
                continue;
            double into = time - v.Start;
            if (into < -AudioClip.EnvelopeStep || into >= v.Clip.Seconds)
                continue;
            var env = v.Clip.Envelope;
            int b = (int)Math.Floor(into / AudioClip.EnvelopeStep);
            float a = b >= 0 && b < env.Length ? env[b] : 0f;
            float c = b + 1 >= 0 && b + 1 < env.Length ? env[b + 1] : 0f;
            sum += v.Gain * Math.Max(a, c);
        }
        return sum;
    }

    private readonly record struct Voice(AudioClip? Clip, double Start, float Gain);
}
