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
    private const float SmallestFont = 22f;

    /// <summary>What the scene gives the notice: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        public required GameObject Panel { get; init; }

        /// <summary>The line, and its second half when it is too long for one.</summary>
        public required UIText Text { get; init; }

        public required UIText SecondText { get; init; }

        /// <summary>A line to show as the scene opens (what happened on the way to it), or null.</summary>
        public required string? First { get; init; }
    }

    private Parts _parts = null!;
    // The line's own hiding: a later line stops it and starts its own, so each line keeps its full time.
    private RoutineHandle _hiding;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    /// <summary>The line on screen now, or null.</summary>
    public string? Shown => !_parts.Panel.ActiveSelf ? null
        : _parts.SecondText.Text.Length == 0 ? _parts.Text.Text : _parts.Text.Text + " " + _parts.SecondText.Text;

    protected override void OnFirstFrame()
    {
        if (_parts.First is { } line)
            Show(line);
    }

    /// <summary>Shows <paramref name="line"/> for <see cref="Seconds"/>, in place of any line shown before.</summary>
    public void Show(string line)
    {
        // Glyphs average a little over half their height in width: a line too long at a good size is cut in two at a space.
        string first = line, second = "";
        if (FontFor(line.Length) < LargestFont * 0.75f && Split(line) is int at)
        {
            first = line[..at];
            second = line[(at + 1)..];
        }
        float size = FontFor(Math.Max(first.Length, second.Length));
        _parts.Text.Text = first;
        _parts.SecondText.Text = second;
        _parts.Text.FontSize = size;
        _parts.SecondText.FontSize = size;
        _parts.Text.Transform.LocalPosition = new System.Numerics.Vector3(0f, second.Length == 0 ? 0f : size * 0.6f, 0f);
        _parts.SecondText.Transform.LocalPosition = new System.Numerics.Vector3(0f, -size * 0.6f, 0f);
        _parts.Panel.SetActive(true);
        StopRoutine(_hiding);
        _hiding = StartRoutine(LerpFunctions.Deactivate(_parts.Panel, Seconds));
    }

    private static float FontFor(int characters) => Math.Clamp(Width / (0.56f * Math.Max(1, characters)), SmallestFont, LargestFont);

    // The space nearest the middle, or null for a line without one.
    private static int? Split(string line)
    {
        int middle = line.Length / 2;
        for (int d = 0; d < middle; d++)
        {
            if (line[middle - d] == ' ')
                return middle - d;
            if (middle + d < line.Length && line[middle + d] == ' ')
                return middle + d;
        }
        return null;
    }
}
