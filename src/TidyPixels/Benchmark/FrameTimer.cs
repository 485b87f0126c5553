using System.Diagnostics;

namespace TidyPixels.Desktop;

/// <summary>
/// Times the desktop host's frames when attached as its <see cref="DesktopOptions.Observer"/>: the time
/// between frames, the step, the drawing and the meshes alone, the mesh draw calls, and the bytes the
/// drawing allocates once play is steady. The draw benchmark reads its medians; the window tests read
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
    private readonly float[] _meshCalls = new float[Samples];
    private readonly float[] _meshMs = new float[Samples];
    private long _last;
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

    /// <summary>Median time spent stepping the game, in milliseconds.</summary>
    public double MedianStepMs => Percentile(_stepMs, 0.5);

    /// <summary>Median time spent issuing the drawing, in milliseconds (the GPU may finish later).</summary>
    public double MedianDrawMs => Percentile(_drawMs, 0.5);

    /// <summary>Median and largest number of mesh draw calls per timed frame.</summary>
    public int MedianMeshDrawCalls => (int)Percentile(_meshCalls, 0.5);

    public int MaxMeshDrawCalls => (int)Percentile(_meshCalls, 1.0);

    /// <summary>Median <see cref="FrameStats.MeshMs"/> over the timed frames (when the meshes are timed on their own).</summary>
    public double MedianMeshMs => Percentile(_meshMs, 0.5);

    /// <summary>Board chunks rebuilt over the timed frames.</summary>
    public long BoardRebuilds => _rebuilds;

    /// <summary>Bytes the drawing allocated over the steady frames (after the first ten, frames read back left out).</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>How many frames <see cref="DrawAllocatedBytes"/> covers.</summary>
    public int SteadyFrames { get; private set; }

    public void FrameStarting()
    {
        if (_last == 0)
            _last = Stopwatch.GetTimestamp();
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
        if (_frames >= _measureFrom)
        {
            int slot = _timed % Samples;
            _frameMs[slot] = (float)Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _stepMs[slot] = (float)Stopwatch.GetElapsedTime(_stepStart, _drawStart).TotalMilliseconds;
            _drawMs[slot] = (float)Stopwatch.GetElapsedTime(_drawStart, _drawEnd).TotalMilliseconds;
            _meshCalls[slot] = stats.MeshDrawCalls;
            _meshMs[slot] = (float)stats.MeshMs;
            _rebuilds += stats.BoardRebuilds;
            _timed++;
        }
        _last = now;
        _frames++;
    }

    private double Percentile(float[] samples, double q)
    {
        int n = Math.Min(_timed, Samples);
        // With every frame timed, the first ones are start-up work: leave them out.
        int start = _measureFrom == 0 && n > 2 * WarmUpFrames ? WarmUpFrames : 0;
        if (n - start <= 0)
            return 0;
        var sorted = new float[n - start];
        Array.Copy(samples, start, sorted, 0, sorted.Length);
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Round(q * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }
}
