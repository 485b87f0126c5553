namespace TidyPixels.Desktop;

/// <summary>What a run of the window did, for measuring and for tests.</summary>
public sealed class DesktopRunResult
{
    public int Frames { get; init; }

    /// <summary>What the last frame drew.</summary>
    public FrameStats LastFrame { get; init; } = new();

    public int RenderWidth { get; init; }

    public int RenderHeight { get; init; }

    /// <summary>The last frame's pixels when they were asked for.</summary>
    public RenderedImage? Image { get; init; }
}

/// <summary>A frame read back from the screen: RGBA bytes, top row first.</summary>
public sealed class RenderedImage
{
    public RenderedImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The pixel at column x from the left and row y from the top.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>The window could not be opened or the frame could not be saved: one line for the player.</summary>
public sealed class DesktopException : Exception
{
    public DesktopException(string message)
        : base(message)
    {
    }
}
