using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log instead of the terminal, each as one line
/// starting "raylib: ". raylib has one log callback per process, so the log it writes to is set while a
/// window is open and cleared when it closes; in between nothing is lost, lines go to the terminal as
/// raylib would print them. While <see cref="Quiet"/> is held nothing is passed on (a failure the caller
/// reports in its own words). While <see cref="Opening"/> is held, raylib's word that its window layer
/// failed is passed to the caller at once: raylib carries on from there and crashes the process.
/// </summary>
public static unsafe class RaylibLog
{
    private static ILog? s_target;
    private static int s_quiet;
    private static Action<string>? s_windowFailed;
    private static WindowLayerWatch s_watch = new();

    /// <summary>Routes raylib's warnings and errors to <paramref name="log"/> until <see cref="Detach"/>.</summary>
    public static void Attach(ILog log)
    {
        s_target = log;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnTraceLog);
    }

    public static void Detach(ILog log) => Interlocked.CompareExchange(ref s_target, null, log);

    /// <summary>Holds raylib's lines back until the returned scope is disposed.</summary>
    public static QuietScope Quiet()
    {
        Interlocked.Increment(ref s_quiet);
        return new QuietScope();
    }

    /// <summary>
    /// Until the returned scope is disposed, <paramref name="failed"/> is called (from inside raylib) with
    /// the window layer's last error when raylib reports that the window could not be made.
    /// </summary>
    public static OpeningScope Opening(Action<string> failed)
    {
        s_watch = new WindowLayerWatch();
        s_windowFailed = failed;
        return new OpeningScope();
    }

    private static void Watch(string text)
    {
        if (s_windowFailed is { } failed && s_watch.Hear(text) is { } why)
            failed(why);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        if (Volatile.Read(ref s_quiet) > 0 || level < (int)TraceLogLevel.Warning)
            return;
        try
        {
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args).TrimEnd();
            if (s_target is { } log)
                log.Write("raylib: " + text);
            else
                Console.Error.WriteLine("raylib: " + text);
            Watch(text);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a line that cannot be written is dropped.
        }
    }

    public readonly struct OpeningScope : IDisposable
    {
        public void Dispose() => s_windowFailed = null;
    }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref s_quiet);
    }
}

/// <summary>
/// Reads raylib's lines while its window opens and tells when its window layer (GLFW) has failed for
/// good: raylib carries on from there and crashes, so the caller must act on the line at once.
/// </summary>
public sealed class WindowLayerWatch
{
    private const string ErrorLine = "GLFW: Error: ";
    private const string Description = " Description: ";
    private string? _lastError;

    /// <summary>The reason, when <paramref name="line"/> means the window cannot be made; else null.</summary>
    public string? Hear(string line)
    {
        if (line.StartsWith(ErrorLine, StringComparison.Ordinal))
        {
            int at = line.IndexOf(Description, StringComparison.Ordinal);
            _lastError = at < 0 ? line[ErrorLine.Length..] : line[(at + Description.Length)..];
            // No OpenGL API, no such version, no such pixel format, no platform: raylib crashes before
            // it says anything more. Other window-layer errors (a monitor query, say) are not fatal.
            return at > 0 && line.AsSpan(ErrorLine.Length, at - ErrorLine.Length) is "65542" or "65543" or "65545" or "65550"
                ? _lastError
                : null;
        }
        return line.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) ? _lastError ?? line : null;
    }
}
