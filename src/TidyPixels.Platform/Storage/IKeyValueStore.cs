namespace TidyPixels.Platform;

/// <summary>
/// The player's saved integers. Writes are kept in memory until <see cref="Save"/>, which makes
/// everything written so far durable in one step, so a batch of keys is saved whole or not at all.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or 0 when the key is missing.</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Commits every pending write. A failure is reported to the log, never thrown.</summary>
    void Save();

    /// <summary>
    /// Keeps a copy of the stored file beside it because a value in it is broken, and reports
    /// <paramref name="problem"/> in one line. Stores without a file only report it.
    /// </summary>
    void KeepAside(string problem, ILog log) => log.Write(problem);
}

/// <summary>A store that lives only as long as the process: for tests and for runs that keep nothing.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Save() => Saves++;

    public IReadOnlyDictionary<string, int> Values => _values;
}
