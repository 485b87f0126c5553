using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// Trigger contacts. Sphere colliders sit in a uniform grid that is updated only when a collider moves,
/// so a frame costs in proportion to the colliders near a trigger and those that moved, not to all of them.
/// Only colliders that are on (enabled, on an active object) are kept in the grid: a switched-off one
/// that is carried about (a sucked cube inside a pooled follower) costs nothing per frame.
/// </summary>
public sealed class PhysicsWorld
{
    private const float CellSize = 2f;

    private readonly Dictionary<long, List<SphereCollider>> _cells = new();
    private readonly List<SphereCollider> _moved = new();
    private readonly List<TriggerVolume> _triggers = new();
    private readonly List<SphereCollider> _entered = new();
    private readonly Stack<List<SphereCollider>> _freeLists = new();
    private int _colliders;

    // The box of every cell that has held a collider since the grid was cleared: a trigger's search
    // skips the rows of cells beyond it, which never hold anything (a board's cubes fill one layer of
    // cells, so most of a tube's search went up and down through empty ones).
    private int _minX = int.MaxValue, _minY = int.MaxValue, _minZ = int.MaxValue;
    private int _maxX = int.MinValue, _maxY = int.MinValue, _maxZ = int.MinValue;

    public int ColliderCount => _colliders;

    internal void Add(SphereCollider c)
    {
        c.Registered = true;
        _colliders++;
        QueueMove(c);
    }

    internal void Remove(SphereCollider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        _colliders--;
        RemoveFromCell(c);
    }

    internal void Add(TriggerVolume t) => _triggers.Add(t);

    internal void Remove(TriggerVolume t) => _triggers.Remove(t);

    internal void QueueMove(SphereCollider c)
    {
        if (c.QueuedMove)
            return;
        c.QueuedMove = true;
        _moved.Add(c);
    }

