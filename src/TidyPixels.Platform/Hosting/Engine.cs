using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TidyPixels.Platform;

/// <summary>What a host hands the engine: the clock's source, input, storage and output devices.</summary>
public sealed record EngineServices
{
    public IKeyValueStore Store { get; init; } = new MemoryStore();

    public ILog Log { get; init; } = NullLog.Instance;

    public IRandom Random { get; init; } = new SeededRandom(1);

    public IResources Resources { get; init; } = new MemoryResources();

    public IAudioDevice Audio { get; init; } = new SilentAudio();

    public IHaptics Haptics { get; init; } = new CountingHaptics();

    public IPointerSource Pointer { get; init; } = new ScriptedPointer();

    /// <summary>The keyboard and gamepad; null reads none (the game's key controls then never run).</summary>
    public IKeySource? Keys { get; init; }

    public IScreen Screen { get; init; } = new FixedScreen(1080, 1920);

    /// <summary>The window's full-screen switch; with no window, one that only remembers.</summary>
    public IGameWindow Window { get; init; } = new NoWindow();

    /// <summary>The outside services the game reports to; by default they only remember, in memory.</summary>
    public AnalyticsServices Analytics { get; init; } = AnalyticsServices.Recording(out _);

    /// <summary>
    /// Collect the old scene's garbage as a new one loads, while nothing moves on screen, so long
    /// sessions stay light (the program's runs; tests leave it off for speed).
    /// </summary>
    public bool CollectOnSceneLoad { get; init; }
}

