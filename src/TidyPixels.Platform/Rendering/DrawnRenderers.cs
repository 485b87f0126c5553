namespace TidyPixels.Platform;

/// <summary>
/// The renderers of one kind that draw now: enabled, on an object active in the hierarchy, not
/// destroyed, in the order they joined the scene (the order of the engine's full list), so that a
/// renderer walking only these draws exactly what a walk over all of them would, in the same order.
/// The engine brings a renderer up to date whenever that can change (switched on or off, its object or a
/// parent activated or deactivated, moved under another parent, destroyed). One that stops drawing is
/// dropped when the list is next read; a destroyed one also at the end of its frame
/// (<see cref="DropDestroyed"/>), so it is never held past its frame whether or not anything draws. A
/// switched-off one that nothing reads waits in its place: a frame in which cubes are taken then costs
/// nothing here however large the board, and one that starts again goes back to its place.
/// </summary>
internal sealed class DrawnRenderers<T> where T : Renderer
{
    private readonly List<T> _items = new();
    private int _joined;
    private int _stale;
    private int _destroyed;

    /// <summary>The drawing renderers, in order; what stopped drawing since the last read leaves here.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            if (_stale > 0)
                DropStale();
            return _items;
        }
    }

    /// <summary>Lets go of the renderers destroyed since the last drop: the engine calls it at the end of each frame.</summary>
    public void DropDestroyed()
    {
        if (_destroyed > 0)
            DropStale();
    }

    /// <summary>A renderer has joined the scene: it takes the next place in the order.</summary>
    public void Joined(T renderer)
    {
        renderer.JoinOrder = ++_joined;
        Update(renderer);
    }

    /// <summary>The renderer may have started or stopped drawing.</summary>
    public void Update(T renderer) => Set(renderer, !renderer.GameObject.IsDestroyed && renderer.IsActiveAndEnabled);

    /// <summary>The renderer's object is being destroyed: it stops drawing for good.</summary>
    public void Destroyed(T renderer)
    {
        // Still in the list (drawing, or switched off and not yet dropped): it must go by the frame's end.
        if (renderer.Listed)
            _destroyed++;
        Set(renderer, false);
    }

    private void Set(T renderer, bool draws)
    {
        if (draws == renderer.Drawn)
            return;
        renderer.Drawn = draws;
        if (!draws)
        {
            // Left in place until the next read: switched off and on within a frame, it never moves.
            _stale++;
            return;
        }
        if (renderer.Listed)
        {
            _stale--;
            return;
        }
        renderer.Listed = true;
        int order = renderer.JoinOrder;
        if (_items.Count == 0 || _items[^1].JoinOrder < order)
        {
            _items.Add(renderer);
            return;
        }
        // The list stays sorted by join order, stale entries included: the place is found by halving.
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].JoinOrder < order)
                lo = mid + 1;
            else
                hi = mid;
        }
        _items.Insert(lo, renderer);
    }

    private void DropStale()
    {
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var r = _items[i];
            if (r.Drawn)
                _items[kept++] = r;
            else
                r.Listed = false;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _stale = 0;
        _destroyed = 0;
    }
}
