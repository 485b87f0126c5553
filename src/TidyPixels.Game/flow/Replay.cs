namespace TidyPixels.Game;

/// <summary>
/// A level played again for the pleasure of it, from the gallery or a picture dropped on the window:
/// it neither pays nor moves the saved progress, and its NEXT goes back to where the player came from.
/// </summary>
public sealed record Replay
{
    /// <summary>The bundled level replayed, or null for one of the player's pictures.</summary>
    public int? Level { get; init; }

    /// <summary>The player's picture made into a level, or null for a bundled level.</summary>
    public PictureLevelResult? Picture { get; init; }

    /// <summary>What the interface shows in place of the level number.</summary>
    public required string Title { get; init; }

    /// <summary>The scene NEXT goes back to.</summary>
    public required string ReturnScene { get; init; }
}
