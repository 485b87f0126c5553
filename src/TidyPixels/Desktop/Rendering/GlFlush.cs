using System.Runtime.InteropServices;

namespace TidyPixels.Desktop;

/// <summary>
/// GL entry points that raylib keeps to itself, found in the system's GL library. glFlush matters to a
/// software GL (llvmpipe): it starts rasterising what was drawn only when it is flushed, so flushed early
/// its threads fill in pixels while this thread goes on issuing the rest of the frame.
/// </summary>
internal static class GlFlush
{
    /// <summary>
    /// Render pixels from which a flush in the middle of the frame pays. Each flush hands the GL's
    /// rasteriser threads a batch of work of its own and wakes every one of them; a large window gives
    /// them the boards to fill while this thread issues the rest, but on a small one there is little to
    /// fill, and the wake-ups and the hand-overs between the batches cost this thread and the frame more
    /// than they overlap.
    /// </summary>
    public const int MidFrameFlushPixels = 1_000_000;

    /// <summary>Whether the frame is flushed part way through on a window of this size (see <see cref="MidFrameFlushPixels"/>).</summary>
    public static bool PaysMidFrame(int renderWidth, int renderHeight) => (long)renderWidth * renderHeight >= MidFrameFlushPixels;

    /// <summary>glFlush from the system's GL library; null where there is none to be found.</summary>
    public static unsafe delegate* unmanaged<void> Find() => (delegate* unmanaged<void>)Export("glFlush");

    /// <summary>One of the GL's own functions (those of GL 1.1, which its library exports by name); zero where it is not found.</summary>
    public static IntPtr Export(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var function))
                return function;
        }
        return IntPtr.Zero;
    }
}
