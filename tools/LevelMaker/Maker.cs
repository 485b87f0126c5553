/*
 * Turns the entries of levels.txt into picture files, judges those files and compares one made
 * tree with another. Make loads the list, builds the levels in parallel, writes pictures, names
 * and albums one after another, and then hands over to Judge, which reads everything back from
 * disk. Check runs the same Judge over files already there and writes nothing. Compare lists,
 * through Written, the maker's files in two trees and reports where they differ. Problems the code
 * finds in levels are gathered as text rather than stopping at the first. The private path helpers
 * give every step the same folder layout.
 */
using System.Globalization;
using System.Text;

namespace TidyPixels.LevelMaker;

/// <summary>What a run did: the report lines, the problems (each naming a file) and how many levels it saw.</summary>
internal sealed record Outcome(List<string> Lines, List<string> Problems, int Levels);

/// <summary>A level as judged from its written files.</summary>
/// <summary>A level as judged from its written files; <paramref name="Kept"/> holds the legibility rules it breaks though kept.txt keeps it.</summary>
internal sealed record JudgedLevel(LevelEntry Entry, RgbaImage Map, RgbaImage Original, GateFigures Figures, List<string> Kept);

/// <summary>Makes the levels from their sources and judges the written files.</summary>
internal static class Maker
{
    /// <summary>
    /// Make writes under these two names, Judge reads them back and Written lists them for Compare,
    /// so a rename here carries through all three, but leaves the old file behind in existing
    /// trees.
    /// </summary>
    public const string NamesFile = "names.txt";
    public const string AlbumsFile = "albums.txt";

