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

        var numbers = new SortedSet<int>();
        foreach (var folder in new[] { maps, originals })
        {
            if (!Directory.Exists(folder))
                continue;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                if (Path.GetExtension(file) == ".png" && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
                    && n.ToString(CultureInfo.InvariantCulture) == name)
                    numbers.Add(n);
                else
                    problems.Add($"{file}: not a level picture (levels are named 1.png, 2.png, …)");
            }
        }
        if (numbers.Count == 0)
        {
            problems.Add($"{maps}: no levels");
            return problems;
        }

        int last = numbers.Max;
        for (int n = 1; n <= last; n++)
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
}
