using System.Globalization;

namespace TidyPixels.LevelMaker;

/// <summary>One line of levels.txt: what a level is made from and how.</summary>
internal sealed record LevelEntry(
    int Number,
    string Name,
    string Source,
    int Width,
    int Height,
    int Colours,
    double Merge,
    int PerQuarter,
    double Alpha,
    double Pad,
    double Detail,
    Rgba? Background,
    string Album = "Things")
{
    public bool IsArt => Source.EndsWith(".txt", StringComparison.Ordinal);

    /// <summary>The name as players see it: levels.txt writes "hot_air_balloon" for "hot air balloon".</summary>
    public string DisplayName => char.ToUpperInvariant(Name[0]) + Name[1..].Replace('_', ' ');
}

/// <summary>
/// Reads levels.txt: "number name source WxH [key=value ...]", '#' comments. Keys: colours (palette size for
/// the whole picture, default 8), merge (CIE76 distance under which two colours become one, default 12),
/// quarter (most colours a quarter keeps, default 8), alpha (opacity cut, default 0.5), pad (clear cells
/// kept around the picture, default 0), detail (how strongly a small, contrasting feature wins its cell when
/// shrinking, default 1), bg (#rrggbb, the background of the finished picture).
/// </summary>
internal static class LevelList
{
    public static List<LevelEntry> Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new LevelException($"{path}: file not found");
        }

        var levels = new List<LevelEntry>();
        string[] lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // Only a '#' after a space starts a trailing comment, so the one in "bg=#ffcc00" stays
            // part of its value.
            int hash = line.IndexOf(" #", StringComparison.Ordinal);
            // A '#' in the first column has no space before it, so the search above misses it and
            // whole-line comments need this test.
            if (line.TrimStart().StartsWith('#'))
            {
                continue;
            }

            if (hash >= 0)
            {
                line = line[..hash];
            }

            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            string where = $"{path}:{i + 1}";
            if (parts.Length < 4)
            {
                throw new LevelException($"{where}: expected 'number name source WxH [key=value ...]'");
            }

            // NumberStyles.None takes digits only, so "+1", "-1" and "1.0" are refused, and the
            // second test refuses 0.
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
            {
                throw new LevelException($"{where}: '{parts[0]}' is not a level number");
            }

            string[] size = parts[3].Split('x');
            if (size.Length != 2
                || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            {
                throw new LevelException($"{where}: '{parts[3]}' is not a size like 24x24");
            }

            // The defaults are given by position, in the order of the record's parameters; options
            // then replace them one at a time.
            var entry = new LevelEntry(number, parts[1], parts[2], w, h, 8, 12, 8, 0.5, 0, 1.0, null);
            for (int p = 4; p < parts.Length; p++)
            {
                entry = WithOption(entry, parts[p], where);
            }

            // Checked before the gap test below, which would misreport it: 1, 2, 2 would be called
            // "level 3 is missing".
            if (levels.Exists(l => l.Number == number))
            {
                throw new LevelException($"{where}: level {number} is listed twice");
            }

            levels.Add(entry);
        }

        // Lines may stand in any order in the file. After sorting, with duplicates already
        // refused, a number that differs from its index plus one means a gap: 1, 2, 4 fails at
        // index 2, naming level 3.
        levels.Sort((a, b) => a.Number.CompareTo(b.Number));
        for (int n = 0; n < levels.Count; n++)
        {
            if (levels[n].Number != n + 1)
            {
                throw new LevelException($"{path}: level {n + 1} is missing (levels must run 1, 2, 3, ... with no gap)");
            }
        }

        return levels;
    }

    private static LevelEntry WithOption(LevelEntry e, string option, string where)
    {
        string[] kv = option.Split('=', 2);
        if (kv.Length != 2)
        {
            throw new LevelException($"{where}: '{option}' is not key=value");
        }

        try
        {
            return kv[0] switch
            {
                "colours" => e with { Colours = Int(kv[1], 1, 64) },
                "merge" => e with { Merge = Real(kv[1], 0, 100) },
                "quarter" => e with { PerQuarter = Int(kv[1], 1, 10) },
                "alpha" => e with { Alpha = Real(kv[1], 0, 0.99) },
                "pad" => e with { Pad = Real(kv[1], 0, 8) },
                "detail" => e with { Detail = Real(kv[1], 0, 10) },
                "bg" => e with { Background = Rgba.Parse(kv[1]) },
                "album" => e with { Album = Album(kv[1]) },
                _ => throw new FormatException($"unknown option '{kv[0]}'"),
            };
        }
        catch (FormatException ex)
        {
            throw new LevelException($"{where}: {ex.Message}");
        }
    }

    /// <summary>An album's name as the gallery shows it: levels.txt writes "places_and_travel".</summary>
    private static string Album(string s) =>
        s.Length > 0 && s.All(c => char.IsAsciiLetterLower(c) || c == '_')
            ? char.ToUpperInvariant(s[0]) + s[1..].Replace('_', ' ')
            : throw new FormatException($"'{s}' is not an album (lower-case letters and underscores)");

    /// <summary>
    /// Both limits are allowed. Signs, spaces and numbers too big for an int fail the parse and get
    /// the same message.
    /// </summary>
    private static int Int(string s, int lo, int hi) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= lo && v <= hi
            ? v
            : throw new FormatException($"'{s}' is not a whole number from {lo} to {hi}");

    /// <summary>
    /// The decimal sign is a point whatever the machine's culture, and "1e1" reads as 10. "NaN"
    /// parses but fails both comparisons, so it is refused.
    /// </summary>
    private static double Real(string s, double lo, double hi) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= lo && v <= hi
            ? v
            : throw new FormatException($"'{s}' is not a number from {lo} to {hi}");
}
