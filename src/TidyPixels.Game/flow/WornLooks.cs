using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// Dresses the level's things in the looks the player wears: the hose and its mouth in the tube's
/// look, the plate and the sky round the board in the board's, the confetti and the finish screen's
/// light in the reveal's. It dresses them as the level is made, and again the moment a look is bought
/// or worn (the shop over a level in progress), so a new look shows at once rather than from the next level.
/// </summary>
public sealed class WornLooks : Behaviour
{
    /// <summary>What the scene gives the looks to dress: every member must be set, so a scene that leaves one out does not build.</summary>
    internal sealed record Parts
    {
        /// <summary>The level's progress, which reports each look bought or worn; read once the scene is made.</summary>
        public required Func<Progress> Progress { get; init; }

        /// <summary>
        /// The hose's body, its rings and nozzle, and its mouth: each material takes its part's colour
        /// and keeps its own opacity (the faded upper lengths, and the see-through fade over a target).
        /// </summary>
        public required IReadOnlyList<Material> TubeBody { get; init; }

        public required IReadOnlyList<Material> TubeTrim { get; init; }

        public required IReadOnlyList<Material> TubeMouth { get; init; }

        /// <summary>The plate and frame round the picture.</summary>
        public required Material Plate { get; init; }

        /// <summary>The camera whose background is the sky round the board.</summary>
        public required Camera Camera { get; init; }

        /// <summary>The confetti bursts: each quarter's and the finished picture's.</summary>
        public required IReadOnlyList<ParticleEffect> Confetti { get; init; }

        /// <summary>The light behind the finish screen's reward.</summary>
        public required UIImage FinishLight { get; init; }
    }

    private Parts _parts = null!;

    /// <summary>Hands the component its scene objects; the scene builder calls this once, as it builds the scene.</summary>
    internal void Wire(Parts parts) => _parts = parts;

    protected override void OnCreated()
    {
        var progress = _parts.Progress();
        progress.Changed += () => Wear(progress);
        Wear(progress);
    }

    /// <summary>Dresses every part in the look of its kind that <paramref name="progress"/> says is worn.</summary>
    private void Wear(Progress progress)
    {
        var tube = progress.Worn(LookKind.Tube).Tube!;
        Recolour(_parts.TubeBody, tube.Body);
        Recolour(_parts.TubeTrim, tube.Trim);
        Recolour(_parts.TubeMouth, tube.Mouth);

        var board = progress.Worn(LookKind.Board).Board!;
        _parts.Plate.Color = board.Plate;
        _parts.Camera.Background = board.Sky;

        var reveal = progress.Worn(LookKind.Reveal).Reveal!;
        foreach (var burst in _parts.Confetti)
        {
            burst.Colors = reveal.Confetti;
            burst.Shape = reveal.Shape;
        }
        _parts.FinishLight.Color = reveal.Light;
    }

    // The colour changes, the opacity stays the material's: a faded length of hose stays as faded.
    private static void Recolour(IReadOnlyList<Material> materials, Color colour)
    {
        foreach (var material in materials)
            material.Color = colour.WithAlpha(material.Color.A);
    }
}
