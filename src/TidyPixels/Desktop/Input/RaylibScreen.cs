using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>The window's drawable size in pixels (the render size, which layout and hit tests share).</summary>
public sealed class RaylibScreen : IScreen
{
    public int Width => GetRenderWidth();

    public int Height => GetRenderHeight();
}
