namespace TidyPixels.Platform;

/// <summary>An interface image drawn straight from a texture (no sprite cut-out), in a colour.</summary>
public sealed class UIRawImage : UIElement
{
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;
}