/// <summary>
/// One run of the game: the scene objects, the frame loop and the services. A frame is one call of
/// <see cref="Step"/>. Nothing here is static, so several runs can live side by side (tests).
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<GameObject> _objects = new();
    private readonly ComponentRegistry _components = new();
    private readonly List<Behaviour> _behaviours;

    // The behaviours with a frame of their own (their type overrides OnFrame), in the order of
    // _behaviours: a board's cubes have none, and a frame does not walk them.
    private readonly List<Behaviour> _framed = new();
    private readonly Dictionary<Type, bool> _hasFrame = new();
    private readonly List<Behaviour> _toStart = new();
    private readonly List<ParticleEffect> _particles;

    // Only what works this frame: animators playing a state, followers moving along a path. Each joins
    // when it may have work again (played, switched on, given a path) and leaves once it has none.
    private readonly List<Animator> _playing = new();
    private readonly List<PathFollower> _running = new();
    private readonly List<Motion> _motions = new();
    private readonly List<ParticleEffect> _playingEffects = new();
    private readonly List<MeshRenderer> _meshRenderers;
    private readonly List<SpriteRenderer> _spriteRenderers;
    private readonly DrawnRenderers<MeshRenderer> _drawnMeshes = new();
    private readonly DrawnRenderers<SpriteRenderer> _drawnSprites = new();
    private readonly List<Camera> _cameras;
    private readonly List<Canvas> _canvases;
    private readonly List<CubeGrid> _cubeGrids;
    private bool _building;
    private readonly List<Behaviour> _builtBehaviours = new();

    public Engine(EngineServices services)
    {
        Store = services.Store;
        Log = services.Log;
        Random = services.Random;
        Resources = services.Resources;
        Audio = services.Audio;
        Haptics = services.Haptics;
        Window = services.Window;
        Analytics = services.Analytics;
        CollectOnSceneLoad = services.CollectOnSceneLoad;
        Clock = new Clock();
        Timers = new Timers(Clock);
        Routines = new Routines(Clock);
        Tweens = new Tweens(Clock);
        Pool = new ObjectPool(this);
        Physics = new PhysicsWorld();
        Scenes = new Scenes(this);
        Pointer = new PointerInput(services.Pointer, services.Screen);
        Keys = new KeyInput(services.Keys);
        Ui = new UiEvents(this);

        // Every component type the engine keeps track of, and what joining or leaving means for it.
        _behaviours = _components.Track<Behaviour>(added: OnBehaviourAdded);
        _components.Handle<Animator>(added: Wake);
        _particles = _components.Track<ParticleEffect>();
        _components.Handle<PathFollower>(added: Wake);
        _meshRenderers = _components.Track<MeshRenderer>(added: _drawnMeshes.Joined, destroyed: _drawnMeshes.Destroyed);
        _spriteRenderers = _components.Track<SpriteRenderer>(added: _drawnSprites.Joined, destroyed: _drawnSprites.Destroyed);
        _cameras = _components.Track<Camera>();
        _canvases = _components.Track<Canvas>();
        _cubeGrids = _components.Track<CubeGrid>();
        _components.Handle<SphereCollider>(
            added: s =>
            {
                s.Transform.Collider = s;
                Physics.Add(s);
            },
            destroyed: Physics.Remove);
        _components.Handle<TriggerVolume>(added: Physics.Add, destroyed: Physics.Remove);
    }

    public Clock Clock { get; }

    public Timers Timers { get; }

    public Routines Routines { get; }

    public Tweens Tweens { get; }

    public ObjectPool Pool { get; }

    public PhysicsWorld Physics { get; }

    public Scenes Scenes { get; }

    public PointerInput Pointer { get; }

    public KeyInput Keys { get; }

    public UiEvents Ui { get; }

    /// <summary>The scene's managers, one per type; a scene load forgets the ones it destroyed.</summary>
    public Managers Managers { get; } = new();

    /// <summary>Blank objects of this engine kept for reuse, by type (see <see cref="Platform.FreeLists"/>).</summary>
    public FreeLists FreeLists { get; } = new();

    public IKeyValueStore Store { get; }

    public ILog Log { get; }

    public IRandom Random { get; }

    public IResources Resources { get; }

    public IAudioDevice Audio { get; }

    public IHaptics Haptics { get; }

    public IGameWindow Window { get; }

    public AnalyticsServices Analytics { get; }

    public bool CollectOnSceneLoad { get; }

    /// <summary>True while the application is in the background.</summary>
    public bool IsPaused { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// True while the game's time is stopped (<see cref="StopTime"/>): the pause menu is open.
    /// </summary>
    public bool IsTimeStopped => Clock.IsStopped;

    /// <summary>True once the game has asked to close (<see cref="Quit"/>); the host saves and ends the run.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => _spriteRenderers;

    /// <summary>
    /// The mesh renderers that draw now (enabled, on an object active in the hierarchy), in the order of
    /// <see cref="MeshRenderers"/>: what a frame's drawing walks instead of every renderer of the scene.
    /// </summary>
    public IReadOnlyList<MeshRenderer> DrawnMeshRenderers => _drawnMeshes.Items;

    /// <summary>The sprite renderers that draw now, in the order of <see cref="SpriteRenderers"/>.</summary>
    public IReadOnlyList<SpriteRenderer> DrawnSpriteRenderers => _drawnSprites.Items;

    public IReadOnlyList<ParticleEffect> Particles => _particles;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every cube grid of the scene, active or not.</summary>
    public IReadOnlyList<CubeGrid> CubeGrids => _cubeGrids;

    /// <summary>The first enabled camera on an active object: the view the scene is drawn from.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsActiveAndEnabled)
                    return c;
            }
            return null;
        }
    }

    /// <summary>A new, active object at the root or under <paramref name="parent"/> (keeping local values at zero).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        _objects.Add(obj);
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Finds an active object by name (slow; tests and tools).</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name)
                return o;
        }
        return null;
    }

    /// <summary>Every live component of a type, active or not (tests and tools).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed)
                continue;
            foreach (var c in o.Components)
            {
                if (c is T t)
                    found.Add(t);
            }
        }
        return found;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        using var current = CurrentEngine.Enter(this);
        // The keys act first, on the frame as the last one left it, and the interface then sees
        // the finger they put down or lifted in this same frame.
        Keys.Read(Pointer);
        Pointer.BeginFrame();
        Keys.Dispatch();
        Clock.Advance(dt);
        // Sound is not game time: what plays rings out, and the music goes on under a pause menu.
        Audio.Advance(dt);
        RunFirstFrames();
        if (Clock.IsStopped)
        {
            StepStopped();
            return;
        }
        Physics.Step();
        Ui.Dispatch();
        int count = _framed.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _framed[i];
            if (b.Started && b.IsActiveAndEnabled)
                b.OnFrame();
        }
        Timers.RunDue();
        Routines.StepAll();
        Tweens.StepAll();
        // Those that have no work left leave the list; one woken meanwhile is advanced in this frame.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var f = _running[i];
            if (f.GameObject.IsDestroyed || !f.IsActiveAndEnabled || !f.Advance(dt))
                f.Listed = false;
            else
                _running[kept++] = f;
        }
        _running.RemoveRange(kept, _running.Count - kept);
        kept = 0;
        for (int i = 0; i < _motions.Count; i++)
        {
            var m = _motions[i];
            if (m.GameObject.IsDestroyed || !m.IsActiveAndEnabled || !m.Step(dt))
                m.Listed = false;
            else
                _motions[kept++] = m;
        }
        _motions.RemoveRange(kept, _motions.Count - kept);
        kept = 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            var a = _playing[i];
            if (a.GameObject.IsDestroyed || !a.IsActiveAndEnabled || !a.Advance(dt))
                a.Listed = false;
            else
                _playing[kept++] = a;
        }
        _playing.RemoveRange(kept, _playing.Count - kept);
        kept = 0;
        for (int i = 0; i < _playingEffects.Count; i++)
        {
            var p = _playingEffects[i];
            if (p.GameObject.IsDestroyed || !p.IsPlaying)
            {
                p.Listed = false;
                continue;
            }
            if (p.GameObject.ActiveInHierarchy)
                p.Advance(dt);
            _playingEffects[kept++] = p;
        }
        _playingEffects.RemoveRange(kept, _playingEffects.Count - kept);
        Pool.RunDue();
        Compact();
        Scenes.RunPending();
    }

    // A frame with the game's time stopped: the interface takes presses and the behaviours that run
    // while stopped (the pause menu) get their frame; no delayed call, routine, tween, path, animation,
    // particle or physics step moves, so everything resumes with the time it had left.
    private void StepStopped()
    {
        Ui.Dispatch();
        int count = _framed.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _framed[i];
            if (b.Started && b.IsActiveAndEnabled && b.RunsWhileStopped)
                b.OnFrame();
        }
        Compact();
        Scenes.RunPending();
    }

    /// <summary>
    /// Stops the game's time (true) or lets it run again (false): the pause menu. Unlike
    /// <see cref="SetPaused"/>, which the host answers by not stepping at all, frames go on so the
    /// interface still answers. A scene load starts the time again.
    /// </summary>
    public void StopTime(bool stopped) => Clock.IsStopped = stopped;

    /// <summary>Asks the host to close the game after this frame; it saves on the way out, as closing the window does.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        using var current = CurrentEngine.Enter(this);
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.Created && b.IsActiveAndEnabled)
                b.OnApplicationPause(paused);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        UnloadAll();
        IsDisposed = true;
    }

    internal GameObject BuildDetached(Func<Engine, GameObject> build)
    {
        using var current = CurrentEngine.Enter(this);
        bool outer = !_building;
        _building = true;
        GameObject obj;
        try
        {
            obj = build(this);
        }
        finally
        {
            if (outer)
                _building = false;
        }
        if (outer)
            CreateBuilt();
        return obj;
    }

    internal void BuildScene(Action<Engine> build)
    {
        using var current = CurrentEngine.Enter(this);
        _building = true;
        try
        {
            build(this);
        }
        finally
        {
            _building = false;
        }
        CreateBuilt();
    }

    private void CreateBuilt()
    {
        // Every field is wired by now: objects become "created" in the order they were made.
        for (int i = 0; i < _builtBehaviours.Count; i++)
        {
            var b = _builtBehaviours[i];
            if (b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed)
                Create(b);
        }
        _builtBehaviours.Clear();
    }

    private void Create(Behaviour b)
    {
        if (b.Created)
            return;
        b.Created = true;
        b.OnCreated();
        _toStart.Add(b);
    }

    private void RunFirstFrames()
    {
        // Objects made during a frame get their first-frame call at the start of the next.
        for (int i = 0; i < _toStart.Count; i++)
        {
            var b = _toStart[i];
            if (b.Started || b.GameObject.IsDestroyed)
                continue;
            if (!b.IsActiveAndEnabled)
                continue;
            b.Started = true;
            b.OnFirstFrame();
        }
        _toStart.RemoveAll(static b => b.Started || b.GameObject.IsDestroyed);
    }

    internal void OnComponentAdded(Component c) => _components.Added(c);

    /// <summary>Animators and followers currently in the frame's lists (for tests and tools).</summary>
    public int PlayingAnimators => _playing.Count;

    public int RunningFollowers => _running.Count;

    /// <summary>Particle effects currently in the frame's list (for tests and tools).</summary>
    public int PlayingEffects => _playingEffects.Count;

    /// <summary>Behaviours whose frame the engine calls (for tests and tools).</summary>
    public int FramedBehaviours => _framed.Count;

    /// <summary>The animator may have a state to play: it joins the frame's list until it has none.</summary>
    internal void Wake(Animator a)
    {
        if (a.Listed || a.GameObject.IsDestroyed)
            return;
        a.Listed = true;
        _playing.Add(a);
    }

    /// <summary>The effect has begun a play: it joins the frame's list until the play is over.</summary>
    internal void Wake(ParticleEffect p)
    {
        if (p.Listed || p.GameObject.IsDestroyed)
            return;
        p.Listed = true;
        _playingEffects.Add(p);
    }

    /// <summary>The motion has work: it joins the frame's list until it has none.</summary>
    internal void Wake(Motion m)
    {
        if (m.Listed || m.GameObject.IsDestroyed)
            return;
        m.Listed = true;
        _motions.Add(m);
    }

    /// <summary>The follower may have a path to walk: it joins the frame's list until it has none.</summary>
    internal void Wake(PathFollower f)
    {
        if (f.Listed || f.GameObject.IsDestroyed)
            return;
        f.Listed = true;
        _running.Add(f);
    }

    private void OnBehaviourAdded(Behaviour b)
    {
        if (HasFrame(b.GetType()))
            _framed.Add(b);
        if (_building)
            _builtBehaviours.Add(b);
        else if (b.GameObject.ActiveInHierarchy)
            Create(b);
    }

    // Behaviour's members are kept in a trimmed build (see its attribute), so its OnFrame can be asked for.
    private bool HasFrame([DynamicallyAccessedMembers(Timers.CalledByName)] Type type)
    {
        if (!_hasFrame.TryGetValue(type, out bool has))
        {
            var onFrame = type.GetMethod(nameof(Behaviour.OnFrame), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            _hasFrame[type] = has = onFrame is null || onFrame.DeclaringType != typeof(Behaviour);
        }
        return has;
    }

    /// <summary>A renderer was switched on or off.</summary>
    internal void OnRendererSwitched(Renderer r)
    {
        if (r is MeshRenderer m)
            _drawnMeshes.Update(m);
        else if (r is SpriteRenderer s)
            _drawnSprites.Update(s);
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        RecheckRenderers(obj);
        if (active)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is SphereCollider s)
                    s.OnSwitchedOn();
                else if (components[i] is Animator a)
                    Wake(a);
                else if (components[i] is PathFollower f)
                    Wake(f);
                else if (components[i] is Motion m)
                    Wake(m);
            }
            if (_building)
                return;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Behaviour b)
                {
                    if (!b.Created)
                        Create(b);
                    else if (!b.Started && !_toStart.Contains(b))
                        _toStart.Add(b);
                }
                else if (c is ParticleEffect p && p.PlayOnActivate)
                {
                    p.Play();
                }
            }
        }
        else
        {
            Routines.StopAllOn(obj);
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ParticleEffect p)
                    p.Stop();
            }
        }
    }

    private void RecheckRenderers(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer r)
                OnRendererSwitched(r);
        }
    }

    internal void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
            Destroy(obj.Transform.GetChild(i).GameObject);
        Routines.StopAllOn(obj);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            _components.Destroyed(components[i]);
        obj.Transform.Parent?.RemoveChildOnDestroy(obj.Transform);
        obj.MarkDestroyed();
        _needsCompact = true;
    }

    private bool _needsCompact;

    private void Compact()
    {
        // Renderers destroyed this frame leave the drawn lists here even when no window reads them.
        _drawnMeshes.DropDestroyed();
        _drawnSprites.DropDestroyed();
        if (!_needsCompact)
            return;
        _needsCompact = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveDestroyed();
        _toStart.RemoveAll(static c => c.GameObject.IsDestroyed);
        // The frame's own lists drop their destroyed members as they run, but not while the time is
        // stopped (the pause menu over a scene load): a destroyed object leaves them here all the same.
        _framed.RemoveAll(static b => b.GameObject.IsDestroyed);
        _playing.RemoveAll(static a => a.GameObject.IsDestroyed);
        _running.RemoveAll(static f => f.GameObject.IsDestroyed);
        _motions.RemoveAll(static m => m.GameObject.IsDestroyed);
        _playingEffects.RemoveAll(static p => p.GameObject.IsDestroyed);
        Timers.ForgetDestroyed();
        Tweens.ForgetDestroyed();
    }

    internal void UnloadScene()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Transform.Parent is null && !o.SurvivesSceneLoad)
                Destroy(o);
        }
        Tweens.Clear();
        Pool.Clear();
        Ui.Reset();
        Clock.IsStopped = false;
        Compact();
    }

    private void UnloadAll()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Transform.Parent is null)
                Destroy(o);
        }
        Routines.Clear();
        Timers.Clear();
        Tweens.Clear();
        Pool.Clear();
        Physics.Clear();
        Compact();
    }
}
