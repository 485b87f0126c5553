using System.Globalization;
using System.Text;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The bundled levels' names, from <c>Levels/names.txt</c> of the content: one line per level,
/// <c>N name</c>. A level without a line is called "Level N"; a line that can't be read is reported in
/// one line and left out.
/// </summary>
public sealed class LevelNames
{
    public const string Path = "Levels/names";

    /// <summary>A line for every level there may be (9,999 of 24-character names) takes less than this.</summary>
    public const int MaxFileBytes = 320 * 1024;

    /// <summary>Lines that can't be read are named one by one up to this many, then counted in one more line.</summary>
    public const int MaxReported = 10;

    /// <summary>Names are cut to this many characters, so a tile's label stays on the tile.</summary>
    public const int MaxNameLength = 24;

    private readonly Dictionary<int, string> _names;

    private LevelNames(Dictionary<int, string> names) => _names = names;

    public static LevelNames None { get; } = new(new Dictionary<int, string>());

    /// <summary>Whether level <paramref name="level"/> has a line of its own.</summary>
    public bool Has(int level) => _names.ContainsKey(level);

    /// <summary>The name of level <paramref name="level"/>.</summary>
    public string Of(int level) =>
        _names.TryGetValue(level, out var name) ? name : "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The names of the content's levels; a missing list is no problem, a broken line one line in the log.</summary>
    public static LevelNames Load(IResources resources, ILog log) => Load(resources, log, Path);

    /// <summary>Any list of "N text" lines of the content, read as the names are (the albums' list is one).</summary>
    internal static LevelNames Load(IResources resources, ILog log, string path)
    {
        string file = resources.FileOf(path, ".txt");
        if (!File.Exists(file))
            return None;
        if (SmallFile.ReadWhole(file, MaxFileBytes, out string? problem) is not { } bytes)
        {
            log.Write($"{file}: could not be read ({problem ?? "it is gone"}); the levels are shown by number");
            return None;
        }
        return Parse(Encoding.UTF8.GetString(bytes), file, log);
    }

    internal static LevelNames Parse(string text, string file, ILog log)
    {
        var names = new Dictionary<int, string>();
        var lines = text.Split('\n');
        int bad = 0;
        void Report(string line)
        {
            if (++bad <= MaxReported)
                log.Write(line);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0)
                continue;
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string where = $"{file}:{(i + 1).ToString(CultureInfo.InvariantCulture)}";
            if (space <= 0 || !int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || level < 1 || level > LevelCatalog.MaxPicture)
            {
                Report($"{where}: not \"N name\" with N a level number from 1 to {LevelCatalog.MaxPicture}");
                continue;
            }
            string name = new string(line[(space + 1)..].Trim().Where(c => !char.IsControl(c)).ToArray());
            if (name.Length == 0)
            {
                Report($"{where}: level {level.ToString(CultureInfo.InvariantCulture)} has no name");
                continue;
            }
            if (!names.TryAdd(level, name.Length > MaxNameLength ? name[..MaxNameLength].TrimEnd() : name))
                Report($"{where}: level {level.ToString(CultureInfo.InvariantCulture)} is named twice; the first name is kept");
        }
        if (bad > MaxReported)
            log.Write($"{file}: {(bad - MaxReported).ToString(CultureInfo.InvariantCulture)} more lines that can't be read");
        return new LevelNames(names);
    }
}
