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

    public override string ToString() => Name;
}
