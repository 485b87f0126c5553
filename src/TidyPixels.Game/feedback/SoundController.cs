using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Plays the suction sound: one of a few short clips, picked at random, overlapping earlier ones.</summary>
public sealed class SoundController : Behaviour
{
    [ThreadStatic]
    private static SoundController? _instance;

    /// <summary>A new run of the game begins: the last run's object is no longer the live one.</summary>
    internal static void ForgetInstance() => _instance = null;

    // Set in the scene.
    internal AudioClip[] _plops = Array.Empty<AudioClip>();

    private AudioSource _audio = null!;
    private bool _reportedNoClips;

    public static SoundController Instance => _instance!;

    protected override void OnCreated()
    {
        _instance = this;
        _audio = GameObject.Require<AudioSource>();
    }

    public void Plop()
    {
        if (_plops.Length == 0)
        {
            if (!_reportedNoClips)
                Engine.Log.Write("sound: no suction clips are loaded; the suction plays silently");
            _reportedNoClips = true;
            return;
        }
        _audio.PlayOneShot(_plops[Engine.Random.Range(0, _plops.Length)]);
    }
}
