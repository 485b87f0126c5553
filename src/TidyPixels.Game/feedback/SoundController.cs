using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Plays the suction sound: one of a few short clips, picked at random, overlapping earlier ones.</summary>
public sealed class SoundController : Manager<SoundController>
{
    // Set in the scene.
    internal AudioClip[] _plops = Array.Empty<AudioClip>();

    private AudioSource _audio = null!;
    private bool _reportedNoClips;

    protected override void OnCreated()
    {
        base.OnCreated();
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