    /// <summary>Makes every level of <paramref name="root"/>'s levels.txt into <paramref name="outRoot"/>, judges it, and draws the docs.</summary>
    public static Outcome Make(string root, string outRoot)
    {
        string tool = ToolFolder(root);
        // A faulty list throws LevelException out of Make, unlike a faulty source, which ends up
        // in the outcome's problems. Once loaded, the numbers run 1, 2, 3 with no gap, which Judge
        // and ExtraFiles rely on when they take the count as the highest number.
        List<LevelEntry> levels = LevelList.Load(Path.Combine(tool, "levels.txt"));
        string levelsDir = LevelsFolder(outRoot);
        // Both arrays have one slot per level, and each parallel pass touches only its own index,
        // so no lock is needed and the results stay in level order.
        var made = new (RgbaImage Map, RgbaImage Original)[levels.Count];
        var failures = new string?[levels.Count];

        // Each level depends only on its own sources, so they are made side by side; the files are the same whatever the order.
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(12, Environment.ProcessorCount) }, i =>
        {
            // Catching inside the loop body lets the other levels finish, so one run reports every
            // bad source. Any other exception type is not caught here and comes out of
            // Parallel.For wrapped in an AggregateException.
            try
            {
                made[i] = Sources.Make(tool, levels[i]);
            }
            catch (LevelException e)
            {
                failures[i] = e.Message;
            }
        });

        var problems = new List<string>();
        for (int i = 0; i < levels.Count; i++)
        {
            // A failed level's slot in made still holds default values, so it must be skipped
            // before Write. Its neighbours are written all the same.
            if (failures[i] is string failure)
            {
                problems.Add(failure);
                continue;
            }

            Write(levelsDir, levels[i].Number, made[i].Map, made[i].Original);
        }

        // With a level missing, judging would only add follow-on complaints about absent files, so
        // the run ends here. Pictures of the levels that worked are already on disk, while names,
        // albums and docs are left as they were.
        if (problems.Count > 0)
        {
            return new Outcome([], problems, levels.Count);
        }

        Directory.CreateDirectory(levelsDir);
        // The text goes out without a byte order mark. Compare looks at raw bytes and would see
        // one as a difference, whereas Judge would not, since ReadAllText strips it.
        File.WriteAllText(Path.Combine(levelsDir, NamesFile), NamesText(levels), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(levelsDir, AlbumsFile), AlbumsText(levels), new UTF8Encoding(false));

        // The contact sheets show a level that fails the gate too: they are where one sees why.
        Dictionary<int, string> kept = KeptList.Load(Path.Combine(tool, KeptList.FileName));
        (List<JudgedLevel> judged, Outcome outcome) = Judge(outRoot, levels, kept);
        // Sources, the kept list and the font come from root, while the docs go to outRoot, so a
        // make into another folder leaves root's own docs alone.
        Docs.Write(Path.Combine(outRoot, "docs"), judged, kept, DroppedText(tool),
            Path.Combine(root, "content", "Fonts", "DejaVuSans.ttf"));
        // Unused sources are added to the report lines, not to the problems, so they never make a
        // run fail, and they are listed only when nothing else is wrong.
        if (outcome.Problems.Count == 0)
        {
            foreach (string unused in UnusedSources(tool, levels))
            {
                outcome.Lines.Add($"note: {unused} is not used by any level");
            }

            outcome.Lines.Add($"wrote {levels.Count} levels, {Path.Combine("content", "Levels", NamesFile)} and the contact sheets in docs/");
        }

        return outcome;
    }

    /// <summary>
    /// Writes a level's two pictures, each checked to read back pixel for pixel: the pixel map with its
    /// alpha (clear cells are no cube), the finished picture, opaque everywhere, without it.
    /// </summary>
    public static void Write(string levelsDir, int number, RgbaImage map, RgbaImage original)
    {
        Png.Save(MapPath(levelsDir, number), map);
        Png.Save(OriginalPath(levelsDir, number), original, opaque: true);
    }

    /// <summary>Judges the levels written under <paramref name="contentRoot"/> against <paramref name="root"/>'s levels.txt.</summary>
    public static Outcome Check(string root, string contentRoot)
    {
        List<LevelEntry> levels = LevelList.Load(Path.Combine(ToolFolder(root), "levels.txt"));
        return Judge(contentRoot, levels, KeptList.Load(Path.Combine(ToolFolder(root), KeptList.FileName))).Outcome;
    }

    /// <summary>
    /// Shared by Make and Check, so fresh and existing files meet the same rules. A level gets a
    /// report line and a JudgedLevel only if Rules.Check finds nothing wrong with its files.
    /// </summary>
    private static (List<JudgedLevel> Judged, Outcome Outcome) Judge(string contentRoot, List<LevelEntry> levels, Dictionary<int, string> kept)
    {
        string levelsDir = LevelsFolder(contentRoot);
        var lines = new List<string>();
        var problems = new List<string>();
        var judged = new List<JudgedLevel>();
        foreach (LevelEntry level in levels)
        {
            string mapPath = MapPath(levelsDir, level.Number);
            string originalPath = OriginalPath(levelsDir, level.Number);
            List<string> found = Rules.Check(mapPath, originalPath);
            problems.AddRange(found);
            // Files that break these basic rules are not loaded or measured, so the level is also
            // absent from the contact sheets.
            if (found.Count > 0)
            {
                continue;
            }

            RgbaImage map = Png.Load(mapPath);
            RgbaImage original = Png.Load(originalPath);
            // A wrong size is reported, yet the level is still measured, so its other problems
            // show up in the same run.
            if (map.Width != level.Width || map.Height != level.Height)
            {
                problems.Add($"{mapPath}: {map.Width} x {map.Height}, but levels.txt says {level.Width}x{level.Height}");
            }

            GateFigures figures = Gate.Measure(map, original);
            problems.AddRange(Gate.Judge(mapPath, originalPath, figures));
            List<string> reading = Gate.JudgeReading(mapPath, figures);
            // The kept list waives only the legibility findings; whatever Gate.Judge reports
            // counts for kept levels too. A kept level with no legibility finding left is itself a
            // problem, which stops the list from holding stale entries.
            if (kept.ContainsKey(level.Number))
            {
                if (reading.Count == 0)
                {
                    problems.Add($"{mapPath}: passes the legibility rules; take level {level.Number} off {KeptList.FileName}");
                }
            }
            else
            {
                problems.AddRange(reading);
            }

            lines.Add(figures.Line(level.Number, level.Name));
            // Findings travel with the level only when it is kept. For other levels they are
            // already among the problems, so the list is empty.
            judged.Add(new JudgedLevel(level, map, original, figures, kept.ContainsKey(level.Number) ? reading : []));
        }

        foreach (int number in kept.Keys)
        {
            // With 100 levels listed, an entry for 101 is reported, because the count is also the
            // last level number.
            if (number > levels.Count)
            {
                problems.Add($"{KeptList.FileName}: level {number} is not a listed level");
            }
        }

        string names = Path.Combine(levelsDir, NamesFile);
        if (!File.Exists(names))
        {
            problems.Add($"{names}: file not found");
        }
        else if (File.ReadAllText(names) != NamesText(levels))
        {
            problems.Add($"{names}: does not match levels.txt; run the level maker");
        }

        string albums = Path.Combine(levelsDir, AlbumsFile);
        if (!File.Exists(albums) || File.ReadAllText(albums) != AlbumsText(levels))
        {
            problems.Add($"{albums}: missing or does not match levels.txt; run the level maker");
        }

        foreach (string extra in ExtraFiles(levelsDir, levels.Count))
        {
            problems.Add($"{extra}: not a listed level; remove it or list it in levels.txt");
        }

        return (judged, new Outcome(lines, problems, levels.Count));
    }

    /// <summary>Every file the maker writes under <paramref name="made"/>, compared with the one under <paramref name="committed"/>: one line per difference.</summary>
    public static List<string> Compare(string made, string committed)
    {
        var differ = new List<string>();
        // Paths are remembered relative to their own root, so the same file in both trees has the
        // same key. The second loop then finds what exists only on the committed side.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in Written(made))
        {
            string relative = Path.GetRelativePath(made, file);
            seen.Add(relative);
            string other = Path.Combine(committed, relative);
            if (!File.Exists(other))
            {
                differ.Add($"{other}: missing (the maker writes it)");
            }
            else if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(other)))
            {
                differ.Add($"{other}: differs from a fresh make{PixelsSaid(file, other)}");
            }
        }

        foreach (string file in Written(committed))
        {
            if (!seen.Contains(Path.GetRelativePath(committed, file)))
            {
                differ.Add($"{file}: the maker no longer writes it");
            }
        }

        return differ;
    }

    /// <summary>For two PNG files that differ: whether a player would see it (other pixels) or not (stored otherwise).</summary>
    private static string PixelsSaid(string made, string committed)
    {
        if (!made.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return "";
        }

        try
        {
            // No first difference means equal pixels. An unreadable PNG becomes part of the
            // message instead of ending the whole comparison.
            return Png.FirstDifference(Png.Load(committed), Png.Load(made)) is string where
                ? $" in its pixels, first at {where}"
                : " in its bytes only, with the same pixels";
        }
        catch (LevelException e)
        {
            return $" ({e.Message})";
        }
    }

    /// <summary>"number name" a line, in level order; an underscore in levels.txt is a space here.</summary>
    public static string NamesText(List<LevelEntry> levels)
    {
        var text = new StringBuilder();
        foreach (LevelEntry level in levels)
        {
            // The explicit '\n' gives the same bytes on every platform, where AppendLine would
            // follow the system's line end.
            text.Append(level.Number.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(level.DisplayName).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>"number album" a line, in level order: the album of the gallery that keeps each picture.</summary>
    public static string AlbumsText(List<LevelEntry> levels)
    {
        var text = new StringBuilder();
        foreach (LevelEntry level in levels)
        {
            text.Append(level.Number.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(level.Album).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>dropped.txt as written by hand: the candidates the gate turned away, and why.</summary>
    private static string DroppedText(string tool)
    {
        string path = Path.Combine(tool, "dropped.txt");
        // The file is optional; without it the docs receive an empty text.
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>
    /// Lists just the files directly in the maker's folders, skipping absent ones, in ordinal order
    /// so that reports come out alike on each machine. The filter on docs keeps other documents
    /// there from being reported as no longer written.
    /// </summary>
    private static IEnumerable<string> Written(string root)
    {
        string levels = LevelsFolder(root);
        foreach (string kind in new[] { "Pixelmap", "Original" })
        {
            string dir = Path.Combine(levels, kind);
            if (Directory.Exists(dir))
            {
                foreach (string f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                {
                    yield return f;
                }
            }
        }

        foreach (string file in new[] { NamesFile, AlbumsFile })
        {
            if (File.Exists(Path.Combine(levels, file)))
            {
                yield return Path.Combine(levels, file);
            }
        }

        string docs = Path.Combine(root, "docs");
        if (Directory.Exists(docs))
        {
            foreach (string f in Directory.GetFiles(docs).Where(Docs.IsWritten).Order(StringComparer.Ordinal))
            {
                yield return f;
            }
        }
    }

    private static string ToolFolder(string root) => Path.Combine(root, "tools", "LevelMaker");

    private static string LevelsFolder(string root) => Path.Combine(root, "content", "Levels");

    private static string MapPath(string levelsDir, int n) => Path.Combine(levelsDir, "Pixelmap", n.ToString(CultureInfo.InvariantCulture) + ".png");

    private static string OriginalPath(string levelsDir, int n) => Path.Combine(levelsDir, "Original", n.ToString(CultureInfo.InvariantCulture) + ".png");

    private static IEnumerable<string> ExtraFiles(string levelsDir, int count)
    {
        foreach (string kind in new[] { "Pixelmap", "Original" })
        {
            string dir = Path.Combine(levelsDir, kind);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (string file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                string stem = Path.GetFileNameWithoutExtension(file);
                // The name must be exactly what MapPath would produce. With 100 levels, "7.png"
                // passes, while "101.png" is out of range and "007.png" parses as 7 but does not
                // turn back into the same text.
                if (Path.GetExtension(file) != ".png" || !int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > count
                    || n.ToString(CultureInfo.InvariantCulture) != stem)
                {
                    yield return file;
                }
            }
        }
    }

    private static IEnumerable<string> UnusedSources(string tool, List<LevelEntry> levels)
    {
        // Full paths on both sides make different spellings of one path equal, such as
        // "art/../art/cat.txt" and "art/cat.txt".
        var used = new HashSet<string>(levels.ConvertAll(l => Path.GetFullPath(Path.Combine(tool, l.Source))));
        foreach ((string dir, string pattern) in new[] { ("sources", "*.svg"), ("art", "*.txt") })
        {
            string full = Path.Combine(tool, dir);
            if (Directory.Exists(full))
            {
                foreach (string file in Directory.GetFiles(full, pattern).Order(StringComparer.Ordinal))
                {
                    if (!used.Contains(Path.GetFullPath(file)))
                    {
                        yield return Path.GetRelativePath(tool, file);
                    }
                }
            }
        }
    }
}
