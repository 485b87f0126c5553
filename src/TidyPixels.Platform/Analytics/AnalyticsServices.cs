namespace TidyPixels.Platform;

/// <summary>A social network's app events: activation and named events with a value and parameters.</summary>
public interface IAppEvents
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitialized"/> runs when it is ready.</summary>
    void Initialize(Action onInitialized);

    void ActivateApp();

    void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, int> parameters);
}

public enum ProgressionStatus
{
    Start,
    Complete,
}

/// <summary>A game-analytics service: progression events.</summary>
public interface IGameAnalytics
{
    void Initialize();

    void NewProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>An install-attribution service.</summary>
public interface IAttribution
{
    /// <summary>The client for an API key (32 characters, A–Z and 0–9).</summary>
    IAttributionClient GetClient(string apiKey);
}

public interface IAttributionClient
{
    void Connect();
}

/// <summary>The three outside services the game reports to.</summary>
public sealed class AnalyticsServices
{
    public IAppEvents AppEvents { get; init; } = null!;

    public IGameAnalytics GameAnalytics { get; init; } = null!;

    public IAttribution Attribution { get; init; } = null!;

    /// <summary>The attribution API key from the settings, or null when none is set.</summary>
    public string? AttributionKey { get; init; }

    /// <summary>Services that only remember what they were asked, in memory.</summary>
    public static AnalyticsServices Recording(out AnalyticsRecord record, string? attributionKey = null)
    {
        record = new AnalyticsRecord();
        return new AnalyticsServices
        {
            AppEvents = record,
            GameAnalytics = record,
            Attribution = record,
            AttributionKey = attributionKey,
        };
    }
}

/// <summary>What the services were asked to do, in order, as readable lines.</summary>
public sealed class AnalyticsRecord : IAppEvents, IGameAnalytics, IAttribution, IAttributionClient
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        _lines.Add("app.init");
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => _lines.Add("app.activate");

    public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, int> parameters)
    {
        var p = string.Join(",", parameters.Select(kv => $"{kv.Key}={kv.Value}"));
        _lines.Add(FormattableString.Invariant($"event {name} {valueToSum} {p}"));
    }

    void IGameAnalytics.Initialize() => _lines.Add("analytics.init");

    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        _lines.Add($"progression {status} {progression}");

    public IAttributionClient GetClient(string apiKey) => this;

    public void Connect() => _lines.Add("attribution.connect");
}
