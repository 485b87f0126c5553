using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What a pick in the palette came to.</summary>
public enum PickResult
{
    /// <summary>The colour is now the chosen one: its cubes are the targets.</summary>
    Picked,

    /// <summary>The colour was chosen already; nothing changes.</summary>
    AlreadyChosen,

    /// <summary>No cube of the colour is left in the quarter; nothing changes.</summary>
    UsedUp,

    /// <summary>The quarter has no colour of that number; nothing changes.</summary>
    NotInQuarter,
}

/// <summary>What taking a cell came to, from the least to the most that can end with it.</summary>
public enum TakeResult
{
    /// <summary>The cell is not a target (no cube, another colour or quarter, taken already, nothing chosen); nothing changes.</summary>
    NotATarget,

    /// <summary>The cube is counted and its colour has cubes left.</summary>
    Counted,

    /// <summary>It was the colour's last cube; other colours are left in the quarter. Nothing is chosen now.</summary>
    ColourUsedUp,

    /// <summary>It was the quarter's last cube; other quarters hold cubes still.</summary>
    QuarterCleared,

    /// <summary>It was the level's last cube.</summary>
    LevelCleared,
}

/// <summary>A take's outcome: what it came to, the colour counted and how many cubes of it the quarter has left.</summary>
public readonly record struct TakeReport(TakeResult Result, int Colour, int Left)
{
    public static TakeReport NotATarget => new(TakeResult.NotATarget, -1, 0);
}

/// <summary>
/// The rules of one level's play, with no scene behind them: the board's cells and their colours per
/// quarter, how many cubes of each colour are left, the quarter being played and its chosen colour, the
/// cubes taken and the share of the level cleared. The board, the palette and the tube are views and
/// hands of this model; the game manager conducts on what <see cref="Pick"/> and <see cref="Take"/> report.
/// </summary>
/// <remarks>
/// Cells are given as (row, column) with row 0 the picture's top row. A quarter's colours are numbered
/// in reading order of first appearance, from 0; each quarter numbers its own.
/// </remarks>
public sealed class PlayModel
{
    private readonly int[,] _colourAt;
    private readonly bool[,] _taken;
    private readonly List<Color>[] _colours = new List<Color>[4];
    private readonly int[][] _left = new int[4][];

    /// <summary>Builds the model of a picture: a cube for each pixel whose alpha is above one half.</summary>
    /// <param name="picture">The picture's colours by [row, column], row 0 at the top.</param>
    public PlayModel(Color[,] picture)
    {
        Height = picture.GetLength(0);
        Width = picture.GetLength(1);
        Layout = new BoardLayout(Width, Height);
        _colourAt = new int[Height, Width];
        _taken = new bool[Height, Width];
        for (int q = 0; q < 4; q++)
        {
            var colours = _colours[q] = new List<Color>();
            var (r0, r1, c0, c1) = Layout.Region((QuarterState)q);
            for (int r = r0; r < r1; r++)
            {
                for (int c = c0; c < c1; c++)
                {
                    var colour = picture[r, c];
                    if (!BoardLayout.IsOpaque(colour))
                    {
                        _colourAt[r, c] = -1;
                        continue;
                    }
                    int index = colours.IndexOf(colour);
                    if (index < 0)
                    {
                        index = colours.Count;
                        colours.Add(colour);
                    }
                    _colourAt[r, c] = index;
                    TotalCubes++;
                }
            }
            var left = _left[q] = new int[colours.Count];
            for (int r = r0; r < r1; r++)
            {
                for (int c = c0; c < c1; c++)
                {
                    if (_colourAt[r, c] >= 0)
                        left[_colourAt[r, c]]++;
                }
            }
        }
    }

    public int Width { get; }

    public int Height { get; }

    public BoardLayout Layout { get; }

    /// <summary>Cubes on the whole board at the start.</summary>
    public int TotalCubes { get; }

    /// <summary>Cubes taken so far.</summary>
    public int TakenCubes { get; private set; }

    /// <summary>The share of the level's cubes taken, 0..1 (0 on a board without cubes).</summary>
    public float Progress => TotalCubes == 0 ? 0f : (float)TakenCubes / TotalCubes;

