using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// A line for the player shown over the game for a few seconds (a picture dropped on the window that
/// could not be played, or what was changed to play it). Optional: a scene without it shows nothing.
/// </summary>
public sealed class Notice : OptionalManager<Notice>
{
    /// <summary>How long a line stays up.</summary>
    public const float Seconds = 4f;

    /// <summary>The widest a line may be, in canvas units; a longer one is drawn smaller.</summary>
    public const float Width = 1000f;

    private const float LargestFont = 44f;
    private const float SmallestFont = 20f;

    /// <summary>What the scene gives the notice: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject Panel { get; init; }

        public required UIText Text { get; init; }

        /// <summary>A line to show as the scene opens (what happened on the way to it), or null.</summary>
        public required string? First { get; init; }
    }

    private Parts _parts = null!;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    /// <summary>The line on screen now, or null.</summary>
    public string? Shown => _parts.Panel.ActiveSelf ? _parts.Text.Text : null;

    protected override void OnFirstFrame()
    {
        if (_parts.First is { } line)
            Show(line);
    }

    /// <summary>Shows <paramref name="line"/> for <see cref="Seconds"/>, in place of any line shown before.</summary>
    public void Show(string line)
    {
        _parts.Text.Text = line;
        // Glyphs average a little over half their height in width.
        _parts.Text.FontSize = Math.Clamp(Width / (0.56f * Math.Max(1, line.Length)), SmallestFont, LargestFont);
        _parts.Panel.SetActive(true);
        _shownAt = Engine.Clock.Time;
        Invoke(nameof(Hide), Seconds);
    }

    /// <summary>Takes the line away once its time is up (a later line keeps its own time).</summary>
    public void Hide()
    {
        if (Engine.Clock.HasPassed(_shownAt + Seconds))
            _parts.Panel.SetActive(false);
    }
}
