namespace TidyPixels.Platform;

/// <summary>
/// A decoded image whose pixels can be read. Pixel (x, y) counts x from the left and y from the
/// bottom row of the image, as the level builder expects.
/// </summary>
public sealed class Texture
{
    /// <param name="name">What the texture is called in messages (usually its file).</param>
    /// <param name="width">Width in pixels, at least 1.</param>
    /// <param name="height">Height in pixels, at least 1.</param>
    /// <param name="topDownRgba">Straight (not premultiplied) RGBA bytes, top row first.</param>
    public Texture(string name, int width, int height, byte[] topDownRgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        if (topDownRgba.Length != width * height * 4)
            throw new ArgumentException("pixel data does not match the size", nameof(topDownRgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = topDownRgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The raw pixels, RGBA, top row first: what a renderer uploads.</summary>
    public byte[] Rgba { get; }

    /// <summary>The colour at column x from the left and row y from the bottom.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width} x {Height}");
        int i = ((Height - 1 - y) * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>A picture to draw: a texture, whole.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture) => Texture = texture;

    public Texture Texture { get; }

    public string Name => Texture.Name;
}
