using System.Diagnostics;
using TidyPixels.Game;

namespace TidyPixels.Benchmarks;

/// <summary>
/// Quick looks without BenchmarkDotNet, for work on a hot path: "level" plays levels 12, 16 and 98 a dozen times each;
/// "frames" plays a 64x64 board to the finish and names every frame past the first thousand that
/// allocates; with no word it prints the cost and allocation of play every 300 frames.
/// </summary>
internal static class Quick
{
    public static void Run(string what)
    {
        foreach (int bundled in LevelPlay.Bundled)
        {
            for (int i = 0; i < (what == "level" ? 12 : 3); i++)
            {
                var play = LevelPlay.PlayBundled(bundled);
                Console.WriteLine($"level {bundled} ({play.Board}): {play.GameSeconds:0.0} game s in {play.WallSeconds * 1000:0} ms = {play.GameSeconds / play.WallSeconds:0}x real time");
            }
        }
        if (what == "level")
            return;

        using var rig = Rig.Start(1, Rig.BoardLevel(64), startup: false);
        rig.PlayUntil(() => rig.Game.Find<LevelGenerator>() is { IsBuilt: true } && rig.Game.Get<GameManager>().IsGame && rig.Game.Get<UI>().ActiveColorButton >= 0, 30, "pick");
        var level = rig.Game.Get<LevelGenerator>();
        long lastBytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (!rig.FinishShown && frames < 60 * 600)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int suckedBefore = level.BlowedCubes;
            int colourBefore = rig.Game.Get<UI>().ActiveColorButton;
            int createdBefore = rig.Engine.Pool.Created;
            rig.PlayFrame();
            frames++;
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (what == "frames" && spent > 0 && frames > 1000)
                Console.WriteLine($"frame {frames}: {spent} B, sucked {level.BlowedCubes - suckedBefore}, made {rig.Engine.Pool.Created - createdBefore}, colour {colourBefore}->{rig.Game.Get<UI>().ActiveColorButton}, {level.CurrentState}");
            if (what != "frames" && frames % 300 == 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"frame {frames} {level.CurrentState} sucked {level.BlowedCubes}/{level.TotalCubes}: {(now - lastBytes) / 300.0:0} B/frame, {sw.Elapsed.TotalMilliseconds / frames * 1000:0} µs/frame on average");
                lastBytes = now;
            }
        }
    }
}
