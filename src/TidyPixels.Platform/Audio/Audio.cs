namespace TidyPixels.Platform;

/// <summary>A sound the audio device can play, loaded from the content folder.</summary>
public sealed class AudioClip
{
    /// <summary>Seconds each value of <see cref="Envelope"/> covers.</summary>
    public const float EnvelopeStep = 0.01f;

    private readonly float[] _envelope;

    /// <summary>A clip whose levels are unknown: taken as full scale from start to end.</summary>
    public AudioClip(string name, float seconds)
        : this(name, seconds, Flat(seconds))
    {
    }

    /// <summary>A clip with its measured levels.</summary>
    /// <param name="name">The clip's file name without extension; its sound is the name without a trailing number.</param>
    /// <param name="seconds">The clip's length.</param>
    /// <param name="envelope">The loudest sample (0..1 of full scale) in each <see cref="EnvelopeStep"/> of the clip.</param>
    public AudioClip(string name, float seconds, float[] envelope)
    {
        Name = name;
        Seconds = seconds;
        _envelope = envelope;
        foreach (float e in envelope)
            Peak = Math.Max(Peak, e);
        Sound = name.TrimEnd("0123456789".ToCharArray());
    }

    public string Name { get; }

    /// <summary>
    /// The sound this clip is a take of: its name without a number at the end, so plop1, plop2 and plop3
    /// are one sound when voices are counted.
    /// </summary>
    public string Sound { get; }

    public float Seconds { get; }

    /// <summary>The loudest sample (0..1 of full scale) in each <see cref="EnvelopeStep"/> of the clip.</summary>
    public ReadOnlySpan<float> Envelope => _envelope;

    /// <summary>The loudest sample, 0..1 of full scale.</summary>
    public float Peak { get; }

    /// <summary>What the audio device keeps for this clip (a loaded sound), or null when silent.</summary>
    public object? DeviceData { get; set; }

    private static float[] Flat(float seconds)
    {
        var e = new float[Math.Max(1, (int)Math.Ceiling(seconds / EnvelopeStep))];
        Array.Fill(e, 1f);
        return e;
    }
}

/// <summary>
/// The sound output. One-shots overlap: a new one never cuts an earlier one off; each goes through the
/// device's <see cref="Mixer"/>, which drops or turns down what would stack up or clip. One music track at
/// a time loops underneath, at its own volume. The device outlives scenes: what it loaded stays loaded,
/// and the music goes on while one scene gives way to the next.
/// </summary>
public interface IAudioDevice
{
    /// <summary>
    /// Loads a clip by resource path (content/&lt;path&gt;.wav); a missing or broken file is a <see cref="ContentException"/>.
    /// A path loaded before gives the same clip again, so every level's scene shares one copy.
    /// </summary>
    AudioClip Load(string path);

    /// <summary>
    /// Loads a music track (content/&lt;path&gt;.wav), streamed rather than held whole; errors as <see cref="Load"/>,
    /// and a path loaded before gives the same track, so a new scene asking for it finds it playing.
    /// </summary>
    AudioClip LoadMusic(string path);

    /// <summary>Plays the clip once at <paramref name="volume"/> (0..1), as far as the mixer lets it.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Loops <paramref name="track"/> from its start; the track already playing just goes on.</summary>
    void PlayMusic(AudioClip track);

    void StopMusic();

    /// <summary>The track playing, or null.</summary>
    AudioClip? Music { get; }

    /// <summary>0..1; a change is heard at once.</summary>
    float MusicVolume { get; set; }

    /// <summary>Holds the music where it is (the game in the background), to go on from there when cleared.</summary>
    bool MusicPaused { get; set; }

    /// <summary>What decides how one-shots sound; tests read its decisions.</summary>
    AudioMixer Mixer { get; }

    /// <summary>Time passes: called once a frame with the frame's seconds (a streamed track is fed here too).</summary>
    void Advance(float seconds);
}

/// <summary>
/// No sound at all; mixes as a device would and, for tests, remembers what it was asked to play and what
/// the mixer let through.
/// </summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly List<string> _played = new();
    private readonly Dictionary<string, AudioClip> _loaded = new();
    private readonly bool _remember;
    private readonly string? _contentDirectory;
    private float _musicVolume = 1f;

    /// <param name="remember">Keep the name of every clip played and every mixer decision (tests); a long run only counts them.</param>
    /// <param name="contentDirectory">Where to read clips' lengths and levels from; without one every clip is a quarter-second at full scale.</param>
    public SilentAudio(bool remember = true, string? contentDirectory = null)
    {
        _remember = remember;
        _contentDirectory = contentDirectory;
        Mixer = new AudioMixer(remember);
    }

    /// <summary>The name of every clip asked for, whether the mixer let it sound or not.</summary>
    public IReadOnlyList<string> Played => _played;

    public int PlayCount { get; private set; }

    public AudioMixer Mixer { get; }

    public AudioClip? Music { get; private set; }

    /// <summary>The gain the track plays at now (0 when none plays).</summary>
    public float MusicGain { get; private set; }

    /// <summary>How many times a track started from its beginning (one going on does not count).</summary>
    public int MusicStarts { get; private set; }

    public bool MusicPaused { get; set; }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            MusicGain = Mixer.SetMusic(Music, _musicVolume);
        }
    }

    public AudioClip Load(string path)
    {
        if (!_loaded.TryGetValue(path, out var clip))
        {
            clip = _contentDirectory is null ? new AudioClip(path, 0.25f) : WaveLevels.Load(_contentDirectory, path);
            _loaded.Add(path, clip);
        }
        return clip;
    }

    public AudioClip LoadMusic(string path) => Load(path);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        PlayCount++;
        if (_remember)
            _played.Add(clip.Name);
        Mixer.Admit(clip, volume);
    }

    public void PlayMusic(AudioClip track)
    {
        if (track == Music)
            return;
        Music = track;
        MusicStarts++;
        MusicGain = Mixer.SetMusic(track, _musicVolume);
    }

    public void StopMusic()
    {
        Music = null;
        MusicGain = Mixer.SetMusic(null, _musicVolume);
    }

    public void Advance(float seconds) => Mixer.Advance(seconds);
}

/// <summary>Plays clips on the audio device, at its own volume.</summary>
public sealed class AudioSource : Component
{
    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;

    public void PlayOneShot(AudioClip clip) => Engine.Audio.PlayOneShot(clip, Volume);

    /// <summary>Plays the clip once at this source's volume times <paramref name="volumeScale"/> (0..1).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale) => Engine.Audio.PlayOneShot(clip, Volume * volumeScale);
}
