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
        if (!AttributionKey.IsValid(analytics.AttributionKey))
            return;
        analytics.Attribution.GetClient(analytics.AttributionKey!).Connect();
    }
}

/// <summary>The attribution service's API key: 32 characters of A–Z and 0–9.</summary>
public static class AttributionKey
{
    public static bool IsValid(string? key)
    {
        if (key is null || key.Length != 32)
            return false;
        foreach (char c in key)
        {
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9')))
                return false;
        }
        return true;
    }
}
