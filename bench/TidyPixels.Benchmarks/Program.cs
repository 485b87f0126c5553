using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace TidyPixels.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick")
        {
            Quick.Run(args.Length > 1 ? args[1] : "all");
            return 0;
        }
        if (args.Length > 0 && args[0] == PeakWorkingSetSwitch)
        {
            Console.WriteLine(LevelPlay.PeakWorkingSetOf64().ToString(CultureInfo.InvariantCulture));
            return 0;
        }

        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly)
            .Run(args.Length == 0 ? new[] { "--filter", "*" } : args, GameRuntime())
            .ToList();
        // A Debug build or a filter that matches nothing runs no benchmark and would still exit 0.
        if (summaries.Count == 0 || summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)))
        {
            Console.Error.WriteLine("benchmarks: nothing was measured, or a benchmark failed (run with -c Release)");
            return 1;
        }
        Targets.Print(summaries, MeasurePeakWorkingSet());
        return 0;
    }

    private const string PeakWorkingSetSwitch = "--peak-working-set";

    /// <summary>
    /// The runtime as the game runs: every method compiled once, fully optimised, no profile-guided
    /// recompiling, and the runtime's precompiled code compiled again after its first call (the game's
    /// project sets all of these). BenchmarkDotNet's own runner projects do not take these from this
    /// project, so every job is given them as the runtime's switches; otherwise a level played ten
    /// times still ran partly in the quick first compilation or in precompiled code, a figure no player sees.
    /// </summary>
    private static IConfig GameRuntime() =>
        DefaultConfig.Instance.AddJob(Job.Default
            .WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TC_QuickJit", "0"),
                new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                new EnvironmentVariable("DOTNET_TC_CallCountThreshold", "1"),
                new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"))
            .AsMutator());

    /// <summary>Plays a 64x64 level in a process of its own, so that the figure is the level's and not the benchmarks'.</summary>
    private static long? MeasurePeakWorkingSet()
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(PeakWorkingSetSwitch);
        using var child = Process.Start(start);
        if (child is null)
            return null;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return child.ExitCode == 0 && long.TryParse(output.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long bytes) ? bytes : null;
    }
}
