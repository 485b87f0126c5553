using TidyPixels.Game;

namespace TidyPixels.LevelMaker;

/// <summary>
/// One of the four parts of a board, in the order they are played, split as the game splits it
/// (<see cref="BoardLayout"/>): an odd middle row goes to the bottom quarters, an odd middle column to the
/// right ones. Board row 0 is the image's top row.
/// </summary>
internal sealed record Quarter(QuarterState State)
{
    public static readonly Quarter[] All =
    [
        new(QuarterState.LeftBottom),
        new(QuarterState.LeftTop),
        new(QuarterState.RightTop),
        new(QuarterState.RightBottom),
    ];

    public string Name => State.ToString();

    public (int X0, int X1, int Y0, int Y1) Bounds(int width, int height)
    {
        (int row0, int rowEnd, int col0, int colEnd) = new BoardLayout(width, height).Region(State);
        return (col0, colEnd, row0, rowEnd);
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
        if (n > BoardLayout.MaxColoursPerQuarter)
        {
            throw new LevelException($"{path}: quarter {q.Name} has {n} colours (at most {BoardLayout.MaxColoursPerQuarter})");
        }
    }
}
