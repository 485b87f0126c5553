namespace TidyPixels.Desktop;

/// <summary>
/// Watches the desktop host's frame loop: told, in this order, when a frame begins, when its step and
/// its drawing begin and end. The host calls it from the loop's thread and never measures anything
/// itself; whatever an observer does counts towards the frame, so it must be cheap and not allocate.
/// </summary>
public interface IFrameObserver
{
    /// <summary>A frame begins, before the window's events are looked at.</summary>
    void FrameStarting();

    /// <summary>The input is read and the game stepped next (neither happens while it is paused).</summary>
    void StepStarting();

    /// <summary>The frame is drawn next.</summary>
    void DrawStarting();

    /// <summary>The drawing is issued (the GL may finish it later); <paramref name="readBack"/> when its pixels were read back.</summary>
    void DrawDone(bool readBack);

    /// <summary>The frame is over; <paramref name="stats"/> says what it drew.</summary>
    void FrameDone(FrameStats stats);
}
