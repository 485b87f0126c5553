using System.Runtime.InteropServices;

namespace TidyPixels.Desktop;

/// <summary>
/// glFlush, which raylib keeps to itself among its GL entry points. A software GL (llvmpipe) starts
/// rasterising what was drawn only when it is flushed: flushed early, its threads fill in pixels while
/// this thread goes on issuing the rest of the frame.
/// </summary>
internal static class GlFlush
{
    /// <summary>glFlush from the system's GL library; null where there is none to be found.</summary>
    public static unsafe delegate* unmanaged<void> Find()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                return (delegate* unmanaged<void>)flush;
        }
        return null;
    }
}
