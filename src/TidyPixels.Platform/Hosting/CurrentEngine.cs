namespace TidyPixels.Platform;

/// <summary>
/// The engine that is building a scene or stepping a frame on this thread: engine plumbing that lets
/// class-wide names such as <c>UI.Instance</c> find their own engine's scene. It is set only for the
/// length of a build, a frame or a <see cref="Within"/> call and put back after, so it never outlives
/// the call that set it and holds no state of any game.
/// </summary>
public static class CurrentEngine
{
    [ThreadStatic]
    private static Engine? t_current;

    /// <summary>The engine building or stepping now, or null between frames.</summary>
    public static Engine? Value => t_current;

    /// <summary>The engine building or stepping now; outside one, a fault that says how to reach a game from outside.</summary>
    public static Engine Require() => t_current ?? throw new InvalidOperationException(
        "no engine is building or stepping on this thread: from outside a frame, use engine.Managers or CurrentEngine.Within(engine, …)");

    /// <summary>Runs <paramref name="action"/> as if inside a frame of <paramref name="engine"/> (tools, tests, the built-in player).</summary>
    public static void Within(Engine engine, Action action)
    {
        using var current = Enter(engine);
        action();
    }

    /// <summary>
    /// As <see cref="Within(Engine, Action)"/>, handing <paramref name="state"/> in and the result back,
    /// so a static lambda allocates nothing.
    /// </summary>
    public static TResult Within<TState, TResult>(Engine engine, TState state, Func<TState, TResult> call)
    {
        using var current = Enter(engine);
        return call(state);
    }

    /// <summary>Makes <paramref name="engine"/> the current one until the scope ends, then puts back the one before.</summary>
    internal static Scope Enter(Engine engine)
    {
        var scope = new Scope(t_current);
        t_current = engine;
        return scope;
    }

    /// <summary>A stretch of code run for one engine; its end puts the engine before it back.</summary>
    internal readonly ref struct Scope
    {
        private readonly Engine? _previous;

        public Scope(Engine? previous) => _previous = previous;

        public void Dispose() => t_current = _previous;
    }
}
