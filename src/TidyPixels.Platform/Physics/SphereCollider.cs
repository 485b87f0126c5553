using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>A sphere that trigger volumes can detect. A disabled collider takes no part in contacts.</summary>
public sealed class SphereCollider : Component
{
    internal long CellKey = long.MinValue;
    internal int CellIndex = -1;
    internal bool QueuedMove;
    internal bool Registered;

    /// <summary>Radius in the object's local units (scaled by its largest world scale).</summary>
    public float Radius { get; set; } = 0.5f;

    public Vector3 Center { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    // A switched-off collider leaves the grid once, at the next step after it was switched off, and
    // is not queued again however often it moves: a cube on its way up the tube moves every frame.
    internal void OnMoved()
    {
        if (Registered && Enabled)
            Engine.Physics.QueueMove(this);
    }

    /// <summary>Enabled again, or its object active again: it goes back into the grid where it is now.</summary>
    internal void OnSwitchedOn() => OnMoved();

    protected override void OnEnabledChanged()
    {
        if (Enabled)
            OnSwitchedOn();
        else if (Registered)
            Engine.Physics.QueueMove(this);
    }
}

/// <summary>The shape of a trigger volume.</summary>
public enum TriggerShape
{
    Sphere,
    Box,
}

/// <summary>
/// A trigger volume: reports each sphere collider that enters it, once per entry, to the behaviours on
/// its object (<see cref="Behaviour.OnTriggerEnter"/>). Staying inside reports nothing more.
/// </summary>
public sealed class TriggerVolume : Component
{
    internal HashSet<SphereCollider> Inside = new();
    internal HashSet<SphereCollider> Touching = new();

    public TriggerShape Shape { get; set; } = TriggerShape.Sphere;

    /// <summary>Sphere radius, in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Box half extents, in local units (axis-aligned in the object's space).</summary>
    public Vector3 HalfExtents { get; set; } = new(0.5f);

    public Vector3 Center { get; set; }
}
