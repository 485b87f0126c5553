using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>A curve through points given in its object's local space; followers walk it in world units.</summary>
public sealed class PathCurve : Component
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>Points in local space; the curve runs straight from one to the next.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set => _points = value.ToArray();
    }

    /// <summary>Length of the curve in world units, as it is placed now.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < _points.Length; i++)
                length += Vector3.Distance(Transform.TransformPoint(_points[i - 1]), Transform.TransformPoint(_points[i]));
            return length;
        }
    }

    /// <summary>The world point <paramref name="distance"/> units along the curve, held at its ends.</summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (_points.Length == 0)
            return Transform.Position;
        var prev = Transform.TransformPoint(_points[0]);
        if (distance <= 0f)
            return prev;
        for (int i = 1; i < _points.Length; i++)
        {
            var next = Transform.TransformPoint(_points[i]);
            float seg = Vector3.Distance(prev, next);
            if (distance <= seg && seg > 0f)
                return Vector3.Lerp(prev, next, distance / seg);
            distance -= seg;
            prev = next;
        }
        return prev;
    }
}

/// <summary>Moves its object along a curve at a speed in world units per second; stops at the curve's end.</summary>
public sealed class PathFollower : Component
{
    private PathCurve? _path;
    private float _speed;

    /// <summary>In the engine's list of followers to advance.</summary>
    internal bool Listed;

    public PathCurve? Path
    {
        get => _path;
        set
        {
            _path = value;
            WakeIfMoving();
        }
    }

    /// <summary>World units per second; 0 holds the object where it is.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            WakeIfMoving();
        }
    }

    /// <summary>Distance travelled along the curve so far.</summary>
    public float DistanceTravelled { get; set; }

    protected override void OnEnabledChanged() => WakeIfMoving();

    /// <summary>Walks on by <paramref name="dt"/>; false when it has no path to walk (until given one).</summary>
    internal bool Advance(float dt)
    {
        if (_path is null || _speed == 0f || _path.GameObject.IsDestroyed)
            return false;
        DistanceTravelled += _speed * dt;
        Transform.Position = _path.PointAtDistance(DistanceTravelled);
        return true;
    }

    private void WakeIfMoving()
    {
        if (_path is not null && _speed != 0f && Enabled && GameObject is not null)
            Engine.Wake(this);
    }
}
