using System.Diagnostics;
using System.Runtime.InteropServices;
using TidyPixels.Desktop;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;
using TidyPixels.Tests.Storage;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// The window's side of running on a hostile machine, played by the built program wherever the fault
/// used to crash it: no display, no OpenGL 3.3, no sound card, a window.json that is huge or is not a
/// file at all, and a content folder that brings only its own levels.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class DesktopFaultTests(ITestOutputHelper output) : IDisposable
{

    private readonly TempFolder _folder = new();

    private string Data => Path.Combine(_folder.Path, "data");

    // ---- No window possible: one line, exit 1, never a crash ----

    public static TheoryData<string, string, string> NoWindowCases => new()
    {
        { "no display", "DISPLAY=;WAYLAND_DISPLAY=", "tidy-pixels: cannot open a window: no display (DISPLAY is not set)" },
        { "Wayland only", "DISPLAY=;WAYLAND_DISPLAY=wayland-0", "under Wayland the window needs XWayland" },
        { "a display nobody serves", "DISPLAY=:4711", "cannot open a window: cannot reach the display :4711 (DISPLAY)" },
    };

    [Theory]
    [MemberData(nameof(NoWindowCases))]
    public void No_window_possible_is_one_line_and_exit_1_not_a_crash(string fault, string environment, string line) =>
        NoWindow(fault, environment, line);

    // Asking the driver for OpenGL 3.3 takes a display that serves it.
    [WindowFact]
    public void A_driver_without_OpenGL_3_3_is_one_line_and_exit_1_not_a_crash() =>
        NoWindow("OpenGL 2.1 only", "MESA_GL_VERSION_OVERRIDE=2.1", "cannot open a window: OpenGL 3.3 is missing (the driver offers 2.1");

    private void NoWindow(string fault, string environment, string line)
    {
        var run = Program(environment, "--data-dir", Data);
        Assert.True(run.Exit == 1, $"{fault}: exit {run.Exit}; {run.Error}");
        Assert.Equal("", run.Output);
        var only = Assert.Single(run.ErrorLines);
        Assert.StartsWith("tidy-pixels: ", only);
        Assert.Contains(line, only);
        // Nothing was played, so nothing the player had is touched.
        Assert.False(File.Exists(Path.Combine(Data, WindowSettings.FileName)));
        // A player who started it from the desktop finds the same line in game.log, after the run's first line.
        var log = File.ReadAllLines(Path.Combine(Data, "game.log"));
        Assert.StartsWith("Tidy Pixels ", log[0]);
        Assert.Equal("The game could not start: " + only["tidy-pixels: ".Length..], log[^1]);
        Assert.Single(log, l => l.StartsWith("Tidy Pixels ", StringComparison.Ordinal));
    }

    // If the display goes away after the probe, raylib says so and then crashes: the host must hear it first.
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :100", "X11: Failed to open display :100")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to query RandR version|GLFW: Failed to initialize Window", "X11: Failed to query RandR version")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to query RandR version", null)]
    [InlineData("GLFW: Failed to get monitor|TEXTURE: [ID 3] Texture loaded", null)]
    public void Window_layer_failure_while_the_window_opens_is_heard_before_raylib_goes_on(string lines, string? failure)
    {
        var watch = new WindowLayerWatch();
        var heard = lines.Split('|').Select(watch.Hear).OfType<string>();
        Assert.Equal(failure is null ? [] : [failure], heard);
    }

    // ---- No sound card: one line in game.log, nothing on the terminal ----

    [WindowFact]
    public void No_sound_card_is_one_line_in_game_log_and_nothing_on_the_terminal()
    {
        // An ALSA that knows only a card that is not there, and no sound server to fall back on.
        var alsa = Path.Combine(_folder.Path, "alsa.conf");
        File.WriteAllText(alsa, "</usr/share/alsa/alsa.conf>\npcm.!default { type hw card 9 }\nctl.!default { type hw card 9 }\n");
        var run = Program($"ALSA_CONFIG_PATH={alsa};PULSE_SERVER=unix:/nonexistent",
            "--data-dir", Data, "--screenshot", Path.Combine(_folder.Path, "shot.png"), "--frames", "3");
        Assert.True(run.Exit == 0, $"exit {run.Exit}; {run.Error}");
        Assert.Empty(run.OutputLines.Concat(run.ErrorLines));
        var log = File.ReadAllLines(Path.Combine(Data, "game.log"));
        var sound = log.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal));
        Assert.Equal([RaylibAudio.NoDeviceMessage], sound);
        Assert.DoesNotContain(log, l => l.StartsWith("raylib: ", StringComparison.Ordinal));
    }

    // ---- window.json: capped, regular files only, brought within the monitor ----

    public static TheoryData<string, string> HostileWindowFiles => new()
    {
        { "a named pipe", "a named pipe" },
        { "a folder", "a folder" },
        // A link is refused as a link, wherever it leads: it is never followed out of the data folder.
        { "a link to /dev/zero", "a symbolic link" },
        { "a character device", "a character device" },
        { "5 KiB of spaces around a size", "larger than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(HostileWindowFiles))]
    public async Task Window_file_that_is_not_a_small_regular_file_is_refused_without_being_opened(string kind, string problem)
    {
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, WindowSettings.FileName);
        switch (kind)
        {
            case "a named pipe":
                Assert.Equal(0, mkfifo(path, 0b110_100_100));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a character device":
                // /dev/zero's numbers; only root may make a device.
                if (mknod(path, 0x2000 | 0b110_100_100, (1 << 8) | 5) != 0 && Environment.UserName != "root")
                    return;
                break;
            default:
                File.WriteAllText(path, new string(' ', 5000) + "{\"width\":700,\"height\":1200}");
                break;
        }
        var log = new CapturedLog();
        // Opening a pipe nobody writes to would wait for ever: the read gets a few seconds.
        var load = Task.Run(() => WindowSettings.Load(Data, log));
        var size = await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), size);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith(path + ": ", line);
        Assert.Contains(problem, line);
    }

    [Theory]
    [InlineData(540, 960, 1080, 1920, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920, 1080, 1920)]
    [InlineData(16384, 16384, 1080, 1920, 1080, 1080)]
    [InlineData(1080, 2500, 1080, 1920, 829, 1920)]
    [InlineData(3840, 2160, 1366, 768, 1365, 768)]
    [InlineData(700, 1200, 0, 0, 700, 1200)]
    public void Window_size_is_brought_within_the_monitor_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight,
        int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), WindowSettings.FitWithin(width, height, monitorWidth, monitorHeight));

    [WindowTheory]
    [InlineData("{\"width\":16384,\"height\":16384}")]
    [InlineData("pipe")]
    public void Window_file_of_a_huge_window_or_a_pipe_opens_a_sane_window_and_saves_it_sane(string content)
    {
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, WindowSettings.FileName);
        if (content == "pipe")
            Assert.Equal(0, mkfifo(path, 0b110_100_100));
        else
            File.WriteAllText(path, content);
        var shot = Path.Combine(_folder.Path, "shot.png");

        var clock = Stopwatch.StartNew();
        var run = Program("", "--data-dir", Data, "--screenshot", shot, "--frames", "3");
        output.WriteLine($"{content}: {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(run.Exit == 0, $"exit {run.Exit}; {run.Error}");

        var (screenWidth, screenHeight) = ScreenSize();
        var (width, height) = PngSize(shot);
        Assert.InRange(width, WindowSettings.MinSide, screenWidth);
        Assert.InRange(height, WindowSettings.MinSide, screenHeight);
        // Saved as it was shown: the next start opens the same sane window.
        Assert.Equal($"{{\"width\":{width},\"height\":{height},\"fullscreen\":0}}", File.ReadAllText(path));
    }

    // ---- A content folder of one's own levels keeps the game's fonts and sounds ----

    [Fact]
    public void Content_with_only_levels_takes_fonts_and_sounds_from_the_bundled_content()
    {
        var bundled = Fixtures.ContentFolder;
        var own = LevelsOnlyContent();
        File.WriteAllBytes(Path.Combine(own, "Sounds", "plop2.wav"), File.ReadAllBytes(Path.Combine(bundled, "Sounds", "plop2.wav")));
        var log = new CapturedLog();
        var content = new FileResources(own, bundled, log);

        Assert.Equal(Path.Combine(bundled, "Fonts", "DejaVuSans.ttf"), content.FileOf("Fonts/DejaVuSans", ".ttf"));
        Assert.Equal(bundled, content.FolderOf("Fonts/DejaVuSans-Bold", ".ttf"));
        Assert.Equal(Path.Combine(bundled, "Sounds", "plop1.wav"), content.FileOf("Sounds/plop1", ".wav"));
        // What the folder has is its own, and its levels are never topped up with the bundled ones.
        Assert.Equal(Path.Combine(own, "Sounds", "plop2.wav"), content.FileOf("Sounds/plop2", ".wav"));
        Assert.True(content.Exists("Levels/Pixelmap/1"));
        Assert.False(content.Exists("Levels/Pixelmap/2"));
        Assert.Equal(Path.Combine(own, "Levels", "Pixelmap", "2.png"), content.FileOf("Levels/Pixelmap/2"));
        // Missing from both: named in the folder the player gave.
        Assert.Equal(Path.Combine(own, "Sounds", "nowhere.wav"), content.FileOf("Sounds/nowhere", ".wav"));

        var line = Assert.Single(log.Lines);
        Assert.StartsWith(own + ": has no Fonts/DejaVuSans.ttf", line);
        Assert.EndsWith("comes from the bundled content in " + bundled, line);
    }

    [Fact]
    public void Content_with_only_levels_still_plays_the_bundled_sounds()
    {
        var alsa = Path.Combine(_folder.Path, "alsa.conf");
        File.WriteAllText(alsa, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        _ = setenv("ALSA_CONFIG_PATH", alsa, 1);
        var log = new CapturedLog();
        using var audio = new RaylibAudio(FileResources.ForContent(LevelsOnlyContent(), log), log);
        Assert.True(audio.IsReady, "ALSA's null device did not open (is libasound2 installed?)");
        foreach (var clip in new[] { "Sounds/plop1", "Sounds/plop2", "Sounds/plop3" })
            Assert.Equal(RaylibAudio.VoicesPerClip, audio.VoiceCount(audio.Load(clip)));
        Assert.Single(log.Lines);
    }

    [WindowFact]
    public void Content_with_only_levels_in_the_window_logs_no_missing_font_or_sound()
    {
        var own = LevelsOnlyContent();
        // By the third frame the interface has its fonts and the game its sounds.
        var run = Program("", "--data-dir", Data, "--content-dir", own, "--screenshot", Path.Combine(_folder.Path, "shot.png"), "--frames", "3");
        Assert.True(run.Exit == 0, $"exit {run.Exit}; {run.Error}");
        var log = File.ReadAllLines(Path.Combine(Data, "game.log"));
        Assert.DoesNotContain(log, l => l.Contains("missing file", StringComparison.Ordinal) || l.Contains("built-in font", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("plays silently", StringComparison.Ordinal));
        Assert.Single(log, l => l.StartsWith(own + ": has no ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_screenshot_of_a_frame_the_game_never_reaches_is_said_and_fails()
    {
        // The demo is through with level 1 long before frame 100000.
        string shot = Path.Combine(_folder.Path, "late.png");
        var run = Program("", "--data-dir", Data, "--content-dir", LevelsOnlyContent(), "--autoplay", "--screenshot", shot, "--frames", "100000");
        Assert.Equal(1, run.Exit);
        Assert.False(File.Exists(shot));
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"tidy-pixels: {shot}: not saved, the game ended at frame ", line);
        Assert.EndsWith(", before frame 100000", line);
    }

    /// <summary>A content folder holding level 1 and nothing else (no fonts, no sounds).</summary>
    private string LevelsOnlyContent()
    {
        var own = Path.Combine(_folder.Path, "content-" + Guid.NewGuid().ToString("N")[..6]);
        foreach (var kind in new[] { "Pixelmap", "Original" })
        {
            Directory.CreateDirectory(Path.Combine(own, "Levels", kind));
            File.Copy(Path.Combine(Fixtures.ContentFolder, "Levels", kind, "1.png"), Path.Combine(own, "Levels", kind, "1.png"));
        }
        Directory.CreateDirectory(Path.Combine(own, "Sounds"));
        return own;
    }

    // ---- The built program as a child process ----

    private sealed record Run(int Exit, string Output, string Error)
    {
        public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Runs the game with <paramref name="environment"/> ("NAME=value;…", an empty value unsets it).</summary>
    private static Run Program(string environment, params string[] args)
    {
        var info = BuiltProgram.Start(args);
        foreach (var pair in environment.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (value.Length == 0)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within 120 s: {stderr.Result}");
        }
        return new Run(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The test display's size, as the X server reports it.</summary>
    private static (int Width, int Height) ScreenSize()
    {
        var probe = WindowProbe.Ask();
        Assert.Null(probe.Problem);
        return (probe.ScreenWidth, probe.ScreenHeight);
    }

    private static (int Width, int Height) PngSize(string path)
    {
        var header = File.ReadAllBytes(path).AsSpan(16, 8);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]));
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int mkfifo(string path, int mode);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int mknod(string path, int mode, ulong device);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose() => _folder.Dispose();
}
