namespace TidyPixels.Game;

/// <summary>The player's feedback switches, as the start menu's toggles set them for the level.</summary>
public interface IPlayerSettings
{
    /// <summary>Light pulses on.</summary>
    bool Vibrate { get; }

    /// <summary>Sounds on.</summary>
    bool Sound { get; }
}
