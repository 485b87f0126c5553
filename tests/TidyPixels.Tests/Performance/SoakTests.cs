using System.Diagnostics;
using System.Runtime.CompilerServices;
using TidyPixels.Game;
using TidyPixels.Platform;
using TidyPixels.Tests.Play;

namespace TidyPixels.Tests.Performance;

/// <summary>The managed heap is read process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

[Collection(SoakCollection.Name)]
public class SoakTests
{
    private const int Levels = 300;
    private const int Window = 50;

    [Fact]
    public void Hundreds_of_levels_in_one_run_keep_the_heap_flat_and_the_last_levels_as_fast_as_the_first()
    {
        // Small boards that go round, so every level is the same work; a log, a sound device and
        // services that keep nothing, since the tests' own ones remember every line in a list.
        var services = new EngineServices
        {
            Resources = Fixtures.Levels(Fixtures.Board(8, 8, colours: 2), Fixtures.Board(10, 8, colours: 2, seed: 3)),
            Audio = new SilentAudio(remember: false),
            Log = NullLog.Instance,
            Analytics = NoAnalytics.Services(),
        };
        using var game = HeadlessGame.Start(services);
        var host = game.Host;
        var player = new AutoPlayer(game.Engine, host.Pointer) { PickDelay = 0f };

        var levelTicks = new long[Levels];
        var managers = new List<WeakReference>();
        long heapAfterWindow = 0;
        var clock = Stopwatch.StartNew();
        int done = 0;
        double limit = host.Time + Levels * 120;
        while (done < Levels)
        {
            Assert.True(host.Time < limit, $"only {done} of {Levels} levels played");
            player.BeforeFrame();
            host.Step();
            player.AfterFrame();
            if (player.LevelsCompleted == done)
                continue;
            levelTicks[done++] = clock.ElapsedTicks;
            clock.Restart();
            if (done % 25 == 0)
                Remember(game, managers);
            if (done == Window)
                heapAfterWindow = FullCollection();
        }
        long heapAtEnd = FullCollection();

        // Every level's manager but the one on screen is gone.
        Assert.True(managers.Count(m => m.IsAlive) <= 1, $"{managers.Count(m => m.IsAlive)} of {managers.Count} old game managers are still held");
        // A leak of one level's scene is some hundreds of kilobytes: 250 levels of it would be tens of megabytes.
        long growth = heapAtEnd - heapAfterWindow;
        Assert.True(growth < 4 << 20, $"the heap grew by {growth >> 10} KiB from level {Window} to level {Levels}");
        // Medians of the first and last levels (skipping the first few, which warm the code up).
        double first = Median(levelTicks.AsSpan(5, Window));
        double last = Median(levelTicks.AsSpan(Levels - Window, Window));
        Assert.True(last <= first * 1.5, $"the last {Window} levels took {last / first:0.00}x as long as the first");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(HeadlessGame game, List<WeakReference> managers)
    {
        if (game.Find<GameManager>() is { } manager)
            managers.Add(new WeakReference(manager));
    }

    private static long FullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double Median(ReadOnlySpan<long> ticks)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
