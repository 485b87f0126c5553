using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// Reuses instances of templates: taking one gives back an idle instance when there is one, and makes a
/// new one only when there is none. Given-back instances are deactivated and kept for the next take.
/// </summary>
public sealed class ObjectPool
{
    private readonly Engine _engine;
    private readonly Dictionary<Prefab, Stack<Pooled>> _idle = new();
    private readonly List<(GameObject Obj, double Due)> _returns = new();

    // The soonest of the waiting returns: until it comes due none is, and the frame need not look.
    private double _soonest = double.PositiveInfinity;
    private readonly Dictionary<Prefab, (Vector3 Pos, Quaternion Rot, Vector3 Scale)> _placements = new();

    internal ObjectPool(Engine engine) => _engine = engine;

    /// <summary>Instances made since the scene was loaded (not reused ones).</summary>
    public int Created { get; private set; }

    /// <summary>
    /// An instance of <paramref name="template"/>, active, under <paramref name="parent"/> (or at the
    /// root) with the template's local placement.
    /// </summary>
    public GameObject Take(Prefab template, Transform? parent)
    {
        GameObject obj;
        if (_idle.TryGetValue(template, out var stack) && TryPopLive(stack, out obj))
        {
            obj.InPool = false;
            var p = _placements[template];
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.LocalPosition = p.Pos;
            obj.Transform.LocalRotation = p.Rot;
            obj.Transform.LocalScale = p.Scale;
            obj.SetActive(true);
            return obj;
        }

        obj = template.Instantiate(_engine);
        Created++;
        if (!_placements.ContainsKey(template))
            _placements[template] = (obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale);
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Gives an instance back after <paramref name="delay"/> game seconds.</summary>
    public void Return(GameObject obj, float delay = 0f)
    {
        if (delay <= 0f)
        {
            ReturnNow(obj);
            return;
        }
        double due = _engine.Clock.Time + delay;
        _returns.Add((obj, due));
        _soonest = Math.Min(_soonest, due);
    }

    internal void RunDue()
    {
        if (!_engine.Clock.HasPassed(_soonest))
            return;
        // Due returns go back in the order they were asked for; the rest keep their order. A return
        // can ask for another one, which lands past the end and waits for its own time.
        int kept = 0;
        double soonest = double.PositiveInfinity;
        for (int i = 0; i < _returns.Count; i++)
        {
            var entry = _returns[i];
            if (!_engine.Clock.HasPassed(entry.Due))
            {
                _returns[kept++] = entry;
                soonest = Math.Min(soonest, entry.Due);
                continue;
            }
            ReturnNow(entry.Obj);
        }
        _returns.RemoveRange(kept, _returns.Count - kept);
        _soonest = soonest;
    }

    internal void Clear()
    {
        _idle.Clear();
        _returns.Clear();
        _soonest = double.PositiveInfinity;
        _placements.Clear();
        Created = 0;
    }

    private void ReturnNow(GameObject obj)
    {
        if (obj.IsDestroyed || obj.Prefab is null || obj.InPool)
            return;
        obj.InPool = true;
        obj.SetActive(false);
        obj.Transform.SetParent(null, worldPositionStays: false);
        if (!_idle.TryGetValue(obj.Prefab, out var stack))
            _idle[obj.Prefab] = stack = new Stack<Pooled>();
        stack.Push(new Pooled(obj));
    }

    private static bool TryPopLive(Stack<Pooled> stack, out GameObject obj)
    {
        while (stack.Count > 0)
        {
            obj = stack.Pop().Obj;
            if (!obj.IsDestroyed)
                return true;
        }
        obj = null!;
        return false;
    }

    private readonly record struct Pooled(GameObject Obj);
}
