using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TidyPixels.Platform;

/// <summary>Calls of a component's method by name after a delay. Nothing cancels them but the end of the component.</summary>
public sealed class Timers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>> Methods = new();

    private readonly Clock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    // Made once: a lambda written at the call would be cached too, but this keeps it plain to see.
    private static readonly Comparison<Entry> ByDueThenOrder =
        static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    /// <summary>The members a call by name may reach, kept by the trimmer on every component class.</summary>
    internal const DynamicallyAccessedMemberTypes CalledByName =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal Timers(Clock clock) => _clock = clock;

    public int Pending => _entries.Count;

    internal void Schedule(Behaviour target, string methodName, float delay)
    {
        var call = Resolve(target.GetType(), methodName);
        _entries.Add(new Entry(target, methodName, call, _clock.Time + delay, _order++));
    }

    /// <summary>Runs every call whose time has come, earliest first, then in the order they were made.</summary>
    internal void RunDue()
    {
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target.GameObject.IsDestroyed)
                continue;
            if (_clock.HasPassed(e.Due))
                _due.Add(e);
            else
                _entries[kept++] = e;
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
        if (_due.Count == 0)
            return;
        if (_due.Count > 1)
            _due.Sort(ByDueThenOrder);
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (!e.Target.GameObject.IsDestroyed)
                e.Call(e.Target);
        }
        _due.Clear();
    }

    /// <summary>Whether a call of that name on that component is still to come (for tests and tools).</summary>
    public bool IsScheduled(Behaviour target, string methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Target == target && e.Name == methodName)
                return true;
        }
        return false;
    }

    internal void Clear() => _entries.Clear();

    /// <summary>Drops the calls whose component was destroyed (they would never run).</summary>
    internal void ForgetDestroyed() => _entries.RemoveAll(static e => e.Target.GameObject.IsDestroyed);

    private static Action<object> Resolve([DynamicallyAccessedMembers(CalledByName)] Type type, string name) =>
        Methods.GetOrAdd((type, name), static key => Bind(key.Item1, key.Item2));

    // The walk up the base classes finds private methods of a base, which the type's own methods leave out.
    // Every class on the way derives from Behaviour, whose annotation the trimmer applies to each class
    // derived from it, so their methods are kept too; the analysis can't follow BaseType that far.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Each base on the walk is a Behaviour, whose methods are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The type comes from a Behaviour's GetType(), whose methods are kept.")]
    private static Action<object> Bind(Type type, string name)
    {
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method is null)
            throw new InvalidOperationException($"{type.Name} has no parameterless method '{name}' to call later");
        var make = typeof(Timers).GetMethod(nameof(MakeCall), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
        return (Action<object>)make.Invoke(null, new object[] { method })!;
    }

    private static Action<object> MakeCall<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private readonly record struct Entry(Behaviour Target, string Name, Action<object> Call, double Due, long Order);
}
