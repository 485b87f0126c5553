namespace TidyPixels.Game;

/// <summary>The quarter of the board being played, in the order they are played.</summary>
public enum QuarterState
{
    LeftBottom = 0,
    LeftTop = 1,
    RightTop = 2,
    RightBottom = 3,
}
