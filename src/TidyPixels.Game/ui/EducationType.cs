namespace TidyPixels.Game;

/// <summary>The tutorial hints.</summary>
public enum EducationType
{
    /// <summary>"Clear the picture": move the tube over the board.</summary>
    Swiping = 0,

    /// <summary>"Choose color": pick a colour in the palette.</summary>
    TapOnMixer = 1,
}
