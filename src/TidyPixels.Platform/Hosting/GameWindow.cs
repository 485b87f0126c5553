namespace TidyPixels.Platform;

/// <summary>The window the game is shown in, as far as the game itself may change it: full screen or not.</summary>
public interface IGameWindow
{
    bool IsFullScreen { get; }

    /// <summary>Switches full screen on or off; the host remembers it with the window's size.</summary>
    void SetFullScreen(bool on);
}

/// <summary>No window (headless runs and tests): it only remembers what it was asked.</summary>
public sealed class NoWindow : IGameWindow
{
    public bool IsFullScreen { get; private set; }

    public void SetFullScreen(bool on) => IsFullScreen = on;
}
