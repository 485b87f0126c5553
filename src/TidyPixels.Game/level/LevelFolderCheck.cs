using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>Checks every level of a content folder: both pictures present and readable, and the pixel map playable.</summary>
public static class LevelFolderCheck
{
    /// <summary>One line per problem, each naming the file (and the quarter); empty when every level is fine.</summary>
    public static List<string> Check(string contentFolder)
    {
        var problems = new List<string>();
        string maps = Path.Combine(contentFolder, "Levels", "Pixelmap");
        string originals = Path.Combine(contentFolder, "Levels", "Original");
        if (!Directory.Exists(maps))
        {
            problems.Add($"{maps}: missing folder (a content folder holds Levels/Pixelmap and Levels/Original)");
            return problems;
        }

        var numbers = Numbers(maps, originals, problems);
        if (numbers.Count == 0)
        {
            problems.Add($"{maps}: no levels");
            return problems;
        }
        // The game walks the pixel maps, so a gap there counts even when the other folder has the number.
        if (Gap(contentFolder) is string gap)
            problems.Add(gap);

        foreach (int n in numbers)
        {
            string map = Path.Combine(maps, n.ToString(CultureInfo.InvariantCulture) + ".png");
            string original = Path.Combine(originals, n.ToString(CultureInfo.InvariantCulture) + ".png");
            try
            {
                var pattern = ImageLoader.LoadPng(map);
                problems.AddRange(LevelCheck.Problems(pattern, map));
            }
            catch (ContentException e)
            {
                problems.Add(e.Message);
            }
            try
            {
                ImageLoader.LoadPng(original);
            }
            catch (ContentException e)
            {
                problems.Add(e.Message);
            }
        }
        return problems;
    }

    /// <summary>
    /// The line saying that the game never reaches the levels after a missing number (no 9.png, so
    /// 10.png … are never played), or null when the numbers run from 1 without a gap. Problems with
    /// single files are left to <see cref="Check"/>.
    /// </summary>
    public static string? Gap(string contentFolder)
    {
        string maps = Path.Combine(contentFolder, "Levels", "Pixelmap");
        return Directory.Exists(maps) ? Gap(Numbers(maps, null, []), maps) : null;
    }

    private static string? Gap(SortedSet<int> numbers, string maps)
    {
        int expected = 1;
        foreach (int n in numbers)
        {
            if (n != expected)
            {
                return string.Create(CultureInfo.InvariantCulture,
                    $"{Path.Combine(maps, expected + ".png")}: missing, so the game stops at level {expected - 1} and never plays {n}.png to {numbers.Max}.png");
            }
            expected++;
        }
        return null;
    }

    /// <summary>The level numbers of the pictures in the folders; every other file is a problem.</summary>
    private static SortedSet<int> Numbers(string maps, string? originals, List<string> problems)
    {
        var numbers = new SortedSet<int>();
        foreach (var folder in originals is null ? new[] { maps } : [maps, originals])
        {
            if (!Directory.Exists(folder))
                continue;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                if (Path.GetExtension(file) != ".png" || !int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1
                    || n.ToString(CultureInfo.InvariantCulture) != name)
                    problems.Add($"{file}: not a level picture (levels are named 1.png, 2.png, …)");
                else if (n > LevelCatalog.MaxPicture)
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: level number above {LevelCatalog.MaxPicture}, the most a content folder holds"));
                else
                    numbers.Add(n);
            }
        }
        return numbers;
    }
}
