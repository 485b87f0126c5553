namespace TidyPixels.Platform;

/// <summary>A sound the audio device can play, loaded from the content folder.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float seconds)
    {
        Name = name;
        Seconds = seconds;
    }

    public string Name { get; }

    public float Seconds { get; }

    /// <summary>What the audio device keeps for this clip (a loaded sound), or null when silent.</summary>
    public object? DeviceData { get; set; }
}

/// <summary>The sound output. One-shots overlap: a new one never cuts an earlier one off.</summary>
public interface IAudioDevice
{
    /// <summary>Loads a clip by resource path (content/&lt;path&gt;.wav); a missing or broken file is a <see cref="ContentException"/>.</summary>
    AudioClip Load(string path);

    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>No sound at all; counts what it was asked to play and, for tests, can remember it.</summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly List<string> _played = new();
    private readonly bool _remember;

    /// <param name="remember">Keep the name of every clip played (tests); a long run only counts them.</param>
    public SilentAudio(bool remember = true) => _remember = remember;

    public IReadOnlyList<string> Played => _played;

    public int PlayCount { get; private set; }

    public AudioClip Load(string path) => new(path, 0.25f);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        PlayCount++;
        if (_remember)
            _played.Add(clip.Name);
    }
}

/// <summary>Plays clips on the audio device, at its own volume.</summary>
public sealed class AudioSource : Component
{
    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;

    public void PlayOneShot(AudioClip clip) => Engine.Audio.PlayOneShot(clip, Volume);
}
