using System.Globalization;

namespace TidyPixels.LevelMaker;

/// <summary>
/// kept.txt: the levels shipped though they break a legibility rule, "number why" a line, '#' comments. The
/// first hundred levels are named by number in players' saves and gallery files, so they stay as they were
/// made when the rules came; each one that breaks a rule is listed here with why it was kept.
/// </summary>
internal static class KeptList
{
    public const string FileName = "kept.txt";

    public static Dictionary<int, string> Load(string path)
    {
        var kept = new Dictionary<int, string>();
        if (!File.Exists(path))
        {
            return kept;
        }

        string[] lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space <= 0 || !int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1
                || !kept.TryAdd(n, line[(space + 1)..].Trim()))
            {
                throw new LevelException($"{path}:{i + 1}: expected 'number why', each level once");
            }
        }

        return kept;
    }
}
