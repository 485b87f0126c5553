using System.Numerics;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>A game running headless at 60 frames a second with a scripted pointer, for tests to play.</summary>
internal sealed class TestGame : IDisposable
{
    private TestGame(HeadlessGame game, CapturedLog log, IKeyValueStore store, AnalyticsRecord analytics, CountingHaptics haptics, SilentAudio audio)
    {
        Game = game;
        Log = log;
        Store = store;
        Analytics = analytics;
        Haptics = haptics;
        Audio = audio;
    }

    public HeadlessGame Game { get; }

    public HeadlessHost Host => Game.Host;

    public Platform.Engine Engine => Host.Engine;

    public CapturedLog Log { get; }

    public IKeyValueStore Store { get; }

    public AnalyticsRecord Analytics { get; }

    public CountingHaptics Haptics { get; }

    public SilentAudio Audio { get; }

    public ScriptedPointer Pointer => Host.Pointer;

    /// <summary>The keyboard and gamepad, scripted: what <see cref="ScriptedKeys.Next"/> holds is read by the next frame.</summary>
    public ScriptedKeys Keys => Host.Keys;

    public IReadOnlyList<string> Lines => Log.Lines;

    /// <summary>
    /// Starts the game: from the start-up scene (as a player launches it) or straight in the level
    /// scene. The store starts empty unless one is given; the sound is silent, with every clip a
    /// quarter-second at full scale, unless a device is given (one reading the real clips' levels).
    /// </summary>
    public static TestGame Start(IResources? resources = null, bool startup = true, int? level = null,
        IKeyValueStore? store = null, GameSceneOptions? options = null, int seed = 1, float frameTime = HeadlessHost.DefaultFrameTime,
        string? attributionKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", AnalyticsServices? analytics = null, SilentAudio? audio = null,
        IScreen? screen = null)
    {
        var log = new CapturedLog();
        var haptics = new CountingHaptics();
        audio ??= new SilentAudio();
        store ??= new MemoryStore();
        AnalyticsRecord record = new();
        var services = new EngineServices
        {
            Store = store,
            Log = log,
            Random = new SeededRandom(seed),
            Resources = resources ?? new FileResources(Fixtures.ContentFolder),
            Audio = audio,
            Haptics = haptics,
            Analytics = analytics ?? AnalyticsServices.Recording(out record, attributionKey),
        };
        if (screen is not null)
            services = services with { Screen = screen };
        var o = options ?? new GameSceneOptions();
        if (level is not null)
            o = o with { Level = level };
        var game = HeadlessGame.Start(services, o, startup, frameTime);
        return new TestGame(game, log, store, record, haptics, audio);
    }

    /// <summary>This game's live manager of a type (between frames the class-wide names have no game to go to).</summary>
    public T Get<T>() where T : Behaviour => Game.Get<T>();

    /// <summary>This game's live manager of a type, or null.</summary>
    public T? Find<T>() where T : Behaviour => Game.Find<T>();

    /// <summary>Calls into the game between frames, as a frame would (a test pressing a manager's method).</summary>
    public void Call(Action action) => Game.Call(action);

    public void Step() => Host.Step();

    public void Run(double seconds) => Host.Run(seconds);

    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        if (!Host.RunUntil(condition, seconds))
            Assert.Fail($"{what}: not reached within {seconds} game seconds (at {Host.Time:0.00} s)");
    }

    /// <summary>The screen pixel (from the bottom-left) at the centre of an interface element.</summary>
    public Vector2 ScreenPointOf(UIElement element)
    {
        var screen = Engine.Pointer.ScreenSize;
        float scale = Canvas.ScaleFor(screen);
        return element.CanvasCenter * scale + screen * 0.5f;
    }

    /// <summary>Taps an element with the pointer, as a player would: move there, press, release.</summary>
    public void Tap(UIElement element) => TapCanvas(element.CanvasCenter);

    /// <summary>Taps the screen at a point of the 1080 x 1920 canvas (its centre is 0, 0).</summary>
    public void TapCanvas(Vector2 canvasPoint)
    {
        var screen = Engine.Pointer.ScreenSize;
        var p = canvasPoint * Canvas.ScaleFor(screen) + screen * 0.5f;
        Pointer.MoveTo(p.X, p.Y);
        Step();
        Pointer.Press();
        Step();
        Pointer.Release();
        Step();
    }

    /// <summary>One frame with these keys (or gamepad buttons) pressed on it, through the engine's keys as the window's go.</summary>
    public void PressKeys(Action<KeyState> press)
    {
        press(Keys.Next);
        Step();
    }

    public UIButton Button(string name) => Engine.Find(name)?.Require<UIButton>() ?? throw new InvalidOperationException($"no button '{name}'");

    /// <summary>Test-only suction, one target a frame, until the finish screen is up.</summary>
    public void SuckUntilFinished(double seconds = 240) => RunUntil(() =>
    {
        SuckOneTarget();
        return Game.FinishShown;
    }, seconds, "finish screen");

    /// <summary>
    /// Test-only suction: the next target cube is taken through the board's <see cref="LevelGenerator.Take"/>,
    /// the very call the tube makes, and switched off. One cube per call.
    /// </summary>
    public void SuckOneTarget() => Call(SuckOneTargetNow);

    private void SuckOneTargetNow()
    {
        var level = LevelGenerator.Instance;
        foreach (var obj in Engine.Objects)
        {
            if (obj.IsDestroyed || obj.Tag != LevelGenerator.TargetTag || !obj.ActiveInHierarchy)
                continue;
            if (level.Take(obj).Result == TakeResult.NotATarget)
                continue;
            obj.SetActive(false);
            return;
        }
    }

    /// <summary>Lets the built-in player play until the condition holds, through the scripted pointer.</summary>
    public AutoPlayer AutoPlayUntil(Func<bool> condition, double seconds, string what, AutoPlayer? player = null)
    {
        player ??= new AutoPlayer(Engine, Pointer);
        double end = Host.Time + seconds;
        while (!condition())
        {
            if (Host.Time >= end)
                Assert.Fail($"{what}: not reached within {seconds} game seconds (at {Host.Time:0.00} s, quarter {Find<LevelGenerator>()?.CurrentState}, {Find<LevelGenerator>()?.BlowedCubes}/{Find<LevelGenerator>()?.TotalCubes} cubes)");
            player.BeforeFrame();
            Step();
            player.AfterFrame();
        }
        return player;
    }

    public void Dispose() => Game.Dispose();
}
