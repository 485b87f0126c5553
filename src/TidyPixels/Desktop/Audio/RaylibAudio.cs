using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// Sound through raylib. Clips are &lt;path&gt;.wav, found by the content lookup it is given. Each clip
/// keeps a few voices (the sound and aliases of it) so one-shots overlap instead of cutting each other off.
/// Each file is loaded once for the life of the device, however many scenes ask for it. Without an audio
/// device the game runs silently: clips are still checked when loaded, and playing them does nothing; one
/// line in the log says so, and neither the sound library nor raylib prints to the terminal about it.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    public const string NoDeviceMessage = "audio: no audio device could be opened; the game runs silently";

    /// <summary>How many copies of one clip can sound at the same time.</summary>
    public const int VoicesPerClip = 4;

    /// <summary>
    /// Frames in each of a music stream's two buffers: about 0.19 s at 44.1 kHz, so the stream keeps playing
    /// through a slow frame or a level being built, when nothing feeds it.
    /// </summary>
    public const int MusicBufferFrames = 8192;

    private readonly IResources _content;
    private readonly List<Voices> _loaded = new();
    private readonly List<Stream> _streams = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly Dictionary<string, AudioClip> _tracks = new();
    private float _musicVolume = 1f;
    private bool _musicPaused;
    private bool _disposed;

    public RaylibAudio(string contentDirectory, ILog log)
        : this(new FileResources(contentDirectory), log)
    {
    }

    public RaylibAudio(IResources content, ILog log)
    {
        _content = content;
        AlsaErrors.Silence();
        // Without a device raylib's own warning would say less than the line below.
        using (RaylibLog.Quiet())
            InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady)
            log.Write(NoDeviceMessage);
    }

    /// <summary>Whether a device is open and sounds are heard.</summary>
    public bool IsReady { get; }

    public AudioClip Load(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_clips.TryGetValue(path, out var known))
            return known;
        var file = _content.FileOf(path, ".wav");
        byte[] bytes = WaveLevels.ReadFile(file);

        Wave wave;
        // A broken file is reported below, naming it; raylib's own warning would not.
        using (RaylibLog.Quiet())
            wave = LoadWaveFromMemory(".wav", bytes);
        if (!IsWaveValid(wave))
            throw new ContentException(file, "not a readable WAV file");
        // raylib counts frames (one sample per channel) in this field.
        float seconds = wave.SampleRate > 0 ? (float)wave.SampleCount / wave.SampleRate : 0f;
        var clip = WaveLevels.Measure(path, bytes, seconds) ?? new AudioClip(path, seconds);
        if (IsReady)
        {
            var sound = LoadSoundFromWave(wave);
            if (IsSoundValid(sound))
            {
                var voices = new Voices(sound);
                _loaded.Add(voices);
                clip.DeviceData = voices;
            }
        }
        UnloadWave(wave);
        _clips.Add(path, clip);
        return clip;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_disposed)
            return;
        var decision = Mixer.Admit(clip, volume);
        if (!decision.Sounds || clip.DeviceData is not Voices voices)
            return;
        var voice = voices.Next();
        SetSoundVolume(voice, decision.Gain);
        PlaySound(voice);
    }

    public AudioMixer Mixer { get; } = new();

    public AudioClip? Music { get; private set; }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyMusicVolume();
        }
    }

    /// <summary>Checks and measures the file like a clip, then opens it as a stream that loops.</summary>
    public AudioClip LoadMusic(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_tracks.TryGetValue(path, out var known))
            return known;
        var file = _content.FileOf(path, ".wav");
        var track = WaveLevels.Measure(path, WaveLevels.ReadFile(file), fallbackSeconds: -1)
            ?? throw new ContentException(file, "not a readable WAV file");
        if (IsReady)
        {
            SetAudioStreamBufferSizeDefault(MusicBufferFrames);
            var music = LoadMusicStream(file);
            if (IsMusicValid(music))
            {
                music.Looping = true;
                var stream = new Stream(music);
                _streams.Add(stream);
                track.DeviceData = stream;
            }
        }
        _tracks.Add(path, track);
        return track;
    }

    public void PlayMusic(AudioClip track)
    {
        if (_disposed || track == Music)
            return;
        StopMusic();
        Music = track;
        if (track.DeviceData is Stream s)
        {
            PlayMusicStream(s.Music);
            if (_musicPaused)
                PauseMusicStream(s.Music);
        }
        ApplyMusicVolume();
    }

    public bool MusicPaused
    {
        get => _musicPaused;
        set
        {
            if (_musicPaused == value)
                return;
            _musicPaused = value;
            if (_disposed || Music?.DeviceData is not Stream s)
                return;
            if (value)
                PauseMusicStream(s.Music);
            else
                ResumeMusicStream(s.Music);
        }
    }

    public void StopMusic()
    {
        if (Music?.DeviceData is Stream s && !_disposed)
            StopMusicStream(s.Music);
        Music = null;
        ApplyMusicVolume();
    }

    /// <summary>Moves the mixer's time on and keeps the music stream's buffers filled.</summary>
    public void Advance(float seconds)
    {
        Mixer.Advance(seconds);
        if (!_disposed && !_musicPaused && Music?.DeviceData is Stream s)
            UpdateMusicStream(s.Music);
    }

    private void ApplyMusicVolume()
    {
        float gain = Mixer.SetMusic(Music, _musicVolume);
        if (!_disposed && Music?.DeviceData is Stream s)
            SetMusicVolume(s.Music, gain);
    }

    /// <summary>How many voices the clip has loaded (its sound and the aliases of it); 0 when silent.</summary>
    public int VoiceCount(AudioClip clip)
    {
        if (_disposed || clip.DeviceData is not Voices voices)
            return 0;
        int valid = 0;
        foreach (var v in voices.All)
        {
            if (IsSoundValid(v))
                valid++;
        }
        return valid;
    }

    /// <summary>
    /// The voice a new one-shot takes: the first quiet one from <paramref name="next"/> on (so voices
    /// take turns), or, when all are sounding, the one at <paramref name="next"/>, started longest ago.
    /// A sounding voice is never cut off while another is quiet.
    /// </summary>
    public static int PickVoice(ReadOnlySpan<bool> playing, int next)
    {
        for (int k = 0; k < playing.Length; k++)
        {
            int i = (next + k) % playing.Length;
            if (!playing[i])
                return i;
        }
        return next % playing.Length;
    }

    /// <summary>How many voices of the clip are sounding now (tools and tests).</summary>
    public int PlayingVoices(AudioClip clip)
    {
        if (_disposed || clip.DeviceData is not Voices voices)
            return 0;
        int playing = 0;
        foreach (var v in voices.All)
        {
            if (IsSoundPlaying(v))
                playing++;
        }
        return playing;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var stream in _streams)
            UnloadMusicStream(stream.Music);
        _streams.Clear();
        foreach (var voices in _loaded)
            voices.Unload();
        _loaded.Clear();
        _clips.Clear();
        _tracks.Clear();
        if (IsReady)
            CloseAudioDevice();
    }

    private sealed class Stream(Music music)
    {
        public Music Music { get; } = music;
    }

    private sealed class Voices
    {
        private readonly Sound[] _all = new Sound[VoicesPerClip];
        private int _next;

        public Voices(Sound sound)
        {
            _all[0] = sound;
            for (int i = 1; i < _all.Length; i++)
                _all[i] = LoadSoundAlias(sound);
        }

        public Sound[] All => _all;

        public Sound Next()
        {
            Span<bool> playing = stackalloc bool[VoicesPerClip];
            for (int i = 0; i < _all.Length; i++)
                playing[i] = IsSoundPlaying(_all[i]);
            int pick = PickVoice(playing, _next);
            _next = (pick + 1) % _all.Length;
            return _all[pick];
        }

        public void Unload()
        {
            for (int i = 1; i < _all.Length; i++)
                UnloadSoundAlias(_all[i]);
            UnloadSound(_all[0]);
        }
    }
}
