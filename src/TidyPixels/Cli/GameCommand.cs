using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TidyPixels;

/// <summary>The game's command line.</summary>
public static class GameCommand
{
    public const string Usage =
        "usage: tidy-pixels [--data-dir DIR] [--content-dir DIR] [--level N] [--image PATH] [--check-levels [DIR]] " +
        "[--headless] [--autoplay] [--levels N] [--max-seconds S] [--seed N] [--no-analytics] [--bench-draw]";

    /// <summary>
    /// Parses the arguments and runs <paramref name="run"/> with them. Bad arguments print their
    /// problems and the usage line and give exit code 2; --help prints the help and gives 0.
    /// </summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        var dataDir = new Option<string?>("--data-dir") { Description = "The player's data folder (default: the per-user data folder)", HelpName = "DIR" };
        var contentDir = new Option<string?>("--content-dir") { Description = "A folder holding Levels/Pixelmap and Levels/Original, in place of the bundled levels", HelpName = "DIR" };
        var level = new Option<int?>("--level")
        {
            Description = "Play level N, whatever the save holds",
            HelpName = "N",
            CustomParser = r => ParseInt(r, min: 0),
        };
        var image = new Option<string?>("--image") { Description = "Play a PNG or JPEG picture as a level", HelpName = "PATH" };
        var check = new Option<string?>("--check-levels")
        {
            Description = "Check every level of the content folder (or DIR), print one line per problem, exit 1 if there is any",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound; a fixed frame time of 1/60 s, as fast as the CPU allows" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays through the real input path (in the window too, as a demo)" };
        var levels = new Option<int>("--levels")
        {
            Description = "With --autoplay: stop after N completed levels, then exit 0",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseInt(r, min: 1) ?? 1,
        };
        var maxSeconds = new Option<double?>("--max-seconds")
        {
            Description = "A limit in game seconds: exit 3 if the run has not finished by then",
            HelpName = "S",
            CustomParser = ParseSeconds,
        };
        var seed = new Option<int?>("--seed") { Description = "Make every random draw reproducible", HelpName = "N", CustomParser = r => ParseInt(r, min: int.MinValue) };
        var noAnalytics = new Option<bool>("--no-analytics") { Description = "Record no analytics events" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a screenshot of frame N (see --frames) and quit", HelpName = "PATH" };
        var benchDraw = new Option<bool>("--bench-draw")
        {
            Description = "Measure the drawing: levels 1, 12 and 16 played in a 1080x1920 window with no frame cap, the board " +
                          "drawn merged, instanced and one call per cube; prints a table of frame times and draw calls",
        };
        var frames = new Option<int?>("--frames") { Description = "With --screenshot: the frame to save (default 120)", HelpName = "N", CustomParser = r => ParseInt(r, min: 1) };

        var root = new RootCommand("Tidy Pixels: clear a pixel picture cube by cube with a vacuum tube.")
        {
            dataDir, contentDir, level, image, check, headless, autoplay, levels, maxSeconds, seed, noAnalytics, screenshot, frames,
            benchDraw,
        };
        root.Validators.Add(r =>
        {
            foreach (var path in new[] { dataDir, contentDir, image, check, screenshot })
            {
                if (r.GetResult(path) is { Tokens: [{ Value: "" }] })
                    r.AddError($"{path.Name} needs a path, not an empty one");
            }
            if (r.GetResult(image) is not null && r.GetResult(check) is not null)
                r.AddError("--image and --check-levels can't be used together");
            if (r.GetResult(levels) is not null && r.GetResult(autoplay) is null)
                r.AddError("--levels goes with --autoplay");
            if (r.GetResult(benchDraw) is not null &&
                (r.GetResult(headless) is not null || r.GetResult(image) is not null || r.GetResult(check) is not null || r.GetResult(screenshot) is not null))
                r.AddError("--bench-draw plays its own levels in a window: it can't be used with --headless, --image, --check-levels or --screenshot");
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
                error.WriteLine("tidy-pixels: " + e.Message);
            error.WriteLine(Usage);
            return 2;
        }

        root.SetAction(pr => run(new GameOptions
        {
            DataDir = pr.GetValue(dataDir),
            ContentDir = pr.GetValue(contentDir),
            Level = pr.GetValue(level),
            Image = pr.GetValue(image),
            CheckLevels = pr.GetResult(check) is not null,
            CheckLevelsDir = pr.GetValue(check),
            Headless = pr.GetValue(headless),
            Autoplay = pr.GetValue(autoplay),
            Levels = pr.GetValue(levels),
            MaxSeconds = pr.GetValue(maxSeconds),
            Seed = pr.GetValue(seed),
            NoAnalytics = pr.GetValue(noAnalytics),
            Screenshot = pr.GetValue(screenshot),
            Frames = pr.GetValue(frames),
            BenchDraw = pr.GetValue(benchDraw),
        }));
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static int? ParseInt(ArgumentResult r, int min)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{OptionName(r)} needs a whole number");
            return null;
        }
        string text = r.Tokens[0].Value;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            r.AddError($"{OptionName(r)}: '{text}' is not a whole number{(min > int.MinValue ? $" of at least {min}" : "")}");
            return null;
        }
        return value;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !(value > 0) || double.IsInfinity(value))
        {
            r.AddError($"{OptionName(r)}: '{text}' is not a number of seconds above 0");
            return null;
        }
        return value;
    }

    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "option";
}
