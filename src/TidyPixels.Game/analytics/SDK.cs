using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The start-up object: starts the analytics services, writes the first-run values, survives every
/// scene load and opens the scene "Game". It also sends the level's app events.
/// </summary>
public sealed class SDK : OptionalManager<SDK>
{
    public const string GameScene = "Game";

    protected override void OnCreated()
    {
        // The first start-up object of a run stays the live one.
        if (Engine.Managers.Find<SDK>() is null)
            base.OnCreated();
        var appEvents = Engine.Analytics.AppEvents;
        if (appEvents.IsInitialized)
            appEvents.ActivateApp();
        else
            appEvents.Initialize(appEvents.ActivateApp);
        var progress = new Progress(Engine.Store);
        progress.WriteFirstRunDefaults();
        progress.RepairBrokenLevel(Engine.Log);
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
