namespace TidyPixels.Tests.Desktop;

/// <summary>
/// A test that opens a real window: reported as skipped, never as passed, where there is no display
/// to open it on (run the tests under xvfb-run to give them one).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay)
            Skip = "no display (DISPLAY is not set): run the tests under xvfb-run";
    }

    /// <summary>True when an X display is named, so that a window can open (without one raylib ends the process).</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
