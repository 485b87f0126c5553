using System.Diagnostics;
using TidyPixels.Game;

namespace TidyPixels.Benchmarks;

/// <summary>Quick looks without BenchmarkDotNet, for a developer at work on a hot path.</summary>
internal static class Quick
{
    public static void Run(string what)
    {
        for (int i = 0; i < (what == "level" ? 12 : 3); i++)
        {
            var (game, wall) = LevelPlay.PlayBundled12();
            Console.WriteLine($"level 12: {game:0.0} game s in {wall * 1000:0} ms = {game / wall:0}x real time");
        }
        if (what == "level")
            return;
        using var ticks = what == "alloc" ? new AllocationTicks() : null;
        using var rig = Rig.Start(1, Rig.BoardLevel(64), startup: false);
        rig.PlayUntil(() => LevelGenerator.Instance is { IsBuilt: true } && GameManager.Instance.IsGame && UI.Instance.ActiveColorButton >= 0, 30, "pick");
        var level = LevelGenerator.Instance;
        long lastBytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        var q = level.CurrentState;
        while (!rig.FinishShown && frames < 60 * 600)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int suckedBefore = level.BlowedCubes;
            int colourBefore = UI.Instance.ActiveColorButton;
            rig.PlayFrame();
            frames++;
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (what == "frames" && spent > 0 && frames > 1000)
                Console.WriteLine($"  frame {frames}: {spent} B, sucked {level.BlowedCubes - suckedBefore}, colour {colourBefore}->{UI.Instance.ActiveColorButton}, {level.CurrentState}");
            if (frames % 300 == 0 || level.CurrentState != q)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"frame {frames} t={rig.Host.Time:0.0} {level.CurrentState} sucked {level.BlowedCubes}/{level.TotalCubes} alloc {(now - lastBytes) / 300.0:0} B/frame, {sw.Elapsed.TotalMilliseconds / frames * 1000:0} us/frame");
                lastBytes = now;
                ticks?.Print();
                q = level.CurrentState;
            }
        }
    }
}

/// <summary>Names the types the runtime sees allocated, one sample per 100 KB or so.</summary>
internal sealed class AllocationTicks : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> _counts = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (_counts)
            _counts[name] = _counts.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_counts)
        {
            foreach (var kv in _counts.OrderByDescending(k => k.Value).Take(6))
                Console.WriteLine($"    {kv.Value,5} {kv.Key}");
            _counts.Clear();
        }
    }
}
