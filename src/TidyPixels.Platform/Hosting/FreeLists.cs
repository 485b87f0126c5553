namespace TidyPixels.Platform;

/// <summary>
/// Blank objects kept for reuse, one stack per type, owned by one engine: what starts often (a motion
/// routine per cube) is taken from here instead of allocated. Whoever returns an object must first drop
/// every scene reference it holds, so the lists keep nothing of a scene alive across loads.
/// </summary>
public sealed class FreeLists
{
    private readonly Dictionary<Type, object> _lists = new();

    /// <summary>The free list of <typeparamref name="T"/>, made empty on first use.</summary>
    public Stack<T> Of<T>()
        where T : class
    {
        if (_lists.TryGetValue(typeof(T), out var list))
            return (Stack<T>)list;
        var made = new Stack<T>();
        _lists.Add(typeof(T), made);
        return made;
    }
}
