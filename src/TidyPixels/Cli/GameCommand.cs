/*
 * Turns the arguments into a GameOptions record and hands it to the caller's run function, whose
 * result becomes the exit code. One builder makes the option objects, the rules between them and
 * the reader that fills the record; all three share the same option instances, which are also the
 * keys for looking values up. Each option's own parser checks its value, the root validator checks
 * combinations, and both report by adding parse errors, so the run function is reached only when
 * there are none. The usage line and the help table are made from the same command, so they follow
 * the options registered there.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TidyPixels;

/// <summary>The game's command line.</summary>
public static class GameCommand
{
    /// <summary>The one-line usage printed with a bad argument, made from the options the parser knows.</summary>
    public static string Usage { get; } = UsageLine(Build().Root);

    /// <summary>
    /// Parses the arguments and runs <paramref name="run"/> with them. Bad arguments, and options that
    /// can't be used together, print their problems and the usage line and give exit code 2; --help
    /// prints the help and gives 0.
    /// </summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        // The command is built anew for each call because an action holding this call's run
        // function is attached to it below.
        var (root, read) = Build();
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Parsing goes on past the first problem, so several can be listed here, one line
            // each, before the single usage line.
            foreach (var e in parsed.Errors)
                error.WriteLine("tidy-pixels: " + e.Message);
            error.WriteLine(UsageLine(root));
            return 2;
        }

        // Only the root's action is set here: with --help or --version, that option's own action
        // is invoked and run is not called.
        root.SetAction(pr => run(read(pr)));
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The command with every option and the rules on which go together, and how to read a parse into options.</summary>
    private static (RootCommand Root, Func<ParseResult, GameOptions> Read) Build()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The player's data folder (default: the per-user data folder)", HelpName = "DIR" };
        var contentDir = new Option<string?>("--content-dir") { Description = "A folder holding Levels/Pixelmap and Levels/Original, in place of the bundled levels", HelpName = "DIR" };
        var level = new Option<int?>("--level")
        {
            Description = "Replay level N: it neither pays into nor moves your saved progress",
            HelpName = "N",
            // Levels count from 1, as the save does: a level 0 would play the first picture as "Level 0".
            CustomParser = r => ParseInt(r, min: 1),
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
        // A rejected value has already added its error when the 1 after ?? is returned, so that 1
        // only satisfies the non-nullable type and never reaches a run.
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
        // The 120 is only text here: the option has no default, so Frames stays null when it is
        // left out and the windowed run fills in the number.
        var frames = new Option<int?>("--frames") { Description = "With --screenshot: the frame to save (default 120)", HelpName = "N", CustomParser = r => ParseInt(r, min: 1) };
        var benchDraw = new Option<bool>("--bench-draw")
        {
            Description = "Measure the drawing: levels 1, 12 and 98 (64 x 64) played in a 1080x1920 window with no frame cap, the board " +
                          "drawn merged, instanced and one call per cube, and 98 blown up to 128 x 128; prints a table of frame times, " +
                          "processor time, triangles and draw calls, and counts one frame's fragments per pixel (overdraw-98.png)",
        };
        var benchDrawQuick = new Option<bool>("--bench-draw-quick")
        {
            Description = "Measure the drawing in about a minute: the empty frame and level 98 drawn merged, at 1080x1920 and 270x480, " +
                          "with the draw calls by source and one frame's fragments per pixel",
        };

        // An option has to be listed here to be parsed at all, and the order here is the order in
        // the usage line and the help table. A new one also needs its line in the reader at the
        // end.
        var root = new RootCommand("Tidy Pixels: clear a pixel picture cube by cube with a vacuum tube.")
        {
            dataDir, contentDir, level, image, check, headless, autoplay, levels, maxSeconds, seed, noAnalytics, screenshot, frames,
            benchDraw, benchDrawQuick,
        };
        // The root command comes with its own help option; only its action is replaced, so the
        // names that trigger it stay as they are.
        foreach (var help in root.Options.OfType<HelpOption>())
            help.Action = new HelpText(root);

        // The checks below are mostly independent ifs, so one command line can collect several
        // messages.
        root.Validators.Add(r =>
        {
            // Presence counts, not the value: "--headless false" is given too.
            bool Given(Option o) => r.GetResult(o) is not null;
            // Names the given ones among the options for a message, such as "--headless, --seed",
            // or is null when none is, which lets callers use it as a condition.
            string? Among(params Option[] options) =>
                options.Where(Given).Select(o => o.Name).ToList() is { Count: > 0 } names ? string.Join(", ", names) : null;

            foreach (var path in new[] { dataDir, contentDir, image, check, screenshot })
            {
                // Matches exactly one token that is empty. A bare --check-levels has no token and
                // passes, since its folder may be left out.
                if (r.GetResult(path) is { Tokens: [{ Value: "" }] })
                    r.AddError($"{path.Name} needs a path, not an empty one");
            }
            // With --image the first message is enough, so the second branch is skipped. That
            // branch leaves out --data-dir, --content-dir and --no-analytics, which may go with
            // --check-levels.
            if (Given(image) && Given(check))
                r.AddError("--image and --check-levels can't be used together");
            else if (Given(check) && Among(headless, autoplay, level, levels, maxSeconds, seed, screenshot, frames) is string play)
                r.AddError($"--check-levels only checks the levels and plays none: it can't be used with {play}");
            if (Given(levels) && !Given(autoplay))
                r.AddError("--levels goes with --autoplay");
            // --check-levels is excepted because the rule above already reports it together with
            // --headless; without that, one mistake would print two messages.
            if (Given(headless) && !Given(autoplay) && !Given(maxSeconds) && !Given(check))
                r.AddError("--headless plays by itself only with --autoplay (or runs for --max-seconds)");
            if (Given(screenshot) && Given(headless))
                r.AddError("--screenshot takes a picture of the window: it can't be used with --headless");
            if (Given(frames) && !Given(screenshot))
                r.AddError("--frames goes with --screenshot");
            foreach (var bench in new[] { benchDraw, benchDrawQuick })
            {
                // The names found are not used here, only whether there are any: the message lists
                // all four.
                if (Given(bench) && Among(headless, image, check, screenshot) is not null)
                    r.AddError($"{bench.Name} plays its own levels in a window: it can't be used with --headless, --image, --check-levels or --screenshot");
            }
            if (Given(benchDraw) && Given(benchDrawQuick))
                r.AddError("--bench-draw and --bench-draw-quick can't be used together");
        });

        // CheckLevels comes from the option's presence because its value is null both when it is
        // absent and when it is given without a folder.
        return (root, pr => new GameOptions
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
            BenchDrawQuick = pr.GetValue(benchDrawQuick),
        });
    }

    /// <summary>The options a player gives (help and version aside).</summary>
    private static IEnumerable<Option> GameOptionsOf(Command root) =>
        root.Options.Where(o => o is not HelpOption and not VersionOption);

    /// <summary>
    /// Each label gets its own brackets, so an optional value ends up nested: "[--level N]
    /// [--check-levels [DIR]] [--headless]".
    /// </summary>
    private static string UsageLine(Command root) =>
        "usage: tidy-pixels " + string.Join(" ", GameOptionsOf(root).Select(o => $"[{Label(o)}]"));

    /// <summary>"--level N", "--check-levels [DIR]" (its value may be left out), "--headless" (a switch).</summary>
    private static string Label(Option o)
    {
        // The type is tested first because a switch may take an explicit true or false: by arity
        // alone it would be shown with a value.
        if (o.ValueType == typeof(bool) || o.Arity.MaximumNumberOfValues == 0)
            return o.Name;
        string value = o.HelpName ?? "VALUE";
        return o.Arity.MinimumNumberOfValues == 0 ? $"{o.Name} [{value}]" : $"{o.Name} {value}";
    }

    /// <summary>--help: the description, the usage line and a table of the options, all from the command itself.</summary>
    private sealed class HelpText(RootCommand root) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Help wins over mistakes: "--level 0 --help" drops the error, so Invoke does not take its
        /// exit code 2 branch and the help is printed.
        /// </summary>
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var output = parseResult.InvocationConfiguration.Output;
            // Help and version are left out of the game's options, so their rows are added by
            // hand, at the end.
            var rows = GameOptionsOf(root).Select(o => (Label(o), Describe(o)))
                .Append(("-h, --help", "Show this help"))
                .Append(("--version", "Show the version"))
                .ToList();
            // The longest label plus two spaces, so every description starts in the same column.
            int width = rows.Max(r => r.Item1.Length) + 2;
            output.WriteLine(root.Description);
            output.WriteLine();
            output.WriteLine(UsageLine(root));
            output.WriteLine();
            output.WriteLine("Options:");
            foreach (var (label, description) in rows)
                output.WriteLine("  " + label.PadRight(width) + description);
            return 0;
        }

        /// <summary>
        /// Of the options that take a value, only one with a default factory gets the suffix:
        /// --levels ends in "(default: 1)". Switches are skipped, as their false would tell the
        /// player nothing.
        /// </summary>
        private static string Describe(Option o) =>
            o.HasDefaultValue && o.ValueType != typeof(bool) ? $"{o.Description} (default: {o.GetDefaultValue()})" : o.Description ?? "";
    }

    /// <summary>
    /// Adds an error and gives null for a bad value. A min of int.MinValue means no lower limit:
    /// the comparison then rejects nothing, and the message leaves out "of at least".
    /// </summary>
    private static int? ParseInt(ArgumentResult r, int min)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{OptionName(r)} needs a whole number");
            return null;
        }
        string text = r.Tokens[0].Value;
        // Only digits with an optional leading sign pass, whatever the system's culture. "1,000",
        // "2.5" and "3000000000" (beyond an int) fail to parse, while "0" with min 1 parses and
        // fails the comparison; all get the same message.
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
        // Written as !(value > 0) so that NaN, for which every such comparison is false, is
        // rejected along with zero and negatives. Infinity needs its own test, as it is above 0
        // and also what "1e999" parses to. A missing value arrives as empty text and fails to
        // parse.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !(value > 0) || double.IsInfinity(value))
        {
            r.AddError($"{OptionName(r)}: '{text}' is not a number of seconds above 0");
            return null;
        }
        return value;
    }

    /// <summary>
    /// The parser gets the argument's result, whose parent is the option it belongs to; the plain
    /// word "option" stands in when the parent is something else.
    /// </summary>
    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "option";
}
