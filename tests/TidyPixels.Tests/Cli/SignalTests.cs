/*
 * Runs the built game as a child process, sends it a signal with the kill command and checks that
 * it ends with exit code 0, the expected log line and saved files that can be read. Both tests go
 * through RunUntilSignalled, which starts the game on the test's temporary folder, polls for a
 * first save, signals, and hands back the exit code, game.log and standard error. The signal must
 * come after that save, because the tests then look at what the game left in the folder. The test
 * owns the folder, so it is still there for those checks.
 */
using System.Diagnostics;
using TidyPixels.Platform;
using TidyPixels.Tests.Desktop;

namespace TidyPixels.Tests.Cli;

/// <summary>A logout, a shutdown, Ctrl+C or a closed terminal ends the game as QUIT does: saved, exit 0.</summary>
public class SignalTests
{
    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("SIGHUP")]
    public async Task A_stop_signal_to_a_headless_run_saves_and_exits_0(string name)
    {
        using var folder = new TempFolder();
        // The slice drops the letters SIG, so SIGTERM is sent as TERM, while the log is searched
        // for the full name.
        var (code, log, _) = await RunUntilSignalled(folder, name[3..], "--headless", "--autoplay", "--levels", "100000");
        Assert.True(code == 0, $"exit {code}");
        Assert.Contains($"Stopped by {name}; saved as on quit", log);
        var opened = new CapturedLog();
        Assert.True(JsonFileStore.Open(folder.Path, opened, TextWriter.Null).GetInt("Level") >= 1);
        Assert.Empty(opened.Lines);
    }

    [WindowFact]
    public async Task SIGTERM_to_the_window_saves_the_window_size_as_closing_it_does()
    {
        using var folder = new TempFolder();
        var (code, log, err) = await RunUntilSignalled(folder, "TERM", "--autoplay", "--levels", "100000");
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("Stopped by SIGTERM; saved as on quit", log);
        Assert.True(File.Exists(folder.File("window.json")), "window.json was not saved");
        Assert.Contains("\"width\"", File.ReadAllText(folder.File("window.json")));
    }

    /// <summary>Starts the game, waits for its first saved level, sends the signal and waits for the end.</summary>
    private static async Task<(int Code, string Log, string Err)> RunUntilSignalled(TempFolder folder, string signal, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TidyPixels.dll"));
        foreach (string a in args.Concat(["--seed", "1", "--data-dir", folder.Path, "--content-dir", FileResources.FindContentFolder()]))
            info.ArgumentList.Add(a);
        using var run = Process.Start(info)!;
        // Both pipes are drained from the start: a child that fills an unread pipe blocks, and
        // would then never reach its save.
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        try
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(folder.File("prefs.json")))
            {
                // Looking for an early exit on each turn makes a crash at startup fail at once
                // with the game's own error text, not after 60 s.
                if (run.HasExited)
                    Assert.Fail("the game ended before its first level was saved: " + await error);
                Assert.True(DateTime.UtcNow < until, "no level was saved within 60 s");
                await Task.Delay(20);
            }
            // Process id 0 would make kill signal the caller's own group, and 1 is the system's
            // init process.
            Assert.True(run.Id > 1);
            using (var send = Process.Start("kill", ["-s", signal, run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await send.WaitForExitAsync();
                Assert.Equal(0, send.ExitCode);
            }
            // If the game does not end, the token cancels the wait after 30 s with an exception,
            // and the finally block kills the process tree.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await run.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!run.HasExited)
                run.Kill(entireProcessTree: true);
        }
        _ = await output;
        string log = File.Exists(folder.File("game.log")) ? await File.ReadAllTextAsync(folder.File("game.log")) : "";
        return (run.ExitCode, log, await error);
    }
}
