using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Connects the install-attribution service once per run, and again each time the game comes back from the background.</summary>
public sealed class AttributionInit : Behaviour
{
    // The first object of a run to start connects and stays; every later level scene's copy finds it
    // registered in its engine and goes. A new engine is a new run, which connects again.
    protected override void OnFirstFrame()
    {
        if (Engine.Managers.Find<AttributionInit>() is not null)
        {
            GameObject.Destroy();
            return;
        }
        AttributionConnect();
        KeepAcrossScenes();
        Engine.Managers.Register(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            AttributionConnect();
    }

    private void AttributionConnect()
    {
        var analytics = Engine.Analytics;
        if (!AttributionSettings.IsWellFormed(analytics.AttributionKey))
            return;
        analytics.Attribution.GetClient(analytics.AttributionKey!).Connect();
    }
}
