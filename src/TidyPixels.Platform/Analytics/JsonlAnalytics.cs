using System.Buffers;
using System.Text.Json;

namespace TidyPixels.Platform;

/// <summary>
/// Local stand-ins for the three outside services: each call is appended as one JSON object a line to
/// analytics.jsonl in the player's data folder, where other tools can read it. Nothing leaves the
/// machine. The attribution key itself is never written.
/// </summary>
public sealed class JsonlAnalytics : IAppEvents, IGameAnalytics, IAttribution, IDisposable
{
    private readonly ILog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private readonly TimeProvider _time;
    private readonly LineFile _file;
    private readonly TextWriter _error;

    /// <summary>
    /// Events go to analytics.jsonl in <paramref name="folder"/>, rotated at <paramref name="maxBytes"/>.
    /// When the file can't be written or the disk is nearly full, that is said once to the log and to
    /// <paramref name="error"/> (standard error by default) and no more events are recorded this run.
    /// </summary>
    public JsonlAnalytics(string folder, ILog log, TimeProvider? time = null, TextWriter? error = null, IDiskSpace? space = null,
        long maxBytes = LineFile.DefaultMaxBytes)
    {
        _file = new LineFile(Path.Combine(folder, "analytics.jsonl"), space, maxBytes);
        _log = log;
        _time = time ?? TimeProvider.System;
        _error = error ?? Console.Error;
        _writer = new Utf8JsonWriter(_buffer);
    }

    public string FilePath => _file.Path;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        Write("app_init", null);
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Write("app_activate", null);

    public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, int> parameters) =>
        Write("app_event", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("valueToSum", valueToSum);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
                w.WriteNumber(key, value);
            w.WriteEndObject();
        });

    void IGameAnalytics.Initialize() => Write("analytics_init", null);

    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Write("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression", progression);
        });

    public IAttributionClient GetClient(string apiKey) => new Client(this);

    public void Dispose()
    {
        _file.Dispose();
        _writer.Dispose();
    }

    private void Write(string kind, Action<Utf8JsonWriter>? body)
    {
        if (_file.Problem is not null)
            return;
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("time", _time.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        _writer.WriteString("kind", kind);
        body?.Invoke(_writer);
        _writer.WriteEndObject();
        _writer.Flush();
        // Reporting must never stop the game: say so once and carry on without it.
        if (_file.Append(_buffer.WrittenSpan) is string problem)
        {
            string line = $"{FilePath}: analytics stopped ({problem}); no more events are recorded this run";
            _log.Write(line);
            _error.WriteLine(line);
        }
    }

    private sealed class Client : IAttributionClient
    {
        private readonly JsonlAnalytics _owner;

        public Client(JsonlAnalytics owner) => _owner = owner;

        public void Connect() => _owner.Write("attribution_connect", null);
    }
}

/// <summary>Services that do nothing: analytics switched off.</summary>
public sealed class NoAnalytics : IAppEvents, IGameAnalytics, IAttribution, IAttributionClient
{
    public static AnalyticsServices Services(string? key = null)
    {
        var none = new NoAnalytics();
        return new AnalyticsServices { AppEvents = none, GameAnalytics = none, Attribution = none, AttributionKey = key };
    }

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
    }

    public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, int> parameters)
    {
    }

    void IGameAnalytics.Initialize()
    {
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression)
    {
    }

    public IAttributionClient GetClient(string apiKey) => this;

    public void Connect()
    {
    }
}
