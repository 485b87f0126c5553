namespace TidyPixels.Platform;

/// <summary>What a renderer draws with: a shared colour. Renderers that share a material share its colour.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Light the surface gives off by itself (0 = none), for markers and effects.</summary>
    public float Emission { get; set; }

    /// <summary>The colour of the light the surface gives off by itself (black for none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>
    /// Drawn see-through as one shell: where its surfaces, and those of every other such material,
    /// lie one behind another (a hose's front wall over its inner parts), only the nearest is seen, so
    /// the shell shows what is behind it as much as its colour's alpha says, however many layers it has.
    /// </summary>
    public bool SeeThroughAsOne { get; init; }

    public override string ToString() => Name;
}
