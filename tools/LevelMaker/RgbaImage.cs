namespace TidyPixels.LevelMaker;

/// <summary>A straight (not premultiplied) RGBA picture, four bytes a pixel, row 0 at the top.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>An image over the given pixels, top row first (not copied).</summary>
    public RgbaImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Set(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }
}

/// <summary>One straight RGBA colour; equal only when all four channels are equal, as the game compares them.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>The game's test: a pixel holds a cube when its alpha is above one half.</summary>
    public bool IsOpaque => Game.BoardLayout.IsOpaque(Platform.Color.FromBytes(R, G, B, A));

    public string Hex => $"#{R:x2}{G:x2}{B:x2}";

    public static Rgba Parse(string hex)
    {
        string h = hex.StartsWith('#') ? hex[1..] : hex;
        if (h.Length != 6 || !int.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out int v))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb");
        }

        return new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
    }
}
