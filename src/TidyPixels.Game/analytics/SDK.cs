using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The start-up object: starts the analytics services, writes the first-run values, survives every
/// scene load and opens the scene "Game". It also sends the level's app events.
/// </summary>
public sealed class SDK : Behaviour
{
    public const string GameScene = "Game";

    [ThreadStatic]
    private static SDK? _instance;

    /// <summary>A new run of the game begins: the last run's object is no longer the live one.</summary>
    internal static void ForgetInstance() => _instance = null;

    public static SDK? Instance => _instance;

    /// <summary>The start-up object is live (it is not when the level scene was opened on its own).</summary>
    public static bool Exists => _instance is { GameObject.IsAlive: true };

    protected override void OnCreated()
    {
        if (!Exists)
            _instance = this;
        var appEvents = Engine.Analytics.AppEvents;
        if (appEvents.IsInitialized)
            appEvents.ActivateApp();
        else
            appEvents.Initialize(appEvents.ActivateApp);
        SaveKeys.WriteFirstRunDefaults(Engine.Store);
        SaveKeys.RepairBrokenLevel(Engine.Store, Engine.Log);
        Engine.Analytics.GameAnalytics.Initialize();
        KeepAcrossScenes();
    }

    protected override void OnFirstFrame() => Engine.Scenes.Load(GameScene);

    public void EventStart(int level) => Send("Level_Start", level);

    public void EventCompleteStage(int level, int stage) =>
        Engine.Analytics.AppEvents.LogAppEvent("LevelStageComplete", 0f, new Dictionary<string, int>
        {
            ["Level_number"] = level,
            ["MiniGame Complete"] = stage,
        });

    public void EventComplete(int level) => Send("Level_Complete", level);

    public void EventFail(int level) => Send("Level_Fail", level);

    private void Send(string name, int level) =>
        Engine.Analytics.AppEvents.LogAppEvent(name, 0f, new Dictionary<string, int> { ["Level_number"] = level });
}
