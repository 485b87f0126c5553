namespace TidyPixels.Platform;

/// <summary>
/// Scenes built by code, one builder per name. A load asked for during a frame takes effect at the end
/// of that frame: every object not kept across loads is destroyed, then the builder makes the new scene.
/// </summary>
public sealed class Scenes
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal Scenes(Engine engine) => _engine = engine;

    public string? ActiveScene { get; private set; }

    /// <summary>Loads so far (the first load included).</summary>
    public int Loads { get; private set; }

    public bool IsLoadPending => _pending is not null;

    public void Register(string name, Action<Engine> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for the scene to be loaded at the end of the current frame. An unknown name fails here.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new InvalidOperationException($"no scene named '{name}' is registered");
        _pending = name;
    }

    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null)
            root = root.Transform.Parent.GameObject;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>Loads at once (the host's first scene; tests).</summary>
    internal void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new InvalidOperationException($"no scene named '{name}' is registered");
        _pending = null;
        _engine.UnloadScene();
        _engine.Managers.ForgetDestroyed();
        if (_engine.CollectOnSceneLoad)
        {
            // The old level's pictures are large objects: compact them away too, so each level starts as light as the last.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        ActiveScene = name;
        Loads++;
        _engine.BuildScene(build);
    }

    internal void RunPending()
    {
        if (_pending is { } name)
            LoadNow(name);
    }
}
