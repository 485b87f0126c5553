using System.Diagnostics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// Another way of drawing the meshes, timed on its own: the GL is waited for before and after, and the
/// time between goes to <see cref="FrameStats.MeshMs"/>. The waits slow the frame down: for measuring only.
/// </summary>
internal sealed class TimedMeshes : IMeshDrawing
{
    private readonly IMeshDrawing _inner;

    public TimedMeshes(IMeshDrawing inner) => _inner = inner;

    public void Draw(Engine engine, FrameStats stats)
    {
        // Wait for what was sent before, then for the meshes themselves: their cost alone.
        WaitForRenderer();
        long start = Stopwatch.GetTimestamp();
        _inner.Draw(engine, stats);
        WaitForRenderer();
        stats.MeshMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void ForgetScene() => _inner.ForgetScene();

    public void Dispose() => _inner.Dispose();

    /// <summary>Returns once the GL has drawn everything sent so far: reading a pixel back has to wait for it.</summary>
    private static unsafe void WaitForRenderer()
    {
        Rlgl.DrawRenderBatchActive();
        var pixel = Rlgl.ReadScreenPixels(1, 1);
        MemFree(pixel);
    }
}
