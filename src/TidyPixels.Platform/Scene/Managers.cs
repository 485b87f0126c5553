namespace TidyPixels.Platform;

/// <summary>
/// The scene's managers, one live object per type, owned by one engine. A manager registers itself when
/// it is created; a scene load forgets every manager whose object the load destroyed, so the next
/// scene's managers start from nothing and a kept one (the start-up object) stays.
/// </summary>
public sealed class Managers
{
    private readonly Dictionary<Type, Behaviour> _live = new();

    internal Managers()
    {
    }

    /// <summary>Makes <paramref name="manager"/> the live one of its type, in place of any earlier one.</summary>
    public void Register<T>(T manager) where T : Behaviour => _live[typeof(T)] = manager;

    /// <summary>The live manager of a type, or null when the scene has none (or its object is gone).</summary>
    public T? Find<T>() where T : Behaviour =>
        _live.TryGetValue(typeof(T), out var b) && b.GameObject.IsAlive ? (T)b : null;

    /// <summary>The live manager of a type; its absence is a fault of the scene, reported by name.</summary>
    public T Get<T>() where T : Behaviour =>
        Find<T>() ?? throw new InvalidOperationException($"the scene has no live {typeof(T).Name}");

    internal void ForgetDestroyed()
    {
        List<Type>? gone = null;
        foreach (var (type, b) in _live)
        {
            if (!b.GameObject.IsAlive)
                (gone ??= new List<Type>()).Add(type);
        }
        if (gone is null)
            return;
        foreach (var type in gone)
            _live.Remove(type);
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
