using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// What a path follower carries its load on: the child that spins while it rides the curve, and that
/// child's animator, set where the follower is built. The tube's taken cubes ride on the carriers of
/// the tube's flights instead.
/// </summary>
public sealed class FollowerRig : Component
{
    private Transform? _carrier;
    private Animator? _spin;

    /// <summary>The spinning child; what the follower carries hangs under it.</summary>
    public Transform Carrier => _carrier ?? throw Unwired();

    /// <summary>The carrier's animator, with the state <c>RotateInTube</c>.</summary>
    public Animator Spin => _spin ?? throw Unwired();

    /// <summary>What the follower was last given to carry, or null.</summary>
    public GameObject? Load { get; private set; }

    /// <summary>Hangs <paramref name="load"/> under the carrier, keeping where it stands in the world.</summary>
    public void Carry(GameObject load)
    {
        load.Transform.SetParent(Carrier, worldPositionStays: true);
        Load = load;
    }

    /// <summary>Forgets the last load and gives it back if it still hangs under the carrier (a reused follower's leftover), else null.</summary>
    public GameObject? TakeOffLoad()
    {
        var load = Load;
        Load = null;
        return load is { IsDestroyed: false } && load.Transform.Parent == _carrier ? load : null;
    }

    /// <summary>Names the follower's carrier and its animator; the template's builder calls this once.</summary>
    internal void Wire(Transform carrier, Animator spin)
    {
        _carrier = carrier;
        _spin = spin;
    }

    private InvalidOperationException Unwired() => new($"{GameObject.Name}: its carrier was never wired");
}
