using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>A curve through points given in its object's local space; followers walk it in world units.</summary>
public sealed class PathCurve : Component
{
    private Vector3[] _points = Array.Empty<Vector3>();

    // The points in the world and the lengths between them, as placed by _placedBy: every follower on
    // the curve asks for them each frame, and they change only when the curve moves. _placedStamp
    // marks the matrix they were last checked against, so that the followers after the first in a
    // frame need not compare it again.
    private Vector3[] _world = Array.Empty<Vector3>();
    private float[] _segments = Array.Empty<float>();
    private Matrix4x4 _placedBy;
    private int _placedStamp;
    private bool _placed;

    /// <summary>Points in local space; the curve runs straight from one to the next.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            _points = value.ToArray();
            _world = new Vector3[_points.Length];
            _segments = new float[Math.Max(0, _points.Length - 1)];
            _placed = false;
        }
    }

    /// <summary>Length of the curve in world units, as it is placed now.</summary>
    public float Length
    {
        get
        {
            Place();
            float length = 0f;
            for (int i = 0; i < _segments.Length; i++)
                length += _segments[i];
            return length;
        }
    }

    /// <summary>The world point <paramref name="distance"/> units along the curve, held at its ends.</summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (_points.Length == 0)
            return Transform.Position;
        Place();
        if (distance <= 0f)
            return _world[0];
        for (int i = 0; i < _segments.Length; i++)
        {
            float seg = _segments[i];
            if (distance <= seg && seg > 0f)
                return Vector3.Lerp(_world[i], _world[i + 1], distance / seg);
            distance -= seg;
        }
        return _world[^1];
    }

    private void Place()
    {
        var t = Transform;
        if (_placed && t.IsMatrixUnchangedSince(_placedStamp))
            return;
        var m = t.LocalToWorld;
        _placedStamp = t.MatrixStamp;
        if (_placed && m == _placedBy)
            return;
        for (int i = 0; i < _points.Length; i++)
            _world[i] = Vector3.Transform(_points[i], m);
        for (int i = 0; i < _segments.Length; i++)
            _segments[i] = Vector3.Distance(_world[i], _world[i + 1]);
        _placedBy = m;
        _placed = true;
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
