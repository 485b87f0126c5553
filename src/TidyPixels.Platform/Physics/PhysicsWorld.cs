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
            long key = KeyOf(c.WorldCenter);
            if (key == c.CellKey)
                continue;
            RemoveFromCell(c);
            if (!_cells.TryGetValue(key, out var list))
                _cells[key] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<SphereCollider>();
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
            float r = trigger.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            reach = new Vector3(r);
        }
        else
        {
            Matrix4x4.Invert(tf.LocalToWorld, out toLocal);
            var h = trigger.HalfExtents * Vector3.Abs(scale);
            float r = h.Length();
            reach = new Vector3(r);
        }

        // The largest collider radius is small (cubes); one extra cell of margin covers it.
        var min = center - reach;
        var max = center + reach;
        int x0 = Cell(min.X) - 1, x1 = Cell(max.X) + 1;
        int y0 = Cell(min.Y) - 1, y1 = Cell(max.Y) + 1;
        int z0 = Cell(min.Z) - 1, z1 = Cell(max.Z) + 1;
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
                        if (!Overlaps(trigger, center, toLocal, c))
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
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsActiveAndEnabled && c.GameObject != trigger.GameObject && Overlaps(trigger, center, toLocal, c))
                n++;
        }
        return n;
    }

    private static bool Overlaps(TriggerVolume trigger, Vector3 center, Matrix4x4 toLocal, SphereCollider c)
    {
        var p = c.WorldCenter;
        float r = c.WorldRadius;
        if (trigger.Shape == TriggerShape.Sphere)
        {
            var s = trigger.Transform.LossyScale;
            float tr = trigger.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float d = tr + r;
            return Vector3.DistanceSquared(p, center) <= d * d;
        }

        // Box: test in the trigger's own space, growing the box by the sphere's radius in local units.
        var local = Vector3.Transform(p, toLocal) - trigger.Center;
        var sc = Vector3.Abs(trigger.Transform.LossyScale);
        var h = trigger.HalfExtents;
        var gap = (local - Vector3.Clamp(local, -h, h)) * sc;
        return gap.LengthSquared() <= r * r;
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
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long KeyOf(Vector3 p) => Key(Cell(p.X), Cell(p.Y), Cell(p.Z));

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
