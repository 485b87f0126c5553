namespace TidyPixels.LevelMaker;

/// <summary>
/// One of the four parts of a board, in the order they are played. With w = W / 2 and h = H / 2, the bottom
/// quarters take rows h..H-1 (so an odd middle row goes to the bottom) and the right quarters take columns
/// w..W-1 (an odd middle column goes to the right). Board row 0 is the image's top row.
/// </summary>
internal sealed record Quarter(string Name, bool Bottom, bool Right)
{
    public static readonly Quarter[] All =
    [
        new("LeftBottom", true, false),
        new("LeftTop", false, false),
        new("RightTop", false, true),
        new("RightBottom", true, true),
    ];

    public (int X0, int X1, int Y0, int Y1) Bounds(int width, int height)
    {
        int w = width / 2, h = height / 2;
        return (Right ? w : 0, Right ? width : w, Bottom ? h : 0, Bottom ? height : h);
    }

    /// <summary>Opaque colours of the quarter with their pixel counts, compared on all four channels.</summary>
    public Dictionary<Rgba, int> Counts(RgbaImage image)
    {
        var counts = new Dictionary<Rgba, int>();
        (int x0, int x1, int y0, int y1) = Bounds(image.Width, image.Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Rgba c = image.Get(x, y);
                if (c.IsOpaque)
                {
                    counts[c] = counts.GetValueOrDefault(c) + 1;
                }
            }
        }

        return counts;
    }

    public void Replace(RgbaImage image, Rgba from, Rgba to)
    {
        (int x0, int x1, int y0, int y1) = Bounds(image.Width, image.Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (image.Get(x, y) == from)
                {
                    image.Set(x, y, to);
                }
            }
        }
    }

    /// <summary>Hand-made art is taken as drawn: a quarter over the limit is the artist's to fix.</summary>
    public static void CapCheck(string path, RgbaImage art, Quarter q)
    {
        int n = q.Counts(art).Count;
        if (n > Rules.MaxColoursPerQuarter)
        {
            throw new LevelException($"{path}: quarter {q.Name} has {n} colours (at most {Rules.MaxColoursPerQuarter})");
        }
    }
}
