using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>A player's own picture kept in the gallery: its file, the name it came with, and its place in age order.</summary>
public sealed record PlayerPicture(string Path, string Name, long Order)
{
    /// <summary>The name as the player reads it: "my_cat.png" shows as "My cat".</summary>
    public string Title => TitleOf(Name);

    /// <summary>A file name as the player reads it: no extension, underscores as spaces, a capital first letter.</summary>
    public static string TitleOf(string fileName)
    {
        string stem = System.IO.Path.GetFileNameWithoutExtension(fileName).Replace('_', ' ').Trim();
        if (stem.Length == 0)
            return "Picture";
        return char.ToUpperInvariant(stem[0]) + stem[1..];
    }
}

/// <summary>
/// What the player has to look back on: the bundled pictures finished so far, kept in
/// <c>gallery.json</c> of the data folder as <c>{"finished":[1,2,5]}</c>, and the player's own
/// pictures, copied into the data folder's <c>pictures</c> folder as <c>&lt;order&gt;-&lt;name&gt;</c>.
/// Every write is atomic; a file that cannot be read is moved aside and reported in one line, and the
/// finished set then falls back to every level below the saved one. A gallery made by
/// <see cref="InMemory"/> keeps everything in memory only (tests, and a picture played from the
/// command line, which keeps nothing).
/// </summary>
public sealed partial class Gallery
{
    public const string FileName = "gallery.json";
    public const string PicturesFolder = "pictures";

    /// <summary>The most of the player's pictures kept; past it the oldest go first.</summary>
    public const int MaxPictures = 64;

    /// <summary>The largest picture kept (and played), as for a picture given on the command line.</summary>
    public const long MaxPictureBytes = 16L * 1024 * 1024;

    /// <summary>A list of level numbers takes far less; anything this big is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly SortedSet<int> _finished = new();
    private readonly string? _folder;
    private readonly ILog _log;
    private readonly TextWriter _error;
    private readonly TimeProvider _time;
    private readonly List<PlayerPicture> _memoryPictures = new();
    private string? _saveProblem;

    // The pictures folder has been refused (a link in its place) and said so: said once a run.
    private bool _picturesRefused;

    // An unreadable file that could not be moved aside still sits at the path: saving must not replace it.
    private bool _unmoved;

    // No readable file: the levels below the saved one count as finished until the first save writes them out.
    private bool _fromLevel;

    private Gallery(string? folder, ILog log, TextWriter error, TimeProvider time)
    {
        _folder = folder;
        _log = log;
        _error = error;
        _time = time;
    }

    /// <summary>The gallery file, or null for a gallery in memory.</summary>
    public string? FilePath => _folder is null ? null : System.IO.Path.Combine(_folder, FileName);

    /// <summary>The folder of the player's pictures, or null for a gallery in memory.</summary>
    public string? PicturesPath => _folder is null ? null : System.IO.Path.Combine(_folder, PicturesFolder);

    /// <summary>A gallery that keeps nothing on disk: it starts from the levels below the saved one.</summary>
    public static Gallery InMemory() => new(null, NullLog.Instance, TextWriter.Null, TimeProvider.System) { _fromLevel = true };

    /// <summary>
    /// Opens the gallery of the data folder <paramref name="dataFolder"/>. A missing file starts from the
    /// levels below the saved one; an unreadable one is moved aside as <c>gallery.json.corrupt-&lt;UTC
    /// time&gt;</c> and reported in one line to <paramref name="log"/> and <paramref name="error"/>. Never
    /// throws for a bad file; one the game may not read is a <see cref="ContentException"/>, the file left as it is.
    /// </summary>
    public static Gallery Open(string dataFolder, ILog log, TextWriter? error = null, TimeProvider? time = null)
    {
        var gallery = new Gallery(System.IO.Path.GetFullPath(dataFolder), log, error ?? Console.Error, time ?? TimeProvider.System);
        AtomicFile.DeleteStaleTemps(gallery.FilePath!);
        gallery.Load();
        gallery.PicturesProblem();
        return gallery;
    }

    /// <summary>
    /// Whether bundled picture <paramref name="picture"/> has been finished, the saved level being
    /// <paramref name="levelReached"/>.
    /// </summary>
    public bool IsFinished(int picture, int levelReached) =>
        _finished.Contains(picture) || (_fromLevel && picture < levelReached);

    /// <summary>How many of <paramref name="album"/>'s pictures are finished, the saved level being <paramref name="levelReached"/>.</summary>
    public int FinishedIn(Album album, int levelReached)
    {
        int n = 0;
        foreach (int level in album.Levels)
            n += IsFinished(level, levelReached) ? 1 : 0;
        return n;
    }

