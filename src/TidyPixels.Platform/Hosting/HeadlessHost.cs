namespace TidyPixels.Platform;

/// <summary>
/// Runs the game with no window and no sound, a fixed frame time, a scripted pointer and scripted keys,
/// as fast as the CPU allows. Every gameplay test plays through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(EngineServices? services = null, ScriptedPointer? pointer = null, float frameTime = DefaultFrameTime)
    {
        Pointer = pointer ?? (services?.Pointer as ScriptedPointer) ?? new ScriptedPointer();
        Keys = services?.Keys as ScriptedKeys ?? new ScriptedKeys();
        services ??= new EngineServices();
        // Every other service as given; only the pointer and the keys are the host's own.
        Engine = new Engine(services with { Pointer = Pointer, Keys = Keys });
        FrameTime = frameTime;
    }

    public Engine Engine { get; }

    public ScriptedPointer Pointer { get; }

    /// <summary>The keyboard and gamepad as a script presses them: set <see cref="ScriptedKeys.Next"/>, then step.</summary>
    public ScriptedKeys Keys { get; }

    public float FrameTime { get; }

    public double Time => Engine.Clock.Time;

    /// <summary>Loads the first scene at once, before any frame.</summary>
    public void Start(string scene) => Engine.Scenes.LoadNow(scene);

    /// <summary>One frame of the fixed frame time, or of <paramref name="dt"/>.</summary>
    public void Step(float? dt = null) => Engine.Step(dt ?? FrameTime);

    /// <summary>
    /// Steps frames until <paramref name="seconds"/> of game time have passed; while the game's time is
    /// stopped (a pause menu), frames worth that many seconds.
    /// </summary>
    public void Run(double seconds)
    {
        double end = Engine.Clock.Time + seconds - Clock.Epsilon;
        double frames = 0;
        while (Engine.Clock.IsStopped ? frames < seconds - Clock.Epsilon : Engine.Clock.Time < end)
        {
            Step();
            frames += FrameTime;
        }
    }

    /// <summary>
    /// Steps frames until the condition holds; false if it still does not after <paramref name="maxSeconds"/>
    /// (of game time, or of frames while the game's time is stopped).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Engine.Clock.Time + maxSeconds;
        double frames = 0;
        while (!condition())
        {
            if (Engine.Clock.IsStopped ? frames >= maxSeconds : Engine.Clock.Time >= end)
                return false;
            Step();
            frames += FrameTime;
        }
        return true;
    }

    public void Dispose() => Engine.Dispose();
}
