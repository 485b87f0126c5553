namespace TidyPixels.Platform;

/// <summary>
/// The engine's lists of components by type: each type the engine cares about is registered once,
/// with the list it keeps (in the order the components were added) and what happens when one is added
/// or destroyed. Destroyed components leave every list in one sweep, at the end of a frame.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Entry> _entries = new();

    /// <summary>Keeps every added <typeparamref name="T"/> in the returned list; <paramref name="added"/> runs after it joins.</summary>
    public List<T> Track<T>(Action<T>? added = null, Action<T>? destroyed = null) where T : Component
    {
        var entry = new Entry<T>(keep: true, added, destroyed);
        _entries.Add(entry);
        return entry.Items;
    }

    /// <summary>Runs <paramref name="added"/> and <paramref name="destroyed"/> for each <typeparamref name="T"/>, keeping no list.</summary>
    public void Handle<T>(Action<T>? added = null, Action<T>? destroyed = null) where T : Component =>
        _entries.Add(new Entry<T>(keep: false, added, destroyed));

    public void Added(Component c)
    {
        for (int i = 0; i < _entries.Count; i++)
            _entries[i].Added(c);
    }

    /// <summary>The component's object is being destroyed (it stays in the lists until <see cref="RemoveDestroyed"/>).</summary>
    public void Destroyed(Component c)
    {
        for (int i = 0; i < _entries.Count; i++)
            _entries[i].Destroyed(c);
    }

    /// <summary>Drops the components of destroyed objects from every list.</summary>
    public void RemoveDestroyed()
    {
        for (int i = 0; i < _entries.Count; i++)
            _entries[i].RemoveDestroyed();
    }

    private abstract class Entry
    {
        public abstract void Added(Component c);

        public abstract void Destroyed(Component c);

        public abstract void RemoveDestroyed();
    }

    private sealed class Entry<T> : Entry where T : Component
    {
        private readonly bool _keep;
        private readonly Action<T>? _added;
        private readonly Action<T>? _destroyed;

        public Entry(bool keep, Action<T>? added, Action<T>? destroyed)
        {
            _keep = keep;
            _added = added;
            _destroyed = destroyed;
        }

        public List<T> Items { get; } = new();

        public override void Added(Component c)
        {
            if (c is not T t)
                return;
            if (_keep)
                Items.Add(t);
            _added?.Invoke(t);
        }

        public override void Destroyed(Component c)
        {
            if (_destroyed is not null && c is T t)
                _destroyed(t);
        }

        public override void RemoveDestroyed()
        {
            if (_keep)
                Items.RemoveAll(static c => c.GameObject.IsDestroyed);
        }
    }
}
