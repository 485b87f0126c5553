namespace TidyPixels.Game;

/// <summary>
/// Where on the screen the quarter being played is to be seen. <see cref="Portrait"/> keeps the
/// stations' own framing; a landscape area frames the quarter, and the tube over it, in the middle column, the
/// interface's columns beside it.
/// </summary>
/// <param name="Landscape">True when the screen is at least as wide as tall.</param>
/// <param name="Aspect">The screen's width over its height.</param>
/// <param name="WidthShare">The share (0..1) of the screen's width, centred, that the quarter may use.</param>
/// <param name="StartFootShare">
/// The share (0..1) of the screen's height, at its foot, that the start menu's buttons take in the middle
/// column: the start view keeps the board and its plate above it. Zero for a start view that needs no room.
/// </param>
public readonly record struct ViewArea(bool Landscape, float Aspect, float WidthShare, float StartFootShare = 0f)
{
    public static ViewArea Portrait => new(false, 9f / 16f, 1f);
}
