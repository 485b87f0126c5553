using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TidyPixels.Desktop;

/// <summary>
/// Keeps the sound library's own error printing off the terminal. On a machine without a sound card,
/// ALSA prints some thirty lines to stderr while the device is looked for; the game says what that
/// means in one line of its log instead (<see cref="RaylibAudio.NoDeviceMessage"/>).
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool s_silenced;

    /// <summary>Replaces ALSA's error printer with one that drops the lines; does nothing where there is no ALSA.</summary>
    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux())
            return;
        // raylib's audio layer opens the same library by the same name later, so it shares this handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
        s_silenced = true;
    }

    // ALSA's handler is variadic; the extra arguments are never read, which every C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
