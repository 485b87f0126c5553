/*
 * Turns the command line into one mode and that mode's result into an exit code: 0 for success, 1
 * for a failed level, comparison or file operation, 2 for wrong usage. Main reads every argument
 * before it acts. It then either prints measurements of the listed pictures or settles a root
 * folder and hands it to Maker, whose Outcome goes through Report. Results go to standard output
 * and problems to standard error, so a caller can separate them.
 */
using System.Globalization;

namespace TidyPixels.LevelMaker;

/// <summary>
/// Makes content/Levels/Pixelmap/n.png, content/Levels/Original/n.png and content/Levels/names.txt for every
/// level in levels.txt, judges each by the game's level check and the bundled levels' quality gate, and draws
/// the contact sheets and the report in docs/. "--check" only judges what is there; "--verify" makes
/// everything afresh elsewhere and compares it byte for byte with what is there.
/// </summary>
internal static class Program
{
    private const string Usage = "LevelMaker [--check | --verify | --sharpness PNG... | --shape SVG...] [--root DIR]";

    private static int Main(string[] args)
    {
        // Stays "make" unless an option changes it. A later mode option replaces an earlier one,
        // so "--check --verify" verifies.
        string mode = "make";
        string? root = null;
        var pictures = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    mode = "check";
                    break;
                case "--verify":
                    mode = "verify";
                    break;
                case "--sharpness":
                    mode = "sharpness";
                    break;
                case "--shape":
                    mode = "shape";
                    break;
                // The guard needs a following argument: a trailing "--root" falls through to the
                // default case and exits with 2. Advancing i consumes the folder, so the loop does
                // not read it as an argument of its own.
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    Console.WriteLine("  makes every level from tools/LevelMaker/levels.txt, judges it and draws docs/levels-*.png;");
                    Console.WriteLine("  --check only judges content/Levels; --verify remakes everything in a temporary folder and");
                    Console.WriteLine("  compares it byte for byte; --sharpness prints the sharpness of the given pictures;");
                    Console.WriteLine("  --shape prints the width over the height of the drawn part of each vector.");
                    return 0;
                // File names count only after their mode option: "a.png --sharpness" is refused at
                // a.png, because the mode is still "make" there.
                case string s when mode is "sharpness" or "shape" && !s.StartsWith("--", StringComparison.Ordinal):
                    pictures.Add(s);
                    break;
                default:
                    Console.Error.WriteLine($"LevelMaker: unknown argument '{args[i]}' (try --help)");
                    return 2;
            }
        }

        try
        {
            // The two measuring modes return before a root is looked for, so they also work
            // outside the repository.
            if (mode == "sharpness")
            {
                return PrintSharpness(pictures);
            }

            if (mode == "shape")
            {
                return PrintShape(pictures);
            }

            // A folder given with --root is taken as it is; only the search looks for the solution
            // file.
            root ??= FindRoot();
            // Passing root twice makes the results land in the repository itself, where Verify
            // sends them to a scratch folder.
            return mode switch
            {
                "check" => Report(Maker.Check(root, root)),
                "verify" => Verify(root),
                _ => Report(Maker.Make(root, root)),
            };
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

    private static int Report(Outcome outcome)
    {
        foreach (string line in outcome.Lines)
        {
            Console.WriteLine(line);
        }

        foreach (string p in outcome.Problems)
        {
            Console.Error.WriteLine(p);
        }

        return outcome.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Makes every file into a fresh folder and compares each with the repository's.</summary>
    private static int Verify(string root)
    {
        // The process id keeps two verifications running at once out of each other's folder.
        string scratch = Path.Combine(Path.GetTempPath(), "levelmaker-verify-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Outcome made = Maker.Make(root, scratch);
            // Stops before comparing, since a failed level would show up again as differing files.
            // The finally block still removes the scratch folder.
            if (made.Problems.Count > 0)
            {
                return Report(made);
            }

            List<string> differ = Maker.Compare(scratch, root);
            foreach (string d in differ)
            {
                Console.Error.WriteLine(d);
            }

            Console.WriteLine(differ.Count == 0
                ? $"remade {made.Levels} levels: every file is byte for byte the one in the repository"
                : $"remade {made.Levels} levels: {differ.Count} file(s) differ from the repository");
            return differ.Count == 0 ? 0 : 1;
        }
        finally
        {
            // Make can throw before the folder exists; deleting it then would throw as well and
            // hide the first error.
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    /// <summary>The width over the height of each vector's drawn part: what a new level's board shape starts from.</summary>
    private static int PrintShape(List<string> files)
    {
        foreach (string file in files)
        {
            using Vector vector = Vector.Load(file);
            RgbaImage drawn = vector.Render(256);
            // The box starts inside out, so the first drawn pixel sets all four edges. If none is
            // drawn, x1 stays below x0 and the ratio prints as 0.000.
            int x0 = drawn.Width, y0 = drawn.Height, x1 = -1, y1 = -1;
            for (int y = 0; y < drawn.Height; y++)
            {
                for (int x = 0; x < drawn.Width; x++)
                {
                    // The same alpha cut as in Resample.Fit, so both see the same edge.
                    if (drawn.Get(x, y).A >= 128)
                    {
                        (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                    }
                }
            }

            // Both edges are inclusive, hence the + 1: columns 10 to 209 over rows 50 to 149 give
            // 200 / 100 = 2.000. The cast prevents integer division.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file}  {(x1 < x0 ? 0 : (x1 - x0 + 1) / (double)(y1 - y0 + 1)):0.000}"));
        }

        return 0;
    }

    private static int PrintSharpness(List<string> files)
    {
        // Without files the mean below would be 0 / 0, which is NaN.
        if (files.Count == 0)
        {
            Console.Error.WriteLine("LevelMaker: --sharpness needs one or more PNG files");
            return 2;
        }

        double sum = 0;
        foreach (string file in files)
        {
            RgbaImage picture = Png.Load(file);
            double s = Sharpness.Of(picture);
            sum += s;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file}  {picture.Width} x {picture.Height}  sharpness {s:0.00}"));
        }

        // Each picture weighs the same in the mean, whatever its size.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mean of {files.Count}: {sum / files.Count:0.00}"));
        return 0;
    }

    private static string FindRoot()
    {
        // Climbs one folder at a time, so the nearest match wins; GetDirectoryName gives null
        // above the drive's root, which ends the loop.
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
