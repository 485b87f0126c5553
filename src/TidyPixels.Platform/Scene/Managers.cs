namespace TidyPixels.Platform;

/// <summary>
/// The scene's managers, one live object per type, owned by one engine. A manager registers itself when
/// it is created; a scene load forgets every manager whose object the load destroyed, so the next
/// scene's managers start from nothing and a kept one (the start-up object) stays.
/// </summary>
public sealed class Managers
{
    // The live manager of each type, at the type's own index: the game asks for its managers by name
    // many times a frame, and an array read is cheaper than a look-up by type.
    private Behaviour?[] _live = new Behaviour?[16];

    // How many manager types have an index: which type has which is the same for every game.
    private static int s_indexed;

    internal Managers()
    {
    }

    /// <summary>Makes <paramref name="manager"/> the live one of its type, in place of any earlier one.</summary>
    public void Register<T>(T manager) where T : Behaviour
    {
        int index = Index<T>.Value;
        if (index >= _live.Length)
            Array.Resize(ref _live, Math.Max(index + 1, _live.Length * 2));
        _live[index] = manager;
    }

    /// <summary>The live manager of a type, or null when the scene has none (or its object is gone).</summary>
    public T? Find<T>() where T : Behaviour
    {
        int index = Index<T>.Value;
        return index < _live.Length && _live[index] is { } b && b.GameObject.IsAlive ? (T)b : null;
    }

    /// <summary>The live manager of a type; its absence is a fault of the scene, reported by name.</summary>
    public T Get<T>() where T : Behaviour =>
        Find<T>() ?? throw new InvalidOperationException($"the scene has no live {typeof(T).Name}");

    internal void ForgetDestroyed()
    {
        for (int i = 0; i < _live.Length; i++)
        {
            if (_live[i] is { } b && !b.GameObject.IsAlive)
                _live[i] = null;
        }
    }

    /// <summary>A manager type's index, handed out the first time the type is asked for.</summary>
    private static class Index<T>
    {
        public static readonly int Value = Interlocked.Increment(ref s_indexed) - 1;
    }
}

/// <summary>
/// A manager the scene holds at most one of, reached by the class name from anywhere in the game
/// (<c>GameManager.Instance</c>). The name resolves in the engine that is building or stepping on this
/// thread, so two games run side by side without meeting. Outside a frame, ask the engine itself
/// (<see cref="Engine.Managers"/>) or enter it with <see cref="CurrentEngine.Within"/>.
/// </summary>
public abstract class Manager<T> : Behaviour where T : Manager<T>
{
    /// <summary>The live manager of the current engine's scene; its absence is a fault, reported by name.</summary>
    public static T Instance => CurrentEngine.Require().Managers.Get<T>();

    /// <summary>Registers this object as its engine's live <typeparamref name="T"/>. Overrides call this first.</summary>
    protected internal override void OnCreated() => Engine.Managers.Register((T)this);
}

/// <summary>
/// A manager the scene may go without (the hint panels; the start-up object when the level scene opens
/// on its own): <see cref="Instance"/> is null then, and callers write <c>Tutorial.Instance?.…</c>.
/// </summary>
public abstract class OptionalManager<T> : Behaviour where T : OptionalManager<T>
{
    /// <summary>The live manager of the current engine's scene, or null when it has none.</summary>
    public static T? Instance => CurrentEngine.Require().Managers.Find<T>();

    /// <summary>Registers this object as its engine's live <typeparamref name="T"/>. Overrides call this first.</summary>
    protected internal override void OnCreated() => Engine.Managers.Register((T)this);
}
