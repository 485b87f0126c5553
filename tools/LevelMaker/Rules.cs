namespace TidyPixels.LevelMaker;

/// <summary>The limits every bundled level keeps; each broken one is a line naming the file.</summary>
internal static class Rules
{
    public const int MinSide = 8;
    public const int MaxColoursPerQuarter = 10;

    /// <summary>Checks one level's two written files; returns the problems, none when it is good.</summary>
    public static List<string> Check(string mapPath, string originalPath)
    {
        var problems = new List<string>();
        RgbaImage? map = TryLoad(mapPath, problems);
        RgbaImage? original = TryLoad(originalPath, problems);
        if (map is not null)
        {
            problems.AddRange(CheckMap(mapPath, map));
        }

        if (map is null || original is null)
        {
            return problems;
        }

        if ((long)original.Width * map.Height != (long)original.Height * map.Width)
        {
            problems.Add($"{originalPath}: {original.Width} x {original.Height} is not the shape of the pixel map ({map.Width} x {map.Height})");
        }

        for (int y = 0; y < original.Height; y++)
        {
            for (int x = 0; x < original.Width; x++)
            {
                if (original.Get(x, y).A != 255)
                {
                    problems.Add($"{originalPath}: pixel ({x}, {y}) is not opaque; the finished picture has a background everywhere");
                    return problems;
                }
            }
        }

        return problems;
    }

    private static RgbaImage? TryLoad(string path, List<string> problems)
    {
        try
        {
            return Png.Load(path);
        }
        catch (LevelException e)
        {
            problems.Add(e.Message);
            return null;
        }
    }

    /// <summary>Size, hard alpha, clean clear pixels and 1 to 10 colours in every quarter.</summary>
    public static List<string> CheckMap(string path, RgbaImage map)
    {
        var problems = new List<string>();
        if (map.Width < MinSide || map.Height < MinSide)
        {
            problems.Add($"{path}: {map.Width} x {map.Height} is smaller than {MinSide} x {MinSide}");
        }

        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                Rgba c = map.Get(x, y);
                if (c.A != 0 && c.A != 255)
                {
                    problems.Add($"{path}: pixel ({x}, {y}) has alpha {c.A}; use only 0 or 255");
                    return problems;
                }

                if (c.A == 0 && c != Rgba.Clear)
                {
                    problems.Add($"{path}: clear pixel ({x}, {y}) keeps colour {c.Hex}; clear pixels must be (0,0,0,0)");
                    return problems;
                }
            }
        }

        foreach (Quarter q in Quarter.All)
        {
            int n = q.Counts(map).Count;
            if (n == 0)
            {
                problems.Add($"{path}: quarter {q.Name} has no opaque pixel");
            }
            else if (n > MaxColoursPerQuarter)
            {
                problems.Add($"{path}: quarter {q.Name} has {n} colours (at most {MaxColoursPerQuarter})");
            }
        }

        return problems;
    }

    /// <summary>Colours of each quarter in play order, e.g. "4 5 6 5".</summary>
    public static int[] QuarterColours(RgbaImage map) => Array.ConvertAll(Quarter.All, q => q.Counts(map).Count);
}
