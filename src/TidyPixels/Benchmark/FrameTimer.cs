using System.Diagnostics;

namespace TidyPixels.Desktop;

/// <summary>
/// Times the desktop host's frames when attached as its <see cref="DesktopOptions.Observer"/>: the time
/// between frames, the step, the drawing, the draw calls and triangles, and the bytes the drawing
/// allocates once play is steady. The draw benchmark reads its medians; the window tests read
/// the allocations.
/// </summary>
public sealed class FrameTimer : IFrameObserver
{
    /// <summary>The first frames carry start-up work (shader compile, first uploads); they are left out.</summary>
    public const int WarmUpFrames = 10;

    private const int Samples = 4096;

    private readonly int _measureFrom;
    private readonly float[] _frameMs = new float[Samples];
    private readonly float[] _stepMs = new float[Samples];
    private readonly float[] _drawMs = new float[Samples];
    private readonly float[] _cpuMs = new float[Samples];
    private readonly float[] _meshCalls = new float[Samples];
    private readonly float[] _drawCalls = new float[Samples];
    private readonly float[] _triangles = new float[Samples];
    private readonly float[] _boardCalls = new float[Samples];
    private readonly float[] _spriteCalls = new float[Samples];
    private readonly float[] _particleCalls = new float[Samples];
    private readonly float[] _interfaceCalls = new float[Samples];
    private readonly float[][] _phaseMs = NewPhases();
    private long _last;
    private TimeSpan _lastCpu;
    private long _stepStart;
    private long _drawStart;
    private long _drawEnd;
    private long _allocatedBefore;
    private int _frames;
    private int _timed;
    private long _rebuilds;

    /// <param name="measureFromFrame">
    /// Frames before this one are not timed or counted in the figures (a benchmark lets play get going
    /// first); 0 times every frame, and leaves the first few out of the medians.
    /// </param>
    public FrameTimer(int measureFromFrame = 0) => _measureFrom = measureFromFrame;

    /// <summary>Frames the timing figures cover.</summary>
    public int TimedFrames => _timed;

    /// <summary>Median time between frames in milliseconds (held at 16.7 by a 60 fps target).</summary>
    public double MedianFrameMs => Percentile(_frameMs, 0.5);

    public double P95FrameMs => Percentile(_frameMs, 0.95);

    /// <summary>
    /// Median processor time the whole process spent per frame, every thread counted (the GL's
    /// rasterizer threads too), in milliseconds: the work a frame is, which a busy machine stretches
    /// less than it stretches the time between frames.
    /// </summary>
    public double MedianCpuMs => Percentile(_cpuMs, 0.5);

    public double P95CpuMs => Percentile(_cpuMs, 0.95);

    /// <summary>Median time spent stepping the game, in milliseconds.</summary>
    public double MedianStepMs => Percentile(_stepMs, 0.5);

    /// <summary>Median time spent issuing the drawing, in milliseconds (the GPU may finish later).</summary>
    public double MedianDrawMs => Percentile(_drawMs, 0.5);

    /// <summary>Median time the drawing thread spent on one part of the frame, in milliseconds.</summary>
    public double MedianPhaseMs(DrawPhase phase) => Percentile(_phaseMs[(int)phase], 0.5);

    /// <summary>Every part's median, in the order they are drawn: "clear 0.01, gather 0.12, ...".</summary>
    public string MedianPhases()
    {
        var parts = new string[FrameStats.PhaseCount];
        for (int p = 0; p < parts.Length; p++)
            parts[p] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{PhaseName((DrawPhase)p)} {MedianPhaseMs((DrawPhase)p):0.000}");
        return string.Join(", ", parts);
    }

    private static string PhaseName(DrawPhase phase) => phase switch
    {
        DrawPhase.BoardsFlush => "boards' flush",
        DrawPhase.SceneFlush => "scene's flush",
        DrawPhase.ReadBack => "read back",
        _ => phase.ToString().ToLowerInvariant(),
    };

    private static float[][] NewPhases()
    {
        var phases = new float[FrameStats.PhaseCount][];
        for (int p = 0; p < phases.Length; p++)
            phases[p] = new float[Samples];
        return phases;
    }

    /// <summary>Median and largest number of mesh draw calls per timed frame.</summary>
    public int MedianMeshDrawCalls => (int)Percentile(_meshCalls, 0.5);

    public int MaxMeshDrawCalls => (int)Percentile(_meshCalls, 1.0);

    /// <summary>Median and largest number of draw calls of any kind per timed frame.</summary>
    public int MedianDrawCalls => (int)Percentile(_drawCalls, 0.5);

    public int MaxDrawCalls => (int)Percentile(_drawCalls, 1.0);