    /// <summary>Whether every cube of the board is taken.</summary>
    public bool IsLevelCleared => TakenCubes == TotalCubes;

    /// <summary>The quarter being played. Before play it is the first quarter, with nothing chosen.</summary>
    public QuarterState Quarter { get; private set; }

    /// <summary>The chosen colour of the quarter being played, or −1 when none is chosen.</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>How many colours quarter <paramref name="q"/> has.</summary>
    public int ColoursIn(QuarterState q) => _colours[(int)q].Count;

    /// <summary>Quarter <paramref name="q"/>'s colours, by their number.</summary>
    public IReadOnlyList<Color> ColourList(QuarterState q) => _colours[(int)q];

    /// <summary>Cubes of colour <paramref name="colour"/> left in quarter <paramref name="q"/>; 0 for a number the quarter lacks.</summary>
    public int CubesLeft(QuarterState q, int colour)
    {
        var left = _left[(int)q];
        return (uint)colour < (uint)left.Length ? left[colour] : 0;
    }

    /// <summary>Whether colour <paramref name="colour"/> of the quarter being played has cubes left.</summary>
    public bool IsColourLeft(int colour) => CubesLeft(Quarter, colour) > 0;

    /// <summary>How many colours of the quarter being played have cubes left.</summary>
    public int ColoursLeft
    {
        get
        {
            int n = 0;
            foreach (int left in _left[(int)Quarter])
            {
                if (left > 0)
                    n++;
            }
            return n;
        }
    }

    /// <summary>The lowest-numbered colour of the quarter being played with cubes left, or −1 when none is.</summary>
    public int FirstColourLeft
    {
        get
        {
            var left = _left[(int)Quarter];
            for (int i = 0; i < left.Length; i++)
            {
                if (left[i] > 0)
                    return i;
            }
            return -1;
        }
    }

    /// <summary>The colour number of a cell within its quarter, or −1 where the cell holds no cube.</summary>
    public int ColourAt(int row, int column) => _colourAt[row, column];

    /// <summary>Whether the cube of a cell has been taken.</summary>
    public bool IsTaken(int row, int column) => _taken[row, column];

    /// <summary>
    /// Whether the cell holds a cube that a take would count: one of the chosen colour, in the quarter
    /// being played, not taken yet.
    /// </summary>
    public bool IsTarget(int row, int column)
    {
        if (Chosen < 0 || (uint)row >= (uint)Height || (uint)column >= (uint)Width)
            return false;
        return _colourAt[row, column] == Chosen && !_taken[row, column] && Layout.QuarterOf(row, column) == Quarter;
    }

    /// <summary>Play moves to quarter <paramref name="q"/>; nothing is chosen there yet.</summary>
    public void Enter(QuarterState q)
    {
        if ((uint)q > (uint)QuarterState.RightBottom)
            throw new ArgumentOutOfRangeException(nameof(q), q, "not a quarter of the board");
        Quarter = q;
        Chosen = -1;
    }

    /// <summary>Chooses colour <paramref name="colour"/> of the quarter being played, when it has cubes left.</summary>
    public PickResult Pick(int colour)
    {
        if ((uint)colour >= (uint)ColoursIn(Quarter))
            return PickResult.NotInQuarter;
        if (colour == Chosen)
            return PickResult.AlreadyChosen;
        if (!IsColourLeft(colour))
            return PickResult.UsedUp;
        Chosen = colour;
        return PickResult.Picked;
    }

    /// <summary>
    /// Takes the cube of a cell when it is a target (see <see cref="IsTarget"/>): it is counted once and
    /// for good. The last cube of the chosen colour leaves nothing chosen.
    /// </summary>
    public TakeReport Take(int row, int column)
    {
        if (!IsTarget(row, column))
            return TakeReport.NotATarget;
        _taken[row, column] = true;
        TakenCubes++;
        int colour = Chosen;
        int left = --_left[(int)Quarter][colour];
        if (left > 0)
            return new TakeReport(TakeResult.Counted, colour, left);
        Chosen = -1;
        var result = FirstColourLeft >= 0 ? TakeResult.ColourUsedUp
            : IsLevelCleared ? TakeResult.LevelCleared : TakeResult.QuarterCleared;
        return new TakeReport(result, colour, 0);
    }
}
