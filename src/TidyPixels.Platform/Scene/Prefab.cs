namespace TidyPixels.Platform;

/// <summary>
/// A template object: a recipe that builds a fresh object tree with its local placement. The pool
/// makes instances from it and reuses them.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Engine, GameObject> _build;

    public Prefab(string name, Func<Engine, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new instance at the scene root, active, with the template's local placement.</summary>
    public GameObject Instantiate(Engine engine)
    {
        var obj = engine.BuildDetached(_build);
        obj.Prefab = this;
        return obj;
    }
}
