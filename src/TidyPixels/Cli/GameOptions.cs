namespace TidyPixels;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }

    public string? ContentDir { get; init; }

    public int? Level { get; init; }

    public string? Image { get; init; }

    /// <summary>Set when --check-levels was given; the folder may be null (the content folder).</summary>
    public bool CheckLevels { get; init; }

    public string? CheckLevelsDir { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public int Levels { get; init; } = 1;

    public double? MaxSeconds { get; init; }

    public int? Seed { get; init; }

    public bool NoAnalytics { get; init; }

    public string? Screenshot { get; init; }

    public int? Frames { get; init; }

    /// <summary>Measure the drawing of the bundled levels and print a table (--bench-draw).</summary>
    public bool BenchDraw { get; init; }

    /// <summary>Measure the drawing of the largest bundled level only, drawn merged (--bench-draw-quick).</summary>
    public bool BenchDrawQuick { get; init; }
}
