using System.Globalization;
using System.Text.Json;

namespace TidyPixels.Platform;

/// <summary>
/// The player's saved integers as one JSON object in <c>prefs.json</c> of the data folder, for example
/// <c>{"Level":2,"Money":25}</c>. The file is read once when the store is opened; writes stay in memory
/// until <see cref="Save"/> replaces the file in one atomic step. A file that cannot be read is never
/// overwritten or deleted: it is moved aside with a warning, and the store starts empty.
/// </summary>
public sealed class JsonFileStore : IKeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>A handful of integer keys takes well under a kilobyte; anything this big is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;


    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly TextWriter _error;
    private readonly TimeProvider _time;
    private bool _dirty;

    // The last save failure reported, so a disk that stays full gives one line, not one per save point.
    private string? _saveProblem;
    private string? _saveProblemKind;

    // An unreadable file that could not be moved aside still sits at the path; saving must not replace it.
    private string? _unmovedProblem;

    private JsonFileStore(string path, ILog log, TextWriter error, TimeProvider time)
    {
        FilePath = path;
        _log = log;
        _error = error;
        _time = time;
    }

    /// <summary>Full path of the saved file.</summary>
    public string FilePath { get; }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>
    /// Opens the store of <paramref name="folder"/>. A missing file gives an empty store; an unreadable
    /// one is moved aside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c> and reported in one line to
    /// <paramref name="log"/> and to <paramref name="error"/> (standard error by default). Never throws for
    /// a bad file; a file the game may not read is a <see cref="ContentException"/>, the file left as it is.
    /// </summary>
    public static JsonFileStore Open(string folder, ILog log, TextWriter? error = null, TimeProvider? time = null)
    {
        var store = new JsonFileStore(Path.Combine(Path.GetFullPath(folder), FileName), log, error ?? Console.Error, time ?? TimeProvider.System);
        AtomicFile.DeleteStaleTemps(store.FilePath);
        store.Load();
        return store;
    }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    /// <summary>Sets a key in memory. Keys are non-empty text without control characters.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (KeyProblem(key) is string problem)
            throw new ArgumentException($"key {JsonSerializer.Serialize(key, GameJson.Default.String)} {problem}", nameof(key));
        if (_values.TryGetValue(key, out int old) && old == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Writes every key if anything changed since the last successful save. A failure is logged in one
    /// line; the values stay in memory for the next save.
    /// </summary>
    public void Save()
    {
        if (!_dirty)
            return;
        if (_unmovedProblem is not null)
        {
            if (!TryMoveAside(out string? aside, out string? moveError))
            {
                Report($"{FilePath}: not saved, because the unreadable file there could not be moved aside ({moveError})");
                return;
            }
            Report($"{FilePath}: the unreadable file ({_unmovedProblem}) was moved aside to {aside} before saving");
            _unmovedProblem = null;
        }
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(_values, GameJson.Files.DictionaryStringInt32));
            _dirty = false;
            _saveProblem = null;
            _saveProblemKind = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // One line per kind of failure: the same full disk at every save point is said once.
            string kind = $"{e.GetType().Name} {e.HResult}";
            if (kind != _saveProblemKind)
                Report($"{FilePath}: could not be saved ({e.Message}); the changes are kept in memory");
            _saveProblemKind = kind;
            _saveProblem = e.Message;
        }
    }

    /// <summary>True when everything set so far is in the file.</summary>
    public bool IsSaved => !_dirty;

    /// <summary>
    /// The last try before the program ends: saves what is pending and, when that fails, says in one line
    /// which values are lost. Never throws.
    /// </summary>
    public void SaveOnExit()
    {
        Save();
        if (_dirty)
        {
            string values = string.Join(", ", _values.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}")));
            Report($"{FilePath}: could not be saved before exit ({_saveProblem ?? "see above"}); not kept: {values}");
        }
    }

    /// <summary>
    /// Keeps a copy of the file as it is now beside it (as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>) because
    /// a value in it is broken, and reports <paramref name="problem"/> with the copy's name in one line.
    /// </summary>
    public void KeepAside(string problem, ILog log)
    {
        string? aside = null;
        string? error = null;
        string stamp = AsideFile.Stamp(_time);
        for (int n = 1; n <= 100 && aside is null; n++)
        {
            string name = n == 1 ? $"{FileName}.corrupt-{stamp}" : $"{FileName}.corrupt-{stamp}-{n}";
            string path = Path.Combine(Path.GetDirectoryName(FilePath)!, name);
            if (File.Exists(path))
                continue;
            try
            {
                File.Copy(FilePath, path, overwrite: false);
                aside = name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                if (!File.Exists(path))
                    break;
            }
        }
        Report(aside is not null
            ? $"{FilePath}: {problem}; the file as it was is kept as {aside}"
            : $"{FilePath}: {problem}; no copy of the file could be kept ({error ?? "no free name"})");
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAtMost(FilePath, MaxFileBytes + 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (UnauthorizedAccessException e)
        {
            // Not a broken save: moved aside, the player's progress would start over.
            throw DataFile.PermissionProblem(FilePath, e);
        }
        catch (IOException e)
        {
            SetAside(e.Message);
            return;
        }
        if (Parse(bytes, out string problem) is Dictionary<string, int> values)
        {
            foreach (var (key, value) in values)
                _values[key] = value;
        }
        else
        {
            SetAside(problem);
        }
    }

    /// <summary>The keys of a saved file, or null with the reason it cannot be used.</summary>
    internal static Dictionary<string, int>? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        if (bytes.Length == 0)
        {
            problem = "empty file";
            return null;
        }
        if (bytes.Length > MaxFileBytes)
        {
            problem = $"larger than {MaxFileBytes / 1024} KiB";
            return null;
        }
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            problem = "starts with a byte order mark";
            return null;
        }
        Dictionary<string, int>? values;
        try
        {
            values = JsonSerializer.Deserialize(bytes, GameJson.Files.DictionaryStringInt32);
        }
        catch (JsonException)
        {
            values = null;
        }
        if (values is null)
        {
            problem = "not a JSON object of integers";
            return null;
        }
        foreach (string key in values.Keys)
        {
            if (KeyProblem(key) is string keyProblem)
            {
                problem = $"a key {keyProblem}";
                return null;
            }
        }
        return values;
    }

    private static string? KeyProblem(string key)
    {
        foreach (char c in key)
        {
            if (char.IsControl(c))
                return "holds a control character";
        }
        return null;
    }

    private void SetAside(string problem)
    {
        if (TryMoveAside(out string? aside, out string? moveError))
        {
            Report($"{FilePath}: could not be read ({problem}); moved aside to {aside}, starting from first-run defaults");
        }
        else
        {
            _unmovedProblem = problem;
            Report($"{FilePath}: could not be read ({problem}) nor moved aside ({moveError}); starting from first-run defaults, the file is left as it is");
        }
    }

    private bool TryMoveAside(out string? asideName, out string? error) =>
        AsideFile.TryMove(FilePath, _time, out asideName, out error);

    private void Report(string line)
    {
        _log.Write(line);
        _error.WriteLine(line);
    }
}
