using TidyPixels.Game;

namespace TidyPixels.LevelMaker;

/// <summary>
/// What every written level must be for the game to play it: the game's own level check, plus the file rules
/// the maker keeps (alpha only 0 or 255, clear pixels (0,0,0,0), a finished picture that is opaque and shaped
/// like the board). Each broken rule is a line naming the file.
/// </summary>
internal static class Rules
{
    /// <summary>Checks one level's two written files, read as the game reads them; none when it is good.</summary>
    public static List<string> Check(string mapPath, string originalPath)
    {
        var problems = new List<string>();
        RgbaImage? map = TryLoad(mapPath, problems);
        RgbaImage? original = TryLoad(originalPath, problems);
        if (map is not null)
        {
            problems.AddRange(CheckMap(mapPath, map));
        }

        if (map is not null && original is not null)
        {
            problems.AddRange(CheckOriginal(originalPath, original, map));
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

    /// <summary>The game's level check (size, 1 to 10 colours in every quarter), then hard alpha and clean clear pixels.</summary>
    public static List<string> CheckMap(string path, RgbaImage map)
    {
        var problems = LevelCheck.Problems(Png.ToTexture(map, path), path);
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

        return problems;
    }

    /// <summary>The finished picture lies under the whole board: shaped like it and opaque everywhere.</summary>
    public static List<string> CheckOriginal(string path, RgbaImage original, RgbaImage map)
    {
        var problems = new List<string>();
        if ((long)original.Width * map.Height != (long)original.Height * map.Width)
        {
            problems.Add($"{path}: {original.Width} x {original.Height} is not the shape of the pixel map ({map.Width} x {map.Height})");
        }

        for (int i = 3; i < original.Pixels.Length; i += 4)
        {
            if (original.Pixels[i] != 255)
            {
                int n = i / 4;
                problems.Add($"{path}: pixel ({n % original.Width}, {n / original.Width}) is not opaque; the finished picture has a background everywhere");
                break;
            }
        }

        return problems;
    }

    /// <summary>Colours of each quarter in play order, e.g. "4 5 6 5".</summary>
    public static int[] QuarterColours(RgbaImage map) => Array.ConvertAll(Quarter.All, q => q.Counts(map).Count);
}