    /// <summary>
    /// The median draw calls per timed frame of each source: the board's merged chunks, the other meshes
    /// (instanced groups), the sprites (the picture under the board among them), the particles and the
    /// interface. Each is the median of its own, so they need not add up to <see cref="MedianDrawCalls"/>.
    /// </summary>
    public DrawCallSources MedianDrawCallSources => new(
        (int)Percentile(_boardCalls, 0.5),
        (int)Percentile(_meshCalls, 0.5) - (int)Percentile(_boardCalls, 0.5),
        (int)Percentile(_spriteCalls, 0.5),
        (int)Percentile(_particleCalls, 0.5),
        (int)Percentile(_interfaceCalls, 0.5));

    /// <summary>Median and largest number of triangles per timed frame.</summary>
    public int MedianTriangles => (int)Percentile(_triangles, 0.5);

    public int MaxTriangles => (int)Percentile(_triangles, 1.0);

    /// <summary>Adds the timed frames' times (milliseconds) to <paramref name="into"/>, to pool runs.</summary>
    public void CopyFrameMs(List<float> into)
    {
        int n = Math.Min(_timed, Samples);
        int start = _measureFrom == 0 && n > 2 * WarmUpFrames ? WarmUpFrames : 0;
        for (int i = start; i < n; i++)
            into.Add(_frameMs[i]);
    }

    /// <summary>The value below which a share <paramref name="q"/> of the samples lie (0.5 the median).</summary>
    public static double Percentile(List<float> samples, double q)
    {
        if (samples.Count == 0)
            return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Round(q * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>Board chunks rebuilt over the timed frames.</summary>
    public long BoardRebuilds => _rebuilds;

    /// <summary>Bytes the drawing allocated over the steady frames (after the first ten, frames read back left out).</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>How many frames <see cref="DrawAllocatedBytes"/> covers.</summary>
    public int SteadyFrames { get; private set; }

    public void FrameStarting()
    {
        if (_last == 0)
        {
            _last = Stopwatch.GetTimestamp();
            _lastCpu = Environment.CpuUsage.TotalTime;
        }
    }

    public void StepStarting() => _stepStart = Stopwatch.GetTimestamp();

    public void DrawStarting()
    {
        _drawStart = Stopwatch.GetTimestamp();
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    public void DrawDone(bool readBack)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _drawEnd = Stopwatch.GetTimestamp();
        if (_frames >= Math.Max(WarmUpFrames, _measureFrom) && !readBack)
        {
            DrawAllocatedBytes += allocated;
            SteadyFrames++;
        }
    }

    public void FrameDone(FrameStats stats)
    {
        long now = Stopwatch.GetTimestamp();
        var cpu = Environment.CpuUsage.TotalTime;
        if (_frames >= _measureFrom)
        {
            int slot = _timed % Samples;
            _frameMs[slot] = (float)Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _stepMs[slot] = (float)Stopwatch.GetElapsedTime(_stepStart, _drawStart).TotalMilliseconds;
            _drawMs[slot] = (float)Stopwatch.GetElapsedTime(_drawStart, _drawEnd).TotalMilliseconds;
            _cpuMs[slot] = (float)(cpu - _lastCpu).TotalMilliseconds;
            _meshCalls[slot] = stats.MeshDrawCalls;
            _drawCalls[slot] = stats.DrawCalls;
            _triangles[slot] = stats.Triangles;
            _boardCalls[slot] = stats.BoardMeshes;
            _spriteCalls[slot] = stats.SpriteDrawCalls;
            _particleCalls[slot] = stats.ParticleDrawCalls;
            _interfaceCalls[slot] = stats.InterfaceDrawCalls;
            for (int p = 0; p < FrameStats.PhaseCount; p++)
                _phaseMs[p][slot] = (float)stats.PhaseMs((DrawPhase)p);
            _rebuilds += stats.BoardRebuilds;
            _timed++;
        }
        _last = now;
        _lastCpu = cpu;
        _frames++;
    }

    private double Percentile(float[] samples, double q)
    {
        int n = Math.Min(_timed, Samples);
        // With every frame timed, the first ones are start-up work: leave them out.
        int start = _measureFrom == 0 && n > 2 * WarmUpFrames ? WarmUpFrames : 0;
        var list = new List<float>(Math.Max(0, n - start));
        for (int i = start; i < n; i++)
            list.Add(samples[i]);
        return Percentile(list, q);
    }
}

/// <summary>Draw calls per frame by where they come from.</summary>
public readonly record struct DrawCallSources(int Board, int OtherMeshes, int Sprites, int Particles, int Interface)
{
    public override string ToString() =>
        $"board chunks {Board}, other meshes {OtherMeshes}, sprites {Sprites}, particles {Particles}, interface {Interface}";
}
