namespace TidyPixels.Game;

/// <summary>The camera's stations: the start view, one per quarter, and the finish view.</summary>
public enum CameraStates
{
    StartMenu = 0,
    LeftBottom = 1,
    LeftTop = 2,
    RightTop = 3,
    RightBottom = 4,
    FinishCamera = 5,
}
