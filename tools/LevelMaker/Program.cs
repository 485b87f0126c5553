using System.Globalization;

namespace TidyPixels.LevelMaker;

/// <summary>
/// Makes content/Levels/Pixelmap/n.png and content/Levels/Original/n.png for every level in levels.txt,
/// checks every rule the game relies on, and draws docs/levels.png. "--check" only checks what is there.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        bool checkOnly = false;
        string? root = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    checkOnly = true;
                    break;
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "-h" or "--help":
                    Console.WriteLine("LevelMaker [--check] [--root DIR]");
                    Console.WriteLine("  makes every level picture from tools/LevelMaker/levels.txt and checks them;");
                    Console.WriteLine("  --check only checks content/Levels against the rules.");
                    return 0;
                default:
                    Console.Error.WriteLine($"LevelMaker: unknown argument '{args[i]}' (try --help)");
                    return 2;
            }
        }

        try
        {
            root ??= FindRoot();
            return Run(root, checkOnly);
        }
        catch (LevelException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"LevelMaker: {e.Message}");
            return 1;
        }
    }

    private static int Run(string root, bool checkOnly)
    {
        string tool = Path.Combine(root, "tools", "LevelMaker");
        string levelsDir = Path.Combine(root, "content", "Levels");
        List<LevelEntry> levels = LevelList.Load(Path.Combine(tool, "levels.txt"));
        var made = new List<(LevelEntry, RgbaImage, RgbaImage)>();
        var problems = new List<string>();

        foreach (LevelEntry level in levels)
        {
            string mapPath = Path.Combine(levelsDir, "Pixelmap", $"{level.Number}.png");
            string originalPath = Path.Combine(levelsDir, "Original", $"{level.Number}.png");
            if (!checkOnly)
            {
                (RgbaImage map, RgbaImage original) = Make(tool, level);
                Png.Save(mapPath, map);
                Png.Save(originalPath, original);
            }

            // Always judge the files as written, read back from disk.
            List<string> found = Rules.Check(mapPath, originalPath);
            problems.AddRange(found);
            if (found.Count == 0)
            {
                RgbaImage map = Png.Load(mapPath);
                if (map.Width != level.Width || map.Height != level.Height)
                {
                    problems.Add($"{mapPath}: {map.Width} x {map.Height}, but levels.txt says {level.Width}x{level.Height}");
                }

                made.Add((level, map, Png.Load(originalPath)));
                int[] q = Rules.QuarterColours(map);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level.Number,3}  {level.Name,-12} {map.Width,2} x {map.Height,-2}  colours LB {q[0]} LT {q[1]} RT {q[2]} RB {q[3]}  cubes {Cubes(map)}"));
            }
        }

        foreach (string extra in ExtraFiles(levelsDir, levels.Count))
        {
            problems.Add($"{extra}: not a listed level; remove it or list it in levels.txt");
        }

        if (!checkOnly)
        {
            foreach (string unused in UnusedSources(tool, levels))
            {
                Console.WriteLine($"note: {unused} is not used by any level");
            }

            if (problems.Count == 0)
            {
                string sheet = Path.Combine(root, "docs", "levels.png");
                ContactSheet.Write(sheet, made, Path.Combine(root, "content", "Fonts", "DejaVuSans.ttf"));
                Console.WriteLine($"wrote {levels.Count} levels and {Path.GetRelativePath(root, sheet)}");
            }
        }

        foreach (string p in problems)
        {
            Console.Error.WriteLine(p);
        }

        return problems.Count == 0 ? 0 : 1;
    }

    private static (RgbaImage Map, RgbaImage Original) Make(string tool, LevelEntry level)
    {
        string source = Path.Combine(tool, level.Source);
        if (level.IsArt)
        {
            RgbaImage art = TextArt.Load(source);
            if (art.Width != level.Width || art.Height != level.Height)
            {
                throw new LevelException($"{source}: the art is {art.Width} x {art.Height}, but levels.txt says {level.Width}x{level.Height}");
            }

            foreach (Quarter q in Quarter.All)
            {
                Quarter.CapCheck(source, art, q);
            }

            return (art, Picture.FromArt(art, Picture.BackgroundFor(art, level.Background)));
        }

        RgbaImage emoji = Png.Load(source);
        Region region = Resample.Fit(emoji, level.Width, level.Height, level.Pad);
        Rgba[] palette = Quantizer.LearnPalette(emoji, level.Colours, level.Merge);
        RgbaImage map = Resample.Down(emoji, region, level.Width, level.Height, level.Alpha, palette, level.Detail);
        Quantizer.Tidy(map, level.PerQuarter);
        return (map, Picture.FromEmoji(emoji, region, level.Width, level.Height, Picture.BackgroundFor(map, level.Background)));
    }

    private static int Cubes(RgbaImage map)
    {
        int n = 0;
        for (int i = 3; i < map.Pixels.Length; i += 4)
        {
            n += map.Pixels[i] == 255 ? 1 : 0;
        }

        return n;
    }

    private static IEnumerable<string> ExtraFiles(string levelsDir, int count)
    {
        foreach (string kind in new[] { "Pixelmap", "Original" })
        {
            string dir = Path.Combine(levelsDir, kind);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (string file in Directory.GetFiles(dir))
            {
                string stem = Path.GetFileNameWithoutExtension(file);
                if (Path.GetExtension(file) != ".png" || !int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > count)
                {
                    yield return file;
                }
            }
        }
    }

    private static IEnumerable<string> UnusedSources(string tool, List<LevelEntry> levels)
    {
        var used = new HashSet<string>(levels.ConvertAll(l => Path.GetFullPath(Path.Combine(tool, l.Source))));
        foreach ((string dir, string pattern) in new[] { ("sources", "*.png"), ("art", "*.txt") })
        {
            string full = Path.Combine(tool, dir);
            if (Directory.Exists(full))
            {
                foreach (string file in Directory.GetFiles(full, pattern))
                {
                    if (!used.Contains(Path.GetFullPath(file)))
                    {
                        yield return Path.GetRelativePath(tool, file);
                    }
                }
            }
        }
    }

    private static string FindRoot()
    {
        for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "TidyPixels.slnx")))
            {
                return dir;
            }
        }

        throw new LevelException("LevelMaker: no TidyPixels.slnx here or above; run it inside the repository or pass --root DIR");
    }
}
