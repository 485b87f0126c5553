namespace TidyPixels.Game;

/// <summary>
/// How a board of Width × Height splits into quarters. Row 0 is the picture's top row and column 0 its
/// left column; halves are taken by integer division, so for an odd size the middle row belongs to the
/// bottom quarters and the middle column to the right quarters.
/// </summary>
public readonly record struct BoardLayout(int Width, int Height)
{
    public const int MaxColoursPerQuarter = 10;

    /// <summary>A pixel counts as a cube when its alpha is above one half.</summary>
    public static bool IsOpaque(Platform.Color c) => c.A > 0.5f;

    public int HalfWidth => Width / 2;

    public int HalfHeight => Height / 2;

    /// <summary>Rows of every quarter grid: room for the larger half.</summary>
    public int GridRows => Height / 2 + 1;

    /// <summary>Columns of every quarter grid: room for the larger half.</summary>
    public int GridColumns => Width / 2 + 1;

    public QuarterState QuarterOf(int row, int column)
    {
        bool bottom = row >= HalfHeight;
        bool right = column >= HalfWidth;
        return (bottom, right) switch
        {
            (true, false) => QuarterState.LeftBottom,
            (false, false) => QuarterState.LeftTop,
            (false, true) => QuarterState.RightTop,
            _ => QuarterState.RightBottom,
        };
    }

    /// <summary>The board rows [first, end) and columns [first, end) of a quarter.</summary>
    public (int Row0, int RowEnd, int Col0, int ColEnd) Region(QuarterState q) => q switch
    {
        QuarterState.LeftBottom => (HalfHeight, Height, 0, HalfWidth),
        QuarterState.LeftTop => (0, HalfHeight, 0, HalfWidth),
        QuarterState.RightTop => (0, HalfHeight, HalfWidth, Width),
        _ => (HalfHeight, Height, HalfWidth, Width),
    };

    /// <summary>Distinct opaque colours of each quarter, in reading order of first appearance.</summary>
    public static List<Platform.Color>[] QuarterColours(Platform.Texture pattern, int limit = int.MaxValue)
    {
        var layout = new BoardLayout(pattern.Width, pattern.Height);
        var lists = new List<Platform.Color>[4];
        for (int q = 0; q < 4; q++)
        {
            lists[q] = new List<Platform.Color>();
            var (r0, r1, c0, c1) = layout.Region((QuarterState)q);
            for (int r = r0; r < r1; r++)
            {
                for (int c = c0; c < c1; c++)
                {
                    var color = pattern.GetPixel(c, pattern.Height - 1 - r);
                    if (IsOpaque(color) && !lists[q].Contains(color) && lists[q].Count < limit)
                        lists[q].Add(color);
                }
            }
        }
        return lists;
    }
}
