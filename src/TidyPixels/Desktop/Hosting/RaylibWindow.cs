using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// The window's full-screen switch: borderless full screen, which fills the monitor at its own
/// resolution and switches back cleanly (the exclusive mode leaves the drawing a quarter of the screen).
/// </summary>
internal sealed class RaylibWindow : IGameWindow
{
    public bool IsFullScreen => IsWindowReady() && IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size before it last went full screen: the size it comes back to, and the one remembered.</summary>
    public (int Width, int Height)? WindowedSize { get; private set; }

    public void SetFullScreen(bool on)
    {
        if (!IsWindowReady() || on == IsFullScreen)
            return;
        if (on)
            WindowedSize = (GetScreenWidth(), GetScreenHeight());
        ToggleBorderlessWindowed();
    }
}
