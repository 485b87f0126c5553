using System.Diagnostics;
using System.Globalization;
using TidyPixels.Game;
using TidyPixels.Platform;
using Xunit.Abstractions;

namespace TidyPixels.Tests.Storage;

/// <summary>
/// Kills a process that saves in a tight loop at random moments: every time, the file left behind must
/// load cleanly and hold the last committed batch or the one being written, never a torn one.
/// </summary>
public class StoreKillTests(ITestOutputHelper output)
{
    private const int Kills = 30;

    [Fact]
    public void A_store_killed_mid_save_always_reloads_the_last_or_the_previous_batch()
    {
        using var folder = new TempFolder();
        string killer = Path.Combine(AppContext.BaseDirectory, "StoreKiller.dll");
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int expected = 0;
        int inFlight = 0;
        int tempsLeft = 0;
        long savesSeen = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var run = KillerRun.Start(killer, folder.Path);
            Assert.True(run.FirstSave.Wait(TimeSpan.FromSeconds(20)), $"no save within 20 s; stderr: {run.Error}");
            Assert.Equal(expected, run.StartedFrom);
            Thread.Sleep(random.Next(0, 51));
            run.Kill();

            tempsLeft += folder.Names().Count(n => n.StartsWith("prefs.json.tmp-", StringComparison.Ordinal));
            var log = new CapturedLog();
            var store = JsonFileStore.Open(folder.Path, log, TextWriter.Null);
            int counter = store.GetInt("Counter");
            string context = $"kill {kill} (seed {seed}): last committed {run.LastCommitted}, file holds {counter}";
            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
            Assert.True(counter == run.LastCommitted || counter == run.LastCommitted + 1, context);
            Assert.Equal(counter * 25, store.GetInt("Money"));
            Assert.Equal(["prefs.json"], folder.Names());
            Assert.Equal("", run.Error);
            if (counter != run.LastCommitted)
                inFlight++;
            savesSeen += counter - expected;
            expected = counter;
        }

        output.WriteLine(
            $"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {savesSeen} saves; {inFlight} kills came after the " +
            $"rename but before the report; {tempsLeft} left a temp file; seed {seed}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
    }

    /// <summary>
    /// Kills a player buying looks in a tight loop at random moments: every time, the store left behind holds
    /// money and owned looks that add up to the whole fund (no coins taken without the look, no look
    /// without its coins), and every worn look is an owned one.
    /// </summary>
    [Fact]
    public void A_purchase_killed_at_any_moment_never_splits_the_coins_from_the_look()
    {
        const int kills = 120;
        const int fund = 500_000;
        using var folder = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int purchases = 0, midway = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            var run = KillerRun.Start(KillerRun.Dll, "--shop", folder.Path);
            Assert.True(run.FirstSave.Wait(TimeSpan.FromSeconds(20)), $"no purchase within 20 s; stderr: {run.Error}");
            Thread.Sleep(random.Next(0, 21));
            run.Kill();
            purchases += run.Purchases;

            var log = new CapturedLog();
            var store = JsonFileStore.Open(folder.Path, log, TextWriter.Null);
            var progress = new Progress(store);
            int owned = 0, spent = 0;
            foreach (var look in Looks.All)
            {
                if (!look.IsStarter && progress.Owns(look))
                {
                    owned++;
                    spent += look.Price;
                }
            }
            string context = $"kill {kill} (seed {seed}): money {progress.Money}, {owned} looks owned for {spent}";
            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
            Assert.True(progress.Money + spent == fund, context);
            foreach (var kind in Enum.GetValues<LookKind>())
            {
                var saved = Looks.Of(kind, store.GetInt(kind switch { LookKind.Tube => SaveKeys.TubeLook, LookKind.Board => SaveKeys.BoardLook, _ => SaveKeys.RevealLook }));
                Assert.True(saved is not null && progress.Owns(saved), $"{context}: the worn {kind} look is not owned");
            }
            Assert.Equal("", run.Error);
            if (owned is > 0 and < 12)
                midway++;
        }
        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {purchases} purchases reported; {midway} kills left some looks bought; seed {seed}");
        Assert.True(midway > kills / 4, $"only {midway} of {kills} kills came between purchases");
    }

    /// <summary>A StoreKiller child process and what it has said so far.</summary>
    internal sealed class KillerRun
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _error = new();
        private volatile int _lastCommitted = -1;
        private int _purchases;

        private KillerRun(Process process) => _process = process;

        public ManualResetEventSlim FirstSave { get; } = new();

        /// <summary>Set when a child standing in for the game holds the data folder, or the game itself has finished a level.</summary>
        public ManualResetEventSlim Ready { get; } = new();

        public int StartedFrom { get; private set; } = -1;

        public int LastCommitted => _lastCommitted;

        /// <summary>Purchases the shop's stand-in player has reported saved.</summary>
        public int Purchases => Volatile.Read(ref _purchases);

        public string Error
        {
            get
            {
                lock (_error)
                    return _error.ToString();
            }
        }

        public static string Dll => Path.Combine(AppContext.BaseDirectory, "StoreKiller.dll");

        public static KillerRun Start(string dll, params string[] args)
        {
            // The test runner names the host that runs it; fall back to the one on PATH.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(dll);
            foreach (string arg in args)
                info.ArgumentList.Add(arg);
            var process = new Process { StartInfo = info };
            var run = new KillerRun(process);
            process.OutputDataReceived += (_, e) => run.OnLine(e.Data);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (run._error)
                        run._error.AppendLine(e.Data);
                }
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return run;
        }

        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit(); // also drains the output already written
            _process.Dispose();
        }

        private void OnLine(string? line)
        {
            if (line is null)
                return;
            // "ready" from the stand-in game, "level 1 …" from the game itself once a level is done.
            if (line == "ready" || line.StartsWith("level ", StringComparison.Ordinal))
            {
                Ready.Set();
                return;
            }
            // "bought <id>" from the shop's stand-in player once a purchase is saved.
            if (line.StartsWith("bought ", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref _purchases);
                FirstSave.Set();
                return;
            }
            if (line.StartsWith("ready ", StringComparison.Ordinal))
            {
                StartedFrom = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                _lastCommitted = StartedFrom;
                return;
            }
            _lastCommitted = int.Parse(line, CultureInfo.InvariantCulture);
            FirstSave.Set();
        }
    }
}
