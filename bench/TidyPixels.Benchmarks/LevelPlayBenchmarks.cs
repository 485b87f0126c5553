using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace TidyPixels.Benchmarks;

/// <summary>
/// A whole level played headless by the built-in player: bundled levels 12 (32x32), 16 (16x24) and 98
/// (64x64), from the start-up scene to the finish screen. The extra column gives game seconds per wall second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
// The first plays run code the runtime has not yet compiled at full optimisation; they are warm-up.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 10, invocationCount: 1)]
public class LevelPlayBenchmarks
{
    [Benchmark]
    public double Level12() => LevelPlay.PlayBundled(12).GameSeconds;

    [Benchmark]
    public double Level16() => LevelPlay.PlayBundled(16).GameSeconds;

    [Benchmark]
    public double Level98() => LevelPlay.PlayBundled(98).GameSeconds;

    /// <summary>The bundled level a benchmark method of this class plays ("Level98" plays 98).</summary>
    public static int LevelOf(string method) => int.Parse(method.AsSpan("Level".Length), CultureInfo.InvariantCulture);

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new GameSpeedColumn());
    }
}

/// <summary>Game seconds of the level over the mean wall time of one play: how much faster than real time.</summary>
public sealed class GameSpeedColumn : IColumn
{
    public string Id => nameof(GameSpeedColumn);

    public string ColumnName => "Game s / wall s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Game seconds the level lasts over the wall seconds one headless play takes";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        double? speed = Speed(summary, benchmarkCase);
        return speed is null ? "-" : $"{speed:0}x";
    }

    /// <summary>The speed-up of one report, or null when it has no result.</summary>
    public static double? Speed(Summary summary, BenchmarkCase benchmarkCase)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats is null || stats.Mean <= 0)
            return null;
        int level = LevelPlayBenchmarks.LevelOf(benchmarkCase.Descriptor.WorkloadMethod.Name);
        return LevelPlay.Of(level).GameSeconds / (stats.Mean / 1e9);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
