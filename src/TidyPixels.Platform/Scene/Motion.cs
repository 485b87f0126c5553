namespace TidyPixels.Platform;

/// <summary>
/// A component that moves many objects of its own in one pass a frame, where the path followers and
/// animators move theirs: after the behaviours, routines and tweens, so it sees where they left things.
/// It takes part while it has work: <see cref="Wake"/> when work comes, false from
/// <see cref="Advance"/> when none is left.
/// </summary>
public abstract class Motion : Component
{
    /// <summary>In the engine's list of motions to advance.</summary>
    internal bool Listed;

    /// <summary>Moves on by <paramref name="dt"/>; false when nothing is left to move (until woken again).</summary>
    protected abstract bool Advance(float dt);

    internal bool Step(float dt) => Advance(dt);

    /// <summary>Work has come: the motion is advanced from this frame on.</summary>
    protected void Wake() => Engine.Wake(this);

    protected override void OnEnabledChanged()
    {
        if (Enabled && GameObject is not null)
            Engine.Wake(this);
    }
}
