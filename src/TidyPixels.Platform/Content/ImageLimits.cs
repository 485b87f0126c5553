namespace TidyPixels.Platform;

/// <summary>The largest image the game agrees to decode, checked before any pixel memory is taken.</summary>
public sealed record ImageLimits
{
    public static readonly ImageLimits Default = new();

    /// <summary>Largest width and height in pixels.</summary>
    public int MaxSide { get; init; } = 4096;

    /// <summary>Largest file size in bytes.</summary>
    public long MaxFileBytes { get; init; } = 16L * 1024 * 1024;
}
