namespace TidyPixels.Game;

/// <summary>
/// The player's switches and volumes, as they stand at this moment: the start menu's toggles and the
/// pause panel set them, and they take effect at once.
/// </summary>
public interface IPlayerSettings
{
    /// <summary>Light pulses on.</summary>
    bool Vibrate { get; }

    /// <summary>Sounds on.</summary>
    bool Sound { get; }

    /// <summary>The volume of every game sound, 0 to 100 percent.</summary>
    int Volume { get; }

    /// <summary>Music on.</summary>
    bool Music { get; }

    /// <summary>The music's own volume, 0 to 100 percent.</summary>
    int MusicVolume { get; }

    /// <summary>A small symbol for each colour on its swatch and on its raised cubes.</summary>
    bool ColourAid { get; }
}
