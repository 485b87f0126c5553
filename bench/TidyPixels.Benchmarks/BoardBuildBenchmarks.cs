using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Benchmarks;

/// <summary>
/// The level builder making the board from a pixel map: cubes from the pool, the quarter grids, the
/// colour lists and the gray materials. Each build gets a freshly loaded level scene whose first
/// frame has not run, so the pool is empty as it is when a level opens; only the build is timed.
/// The renderer's own board geometry belongs to the desktop program and is not measured here.
/// </summary>
[MemoryDiagnoser]
// Enough warm-up builds for the runtime to finish compiling the build path at full optimisation.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 15, iterationCount: 30, invocationCount: 1)]
public class BoardBuildBenchmarks
{
    private LevelPictures _pictures = null!;
    private Rig? _rig;

    [Params(16, 32, 64, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void LoadPicture()
    {
        var map = Rig.Board(Size, Size);
        _pictures = new LevelPictures(1, map, new Sprite(new Texture("original-1", 2, 2, new byte[16])));
    }

    [IterationSetup]
    public void FreshScene()
    {
        _rig?.Dispose();
        _rig = Rig.Start(1, Rig.BoardLevel(Size), startup: false);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Benchmark]
    public int Build()
    {
        var game = _rig!.Game;
        var level = game.Get<LevelGenerator>();
        game.Call(() => level.Build(_pictures));
        return level.TotalCubes;
    }

    [GlobalCleanup]
    public void Done() => _rig?.Dispose();
}
