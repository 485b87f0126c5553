namespace TidyPixels.Tests.Desktop;

/// <summary>A table of cases that each open a real window: skipped, like <see cref="WindowFactAttribute"/>, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
            Skip = "no display (DISPLAY is not set): run the tests under xvfb-run";
    }
}
