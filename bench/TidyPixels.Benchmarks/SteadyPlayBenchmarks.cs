using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TidyPixels.Game;

namespace TidyPixels.Benchmarks;

/// <summary>
/// One frame of steady play on a 64x64 board: the built-in player steers the working tube over the
/// last quarter with a colour picked, so that cubes are sucked up through followers, with puffs,
/// tweens, routines and counter updates. The level is played through its first three quarters
/// before any frame is timed, so that the pools and lists have grown to what play needs; a level
/// that runs low on cubes is replaced between iterations, never inside one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 480)]
public class SteadyPlayBenchmarks
{
    public const int BoardSize = 64;

    private Rig? _rig;

    [IterationSetup]
    public void EnsureSteadyPlay()
    {
        if (_rig is not null && StillSteady())
            return;
        _rig?.Dispose();
        _rig = StartInLastQuarter(BoardSize);
    }

    /// <summary>A game on a board of that size, played to the last quarter with the tube at work.</summary>
    internal static Rig StartInLastQuarter(int size)
    {
        var rig = Rig.Start(1, Rig.BoardLevel(size), startup: false);
        rig.PlayUntil(() => rig.Game.Find<LevelGenerator>() is { IsBuilt: true, CurrentState: QuarterState.RightBottom }
            && rig.Game.Get<UI>().ActiveColorButton >= 0 && rig.Game.Get<TubeController>().IsWorking, 1200, "the last quarter");
        return rig;
    }

    private bool StillSteady()
    {
        var level = _rig!.Game.Get<LevelGenerator>();
        if (_rig.FinishShown || level.CurrentState != QuarterState.RightBottom)
            return false;
        int left = 0;
        for (int i = 0; i < level.ColoursIn(level.CurrentState); i++)
            left += level.CubesLeft(level.CurrentState, i);
        // An iteration sucks up some 150 cubes; keep a margin so it never reaches the finish.
        return left > 300;
    }

    [Benchmark]
    public void Frame() => _rig!.PlayFrame();

    [GlobalCleanup]
    public void Done() => _rig?.Dispose();
}
