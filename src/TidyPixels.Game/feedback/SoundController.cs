using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Plays the suction sound: one of a few short clips, picked at random, overlapping earlier ones.</summary>
public sealed class SoundController : Manager<SoundController>
{
    /// <summary>What the scene gives the sound: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required AudioClip[] Plops { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    private AudioSource _audio = null!;
    private bool _reportedNoClips;

    protected override void OnCreated()
    {
        base.OnCreated();
        _audio = GameObject.Require<AudioSource>();
    }

    public void Plop()
    {
        if (_parts.Plops.Length == 0)
        {
            if (!_reportedNoClips)
                Engine.Log.Write("sound: no suction clips are loaded; the suction plays silently");
            _reportedNoClips = true;
            return;
        }
        _audio.PlayOneShot(_parts.Plops[Engine.Random.Range(0, _parts.Plops.Length)]);
    }
}