    /// <summary>Brings moved colliders to their cells, then reports new contacts of every trigger.</summary>
    internal void Step()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.QueuedMove = false;
            if (!c.Registered)
                continue;
            if (!c.IsActiveAndEnabled)
            {
                // Off colliders take no part in contacts: they leave the grid, and come back through
                // another queued move when they are switched on again (see SphereCollider.OnSwitchedOn).
                RemoveFromCell(c);
                continue;
            }
            var at = c.WorldCenter;
            long key = KeyOf(at);
            if (key == c.CellKey)
                continue;
            RemoveFromCell(c);
            if (!_cells.TryGetValue(key, out var list))
            {
                _cells[key] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<SphereCollider>();
                Grow(at);
            }
            c.CellKey = key;
            c.CellIndex = list.Count;
            list.Add(c);
        }
        _moved.Clear();

        for (int i = 0; i < _triggers.Count; i++)
            StepTrigger(_triggers[i]);
    }

    private void StepTrigger(TriggerVolume trigger)
    {
        trigger.Touching.Clear();
        if (!trigger.IsActiveAndEnabled)
        {
            trigger.Inside.Clear();
            return;
        }
        var tf = trigger.Transform;
        var center = tf.TransformPoint(trigger.Center);
        var scale = tf.LossyScale;
        Vector3 reach;
        Matrix4x4 toLocal = default;
        if (trigger.Shape == TriggerShape.Sphere)
        {
            float r = SphereRadius(trigger, scale);
            reach = new Vector3(r);
        }
        else
        {
            Matrix4x4.Invert(tf.LocalToWorld, out toLocal);
            var h = trigger.HalfExtents * Vector3.Abs(scale);
            float r = h.Length();
            reach = new Vector3(r);
        }
        var volume = new Volume(trigger, center, toLocal, scale);

        // The largest collider radius is small (cubes); one extra cell of margin covers it. Cells
        // outside the box that ever held a collider are empty and are not looked up.
        var min = center - reach;
        var max = center + reach;
        int x0 = Math.Max(Cell(min.X) - 1, _minX), x1 = Math.Min(Cell(max.X) + 1, _maxX);
        int y0 = Math.Max(Cell(min.Y) - 1, _minY), y1 = Math.Min(Cell(max.Y) + 1, _maxY);
        int z0 = Math.Max(Cell(min.Z) - 1, _minZ), z1 = Math.Min(Cell(max.Z) + 1, _maxZ);
        _entered.Clear();
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list))
                        continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (!c.IsActiveAndEnabled || c.GameObject == trigger.GameObject)
                            continue;
                        if (!volume.Overlaps(c))
                            continue;
                        trigger.Touching.Add(c);
                        if (!trigger.Inside.Contains(c))
                            _entered.Add(c);
                    }
                }
            }
        }
        (trigger.Inside, trigger.Touching) = (trigger.Touching, trigger.Inside);

        if (_entered.Count == 0)
            return;
        var components = trigger.GameObject.Components;
        for (int e = 0; e < _entered.Count; e++)
        {
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is Behaviour b && b.IsActiveAndEnabled && !trigger.GameObject.IsDestroyed)
                    b.OnTriggerEnter(_entered[e]);
            }
        }
        _entered.Clear();
    }

    /// <summary>The same contact test against every collider, for checking the grid (slow; tests and benchmarks).</summary>
    public int CountTouchingAllPairs(TriggerVolume trigger, IReadOnlyList<SphereCollider> colliders)
    {
        var tf = trigger.Transform;
        var center = tf.TransformPoint(trigger.Center);
        Matrix4x4 toLocal = default;
        if (trigger.Shape == TriggerShape.Box)
            Matrix4x4.Invert(tf.LocalToWorld, out toLocal);
        var volume = new Volume(trigger, center, toLocal, tf.LossyScale);
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsActiveAndEnabled && c.GameObject != trigger.GameObject && volume.Overlaps(c))
                n++;
        }
        return n;
    }

    private static float SphereRadius(TriggerVolume trigger, Vector3 scale) =>
        trigger.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    /// <summary>A trigger as placed for one step: its middle, its world-to-local matrix (a box) and its scale, worked out once for every collider it is tested against.</summary>
    private readonly struct Volume(TriggerVolume trigger, Vector3 center, Matrix4x4 toLocal, Vector3 scale)
    {
        private readonly Vector3 _scale = Vector3.Abs(scale);
        private readonly float _radius = SphereRadius(trigger, scale);

        public bool Overlaps(SphereCollider c)
        {
            var p = c.WorldCenter;
            float r = c.WorldRadius;
            if (trigger.Shape == TriggerShape.Sphere)
            {
                float d = _radius + r;
                return Vector3.DistanceSquared(p, center) <= d * d;
            }

            // Box: test in the trigger's own space, growing the box by the sphere's radius in local units.
            var local = Vector3.Transform(p, toLocal) - trigger.Center;
            var h = trigger.HalfExtents;
            var gap = (local - Vector3.Clamp(local, -h, h)) * _scale;
            return gap.LengthSquared() <= r * r;
        }
    }

    private void RemoveFromCell(SphereCollider c)
    {
        if (c.CellIndex < 0 || !_cells.TryGetValue(c.CellKey, out var list))
        {
            c.CellIndex = -1;
            c.CellKey = long.MinValue;
            return;
        }
        int last = list.Count - 1;
        var moved = list[last];
        list[c.CellIndex] = moved;
        moved.CellIndex = c.CellIndex;
        list.RemoveAt(last);
        if (list.Count == 0)
        {
            _cells.Remove(c.CellKey);
            _freeLists.Push(list);
        }
        c.CellIndex = -1;
        c.CellKey = long.MinValue;
    }

    internal void Clear()
    {
        _cells.Clear();
        _moved.Clear();
        _triggers.Clear();
        _colliders = 0;
        (_minX, _minY, _minZ) = (int.MaxValue, int.MaxValue, int.MaxValue);
        (_maxX, _maxY, _maxZ) = (int.MinValue, int.MinValue, int.MinValue);
    }

    private void Grow(Vector3 p)
    {
        int x = Cell(p.X), y = Cell(p.Y), z = Cell(p.Z);
        (_minX, _maxX) = (Math.Min(_minX, x), Math.Max(_maxX, x));
        (_minY, _maxY) = (Math.Min(_minY, y), Math.Max(_maxY, y));
        (_minZ, _maxZ) = (Math.Min(_minZ, z), Math.Max(_maxZ, z));
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long KeyOf(Vector3 p) => Key(Cell(p.X), Cell(p.Y), Cell(p.Z));

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
