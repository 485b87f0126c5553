using TidyPixels.Desktop;

namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A test that opens a real window: reported as skipped, never as passed, where no window can be opened
/// (run the tests under xvfb-run to give them a display). It asks the game's own window probe, so a
/// display that is named but gone, or one without OpenGL 3.3, skips the test with the probe's reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WhyNoWindow is { } reason)
            Skip = reason;
    }

    /// <summary>True when a window can open here (without a display raylib ends the process).</summary>
    public static bool HasDisplay => WhyNoWindow is null;

    /// <summary>Why no window can open here, with what to do about it; null when one can. Asked once per test run.</summary>
    public static string? WhyNoWindow => s_whyNoWindow.Value;

    private static readonly Lazy<string?> s_whyNoWindow = new(() =>
        WindowProbe.Ask().Problem is { } problem ? problem + ": run the tests under xvfb-run" : null);
}
