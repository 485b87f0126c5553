using System.Runtime.InteropServices;
using Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// Counts every press and release of the mouse's left button as the window system reports it, between
/// frames. raylib keeps only the button's state as a frame ends, so a press and a release within one
/// frame (a quick click, a touchpad tap) leave no trace in it. Its library keeps the window layer's
/// (GLFW's) functions to itself; where the library's symbol table names them (the Linux build), this
/// puts its own button callback in front of raylib's, which still gets every event. Made once the
/// window is open, on the window's thread.
/// </summary>
internal sealed unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    // Held for as long as the window calls it.
    private readonly ButtonCallback _callback;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibs;

    /// <summary>Presses and releases of the left button since the window opened.</summary>
    public int Presses { get; private set; }

    public int Releases { get; private set; }

    private MouseButtonEvents(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setCallback, IntPtr window)
    {
        _callback = OnButton;
        _raylibs = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, Marshal.GetFunctionPointerForDelegate(_callback));
    }

    private void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press)
                Presses++;
            else if (action == Release)
                Releases++;
        }
        _raylibs(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LibraryInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int FindLibrary(IntPtr address, out LibraryInfo info);

    /// <summary>
    /// Starts counting on the open window; null, with <paramref name="why"/>, where the window layer
    /// cannot be reached (the pointer then reads the button's state alone).
    /// </summary>
    public static MouseButtonEvents? Attach(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "raylib's library does not name its window layer's functions on this system";
            return null;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(library, "InitWindow");
            if (FindLibrary(initWindow, out var info) == 0 || Marshal.PtrToStringUTF8(info.FileName) is not { } path)
            {
                why = "raylib's library file was not found";
                return null;
            }
            var symbols = ElfSymbols.Find(path, new HashSet<string> { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" });
            // The symbol table must be that of the library loaded: its exported InitWindow lies where the table says.
            if (symbols.Count != 3 || (ulong)info.Base + symbols["InitWindow"] != (ulong)initWindow)
            {
                why = path + ": its symbol table does not name the window layer's functions";
                return null;
            }
            var currentWindow = (delegate* unmanaged[Cdecl]<IntPtr>)((ulong)info.Base + symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)((ulong)info.Base + symbols["glfwSetMouseButtonCallback"]);
            var window = currentWindow();
            if (window == IntPtr.Zero)
            {
                why = "no window is open";
                return null;
            }
            var events = new MouseButtonEvents(setCallback, window);
            if (events._raylibs == null)
            {
                // raylib had no callback of its own there: put that back rather than stand in for it.
                setCallback(window, IntPtr.Zero);
                why = "raylib reads the mouse buttons some other way";
                return null;
            }
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return null;
        }
    }
}
