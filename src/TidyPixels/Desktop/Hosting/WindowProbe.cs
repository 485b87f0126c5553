using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TidyPixels.Desktop;

/// <summary>
/// Asks, before raylib opens its window, whether a window can be opened at all: raylib does not fail
/// when it cannot, it crashes the process. On Linux its window layer needs an X display (DISPLAY;
/// XWayland gives one under Wayland) with GLX and an OpenGL 3.3 core context, so this asks GLX the same
/// questions: open the display, find a frame buffer config, create (and drop) a 3.3 core context.
/// Elsewhere a desktop always has a display and nothing is asked.
/// </summary>
public static unsafe class WindowProbe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxPbufferBit = 0x4;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;
    private const uint GlVersion = 0x1F02;

    private static int s_xErrors;

    /// <summary>What the probe found: <see cref="Problem"/> is null when a window can be opened.</summary>
    /// <param name="Problem">One line naming what is missing.</param>
    /// <param name="ScreenWidth">The X screen's size width (all its monitors together); 0 when unknown.</param>
    /// <param name="ScreenHeight">The X screen's height; 0 when unknown.</param>
    public readonly record struct Answer(string? Problem, int ScreenWidth = 0, int ScreenHeight = 0);

    public static Answer Ask()
    {
        if (!OperatingSystem.IsLinux())
            return new Answer(null);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new Answer(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; under Wayland the window needs XWayland)");
        }
        try
        {
            return AskGlx(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Answer("no OpenGL library (libGL.so.1 or libX11.so.6 is missing)");
        }
    }

    private static Answer AskGlx(string displayName)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return new Answer($"cannot reach the display {displayName} (DISPLAY)");
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            int screen = XDefaultScreen(display);
            return new Answer(AskGl(display, screen, displayName), XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }

    private static string? AskGl(IntPtr display, int screen, string displayName)
    {
        int errorBase, eventBase;
        if (glXQueryExtension(display, &errorBase, &eventBase) == 0)
            return $"the display {displayName} has no OpenGL (GLX)";
        int* attributes = stackalloc int[]
        {
            GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit | GlxPbufferBit, GlxDoubleBuffer, 1, 0,
        };
        int count;
        IntPtr* configs = glXChooseFBConfig(display, screen, attributes, &count);
        if (configs == null || count == 0)
            return $"the display {displayName} offers no OpenGL frame buffer for a window";
        IntPtr config = configs[0];
        XFree((IntPtr)configs);

        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr> create;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB(name);
        if (create != null)
        {
            int* core = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            s_xErrors = 0;
            IntPtr context = create(display, config, IntPtr.Zero, 1, core);
            XSync(display, 0);
            if (context != IntPtr.Zero && s_xErrors == 0)
            {
                glXDestroyContext(display, context);
                return null;
            }
            if (context != IntPtr.Zero)
                glXDestroyContext(display, context);
        }
        string? offered = OfferedVersion(display, config);
        return offered is null
            ? "OpenGL 3.3 is missing (the driver cannot make a 3.3 core context)"
            : $"OpenGL 3.3 is missing (the driver offers {offered})";
    }

    /// <summary>The GL version an old-style context reports, for the message; null when even that fails.</summary>
    private static string? OfferedVersion(IntPtr display, IntPtr config)
    {
        s_xErrors = 0;
        IntPtr context = glXCreateNewContext(display, config, GlxRgbaType, IntPtr.Zero, 1);
        int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        IntPtr surface = context == IntPtr.Zero ? IntPtr.Zero : glXCreatePbuffer(display, config, size);
        XSync(display, 0);
        string? version = null;
        if (context != IntPtr.Zero && surface != IntPtr.Zero && s_xErrors == 0 && glXMakeContextCurrent(display, surface, surface, context) != 0)
        {
            version = Marshal.PtrToStringUTF8(glGetString(GlVersion));
            glXMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }
        if (surface != IntPtr.Zero)
            glXDestroyPbuffer(display, surface);
        if (context != IntPtr.Zero)
            glXDestroyContext(display, context);
        return version;
    }

    // Xlib's own handler ends the process on an X error; the probe counts them instead.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        s_xErrors++;
        return 0;
    }

    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport(X11)]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport(X11)]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [DllImport(Gl)]
    private static extern int glXQueryExtension(IntPtr display, int* errorBase, int* eventBase);

    [DllImport(Gl)]
    private static extern IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);

    [DllImport(Gl)]
    private static extern IntPtr glXGetProcAddressARB(byte* name);

    [DllImport(Gl)]
    private static extern IntPtr glXCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr share, int direct);

    [DllImport(Gl)]
    private static extern IntPtr glXCreatePbuffer(IntPtr display, IntPtr config, int* attributes);

    [DllImport(Gl)]
    private static extern void glXDestroyPbuffer(IntPtr display, IntPtr pbuffer);

    [DllImport(Gl)]
    private static extern int glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);

    [DllImport(Gl)]
    private static extern void glXDestroyContext(IntPtr display, IntPtr context);

    [DllImport(Gl)]
    private static extern IntPtr glGetString(uint name);
}
