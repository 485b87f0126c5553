namespace TidyPixels.Tests.Desktop;

/// <summary>A table of cases that each open a real window: skipped, like <see cref="WindowFactAttribute"/>, where no window can open.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.WhyNoWindow is { } reason)
            Skip = reason;
    }
}
