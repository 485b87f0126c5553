using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The game running headless: one engine on a <see cref="HeadlessHost"/> with the game's scenes
/// registered and the first scene open, before any frame. The tests, the benchmarks and the
/// program's <c>--headless</c> run all start the game here; only the services they hand in differ.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private AutoPlayer? _player;

    private HeadlessGame(HeadlessHost host, GameRun run)
    {
        Host = host;
        GameRun = run;
    }

    /// <summary>The run the scenes share: its gallery, and the drop of a picture as the window's drop event does it.</summary>
    public GameRun GameRun { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>The host's own pointer, which scripts and the built-in player move.</summary>
    public ScriptedPointer Pointer => Host.Pointer;

    public double Time => Host.Time;

    /// <summary>The built-in player, made on first use; <see cref="PlayFrame"/> lets it play.</summary>
    public AutoPlayer Player => _player ??= new AutoPlayer(Engine, Pointer);

    /// <summary>
    /// Registers the game on a new headless engine with <paramref name="services"/> (the host's own
    /// pointer in place of theirs) and opens the start-up scene, as a player launches the game, or
    /// the level scene straight away.
    /// </summary>
    public static HeadlessGame Start(EngineServices services, GameSceneOptions? options = null, bool startup = true,
        float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var host = new HeadlessHost(services, frameTime: frameTime);
        GameRun run;
        try
        {
            run = GameSetup.Install(host.Engine, options);
            host.Start(startup ? run.FirstScene : GameScene.Name);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return new HeadlessGame(host, run);
    }

    /// <summary>The live manager of a type in this game's scene; its absence is a fault.</summary>
    public T Get<T>() where T : Behaviour => Engine.Managers.Get<T>();

    /// <summary>The live manager of a type in this game's scene, or null.</summary>
    public T? Find<T>() where T : Behaviour => Engine.Managers.Find<T>();

    /// <summary>Calls into the game between frames, as code inside a frame would (tests poking a manager).</summary>
    public void Call(Action action) => CurrentEngine.Within(Engine, action);

    public void Step() => Host.Step();

    public void Run(double seconds) => Host.Run(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>One frame with the built-in player at the pointer.</summary>
    public void PlayFrame()
    {
        var player = Player;
        player.BeforeFrame();
        Host.Step();
        player.AfterFrame();
    }

    /// <summary>True while the finish screen is up.</summary>
    public bool FinishShown => Find<UI>() is { } ui && ui.FinishPanel.GameObject.ActiveInHierarchy;

    public void Dispose() => Host.Dispose();
}
