namespace TidyPixels.Platform;

/// <summary>
/// A scene object: a name, a tag, an active flag, a placement in the hierarchy and its components.
/// Made through <see cref="Engine.Create(string, Transform?)"/> or a <see cref="Prefab"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every one of its parents active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Not destroyed: the test the game makes before it calls an optional object.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The prefab this object was made from, for the pool.</summary>
    internal Prefab? Prefab { get; set; }

    /// <summary>Idle in the pool, waiting to be taken again.</summary>
    internal bool InPool { get; set; }

    /// <summary>Routines running on the behaviours of this object, so that switching it off can skip the search.</summary>
    internal int HostedRoutines;

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
                return match;
        }
        return null;
    }

    /// <summary>The component the scene must have; fails loudly, naming the object, when it is missing.</summary>
    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active)
            return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    /// <summary>Removes the object and everything below it from the scene at once.</summary>
    public void Destroy() => Engine.Destroy(this);

    internal void OnParentChanged() => UpdateActiveInHierarchy();

    private void UpdateActiveInHierarchy()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        Engine.OnActiveChanged(this, now);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.UpdateActiveInHierarchy();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    public override string ToString() => Name;
}
