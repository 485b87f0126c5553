using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Connects the install-attribution service once per run, and again each time the game comes back from the background.</summary>
public sealed class AttributionInit : Behaviour
{
    [ThreadStatic]
    private static bool _isInit;

    /// <summary>A new run of the application begins (a new host): the first object to start connects again.</summary>
    internal static void ResetForNewRun() => _isInit = false;

    protected override void OnFirstFrame()
    {
        if (_isInit)
        {
            GameObject.Destroy();
            return;
        }
        AttributionConnect();
        KeepAcrossScenes();
        _isInit = true;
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