    /// <summary>Records bundled picture <paramref name="picture"/> as finished and saves the set at once.</summary>
    public void MarkFinished(int picture, int levelReached, int count)
    {
        if (_fromLevel)
        {
            for (int p = 1; p <= Math.Min(count, levelReached - 1); p++)
                _finished.Add(p);
            _fromLevel = false;
        }
        if (!_finished.Add(picture) && _saveProblem is null)
            return;
        Save();
    }

    private void Save()
    {
        if (FilePath is not { } path || _unmoved)
            return;
        try
        {
            AtomicFile.Write(path, Serialise(_finished));
            _saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Kept in memory; the next finished level tries again.
            if (e.Message != _saveProblem)
                Report($"{path}: could not be saved ({e.Message}); the finished pictures are kept in memory");
            _saveProblem = e.Message;
        }
    }

    private static byte[] Serialise(IEnumerable<int> finished)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("finished");
            foreach (int p in finished)
                json.WriteNumberValue(p);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (DataFile.ReadWhole(FilePath!, MaxFileBytes, out string? readProblem) is not { } bytes)
        {
            if (readProblem is null)
                _fromLevel = true;
            else
                SetAside(readProblem);
            return;
        }
        if (Parse(bytes, out string problem) is { } finished)
            _finished.UnionWith(finished);
        else
            SetAside(problem);
    }

    /// <summary>The finished pictures of a gallery file, or null with the reason it cannot be used.</summary>
    internal static List<int>? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        if (bytes.Length > MaxFileBytes)
        {
            problem = $"larger than {MaxFileBytes / 1024} KiB";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("finished", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                problem = "not a JSON object with a \"finished\" list";
                return null;
            }
            var finished = new List<int>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int p) || p < 1 || p > LevelCatalog.MaxPicture)
                {
                    problem = $"\"finished\" holds {item.GetRawText()}, not a level number from 1 to {LevelCatalog.MaxPicture}";
                    return null;
                }
                finished.Add(p);
            }
            return finished;
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return null;
        }
    }

    private void SetAside(string problem)
    {
        _fromLevel = true;
        string path = FilePath!;
        if (AsideFile.TryMove(path, _time, out string? aside, out string? moveError))
        {
            Report($"{path}: could not be read ({problem}); moved aside to {aside}, the gallery shows the levels below the saved one as finished");
        }
        else
        {
            // Saving would replace the unreadable file: keep the set in memory only.
            _unmoved = true;
            Report($"{path}: could not be read ({problem}) nor moved aside ({moveError}); the gallery shows the levels below the saved one as finished");
        }
    }

    // ---- The player's own pictures ----

    /// <summary>
    /// Why the pictures folder can't be used (a link in its place: nothing is read, written or deleted
    /// through it), or null. The first refusal of a run is said in one line naming the folder.
    /// </summary>
    private string? PicturesProblem()
    {
        if (PicturesPath is not { } folder || DataFile.FolderProblem(folder) is not { } problem)
            return null;
        if (!_picturesRefused)
            Report($"{folder}: the pictures folder is refused ({problem}); painted and dropped pictures are not kept nor shown from it");
        _picturesRefused = true;
        return problem;
    }

    /// <summary>The player's pictures, oldest first.</summary>
    public IReadOnlyList<PlayerPicture> Pictures()
    {
        if (PicturesPath is not { } folder)
            return _memoryPictures.ToList();
        var found = new List<PlayerPicture>();
        if (PicturesProblem() is not null)
            return found;
        try
        {
            if (!Directory.Exists(folder))
                return found;
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                var m = KeptName().Match(System.IO.Path.GetFileName(file));
                if (m.Success && long.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long order))
                    found.Add(new PlayerPicture(file, m.Groups[2].Value, order));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"{folder}: the pictures could not be listed ({e.Message})");
        }
        found.Sort((a, b) => a.Order.CompareTo(b.Order));
        return found;
    }

    /// <summary>
    /// Keeps a copy of the picture <paramref name="source"/> (its <paramref name="bytes"/>, already read)
    /// as the newest one and lets the oldest go past <see cref="MaxPictures"/>. The same picture dropped
    /// again is not kept twice. A copy that cannot be written is a <see cref="ContentException"/>.
    /// </summary>
    public PlayerPicture Keep(string source, byte[] bytes)
    {
        string name = SafeName(System.IO.Path.GetFileName(source));
        var pictures = Pictures();
        long order = pictures.Count == 0 ? 1 : pictures[^1].Order + 1;
        if (PicturesPath is not { } folder)
        {
            var kept = new PlayerPicture(source, name, order);
            _memoryPictures.Add(kept);
            if (_memoryPictures.Count > MaxPictures)
                _memoryPictures.RemoveAt(0);
            return kept;
        }
        foreach (var p in pictures)
        {
            if (SameBytes(p.Path, bytes))
                return p;
        }
        string path = System.IO.Path.Combine(folder, order.ToString("D6", CultureInfo.InvariantCulture) + "-" + name);
        try
        {
            if (PicturesProblem() is { } refused)
                throw new IOException(refused);
            Directory.CreateDirectory(folder);
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException(source, $"could not be kept in {folder}, but plays all the same ({e.Message})");
        }
        for (int i = 0; i <= pictures.Count - MaxPictures; i++)
            Remove(pictures[i]);
        return new PlayerPicture(path, name, order);
    }

    /// <summary>
    /// Saves a picture painted in the editor, as <paramref name="png"/>: over <paramref name="current"/>
    /// when it is given (the same picture saved again as the player paints, in its place in age order,
    /// under a new name if it was renamed), otherwise as the newest picture, letting the oldest go past
    /// <see cref="MaxPictures"/>. Each write replaces the file in one step, so a kill leaves the old
    /// picture or the new one. A picture that cannot be written is a <see cref="ContentException"/>.
    /// </summary>
    public PlayerPicture KeepPainted(PlayerPicture? current, string name, byte[] png)
    {
        // A name typed by the player is a name, not a path.
        name = SafeName(name.Replace('/', '_').Replace('\\', '_') + ".png");
        if (png.LongLength > MaxPictureBytes)
            throw new ContentException(name, $"is larger than {MaxPictureBytes / (1024 * 1024)} MiB");
        IReadOnlyList<PlayerPicture> pictures = current is null ? Pictures() : [];
        long order = current?.Order ?? (pictures.Count == 0 ? 1 : pictures[^1].Order + 1);
        if (PicturesPath is not { } folder)
        {
            var kept = new PlayerPicture(name, name, order);
            if (current is not null)
                _memoryPictures.Remove(current);
            else if (_memoryPictures.Count >= MaxPictures)
                _memoryPictures.RemoveAt(0);
            _memoryPictures.Add(kept);
            return kept;
        }
        string path = System.IO.Path.Combine(folder, order.ToString("D6", CultureInfo.InvariantCulture) + "-" + name);
        // Renamed in its case only: where names ignore case (Windows, macOS) both names are the one
        // file, and writing the new one then removing the old would remove the picture. It is moved
        // to its new name first, which every system does in place.
        bool caseOnly = current is not null && current.Path != path && string.Equals(current.Path, path, StringComparison.OrdinalIgnoreCase);
        try
        {
            if (PicturesProblem() is { } refused)
                throw new IOException(refused);
            Directory.CreateDirectory(folder);
            if (caseOnly && File.Exists(current!.Path))
                File.Move(current.Path, path);
            AtomicFile.Write(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException(path, $"could not be saved ({e.Message})");
        }
        if (current is not null && current.Path != path && !caseOnly)
            Remove(current);
        for (int i = 0; i <= pictures.Count - MaxPictures; i++)
            Remove(pictures[i]);
        return new PlayerPicture(path, name, order);
    }

    /// <summary>Removes one of the player's pictures; a failure is reported in one line.</summary>
    public void Remove(PlayerPicture picture)
    {
        if (PicturesPath is null)
        {
            _memoryPictures.Remove(picture);
            return;
        }
        if (PicturesProblem() is not null)
            return;
        try
        {
            File.Delete(picture.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"{picture.Path}: could not be removed ({e.Message})");
        }
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Length == bytes.Length && DataFile.ReadAtMost(path, bytes.Length + 1).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A kept name is plain: letters, digits, dots, dashes and underscores, with its picture extension.
    private static string SafeName(string name)
    {
        string ext = System.IO.Path.GetExtension(name).ToLowerInvariant();
        if (ext is not (".png" or ".jpg" or ".jpeg"))
            ext = ".png";
        string stem = System.IO.Path.GetFileNameWithoutExtension(name);
        var chars = stem.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').Take(60).ToArray();
        string safe = new string(chars).Trim('.');
        return (safe.Length == 0 ? "picture" : safe) + ext;
    }

    private void Report(string line)
    {
        _log.Write(line);
        _error.WriteLine(line);
    }

    [GeneratedRegex(@"^(\d{6,18})-(.+\.(?:png|jpg|jpeg))$", RegexOptions.IgnoreCase)]
    private static partial Regex KeptName();
}
