using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What a look dresses: the tube, the board, or the reveal of a finished picture.</summary>
public enum LookKind
{
    Tube,
    Board,
    Reveal,
}

/// <summary>The hose's colours: its body, the rings and the nozzle round the mouth, and the mouth's inside.</summary>
public sealed record TubeColours(Color Body, Color Trim, Color Mouth);

/// <summary>The board's colours: the plate and frame round the picture, and the sky behind the board.</summary>
public sealed record BoardColours(Color Plate, Color Sky);

/// <summary>The reveal's style: the confetti's colours and shape, and the light behind the finish screen's reward.</summary>
public sealed record RevealStyle(Color[] Confetti, ConfettiShape Shape, Color Light);

/// <summary>
/// One look the shop sells. <see cref="Id"/> is its place in <see cref="Looks.All"/> and its bit in the
/// saved owned looks, so looks are only ever added at the end; <see cref="Index"/> is its place among its
/// kind's looks, which the save keeps for the worn one. Exactly one of the three styles is set, the one of its kind.
/// </summary>
public sealed record Look(int Id, LookKind Kind, int Index, string Name, int Price)
{
    public TubeColours? Tube { get; init; }

    public BoardColours? Board { get; init; }

    public RevealStyle? Reveal { get; init; }

    /// <summary>The look each player owns and wears from the start: the first of its kind, which costs nothing.</summary>
    public bool IsStarter => Index == 0;
}

/// <summary>
/// Every look of the shop, in one list. Prices follow the coins a player has earned: a level n pays
/// about 19.5 n on average, so after n levels a player holds about 19.5 n(n+1)/2. Bought from the
/// cheapest up, the k-th of the twelve for sale is affordable after about 3 x 50^((k-1)/11) levels
/// (3 levels for the first, 150 for the last), each price being what those levels add: about doubling
/// from look to look, 219,920 for all twelve against about 220,800 earned in 150 levels.
/// </summary>
public static class Looks
{
    private static Color Rgb(int hex) => Color.FromBytes((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    /// <summary>Every look, by <see cref="Look.Id"/>: five of each kind, the first of each kind free.</summary>
    public static readonly Look[] All =
    {
        // The tube.
        new(0, LookKind.Tube, 0, "Sky", 0) { Tube = new(Rgb(0x5C9EEB), Rgb(0xF2F5FA), Rgb(0x1F2129)) },
        new(1, LookKind.Tube, 1, "Mint", 120) { Tube = new(Rgb(0x5EDDB4), Rgb(0xF7FAF2), Rgb(0x17302B)) },
        new(2, LookKind.Tube, 2, "Coral", 1600) { Tube = new(Rgb(0xFF8F70), Rgb(0xFFD874), Rgb(0x3A1A1E)) },
        new(3, LookKind.Tube, 3, "Graphite", 13000) { Tube = new(Rgb(0x3A3F4A), Rgb(0xE9B048), Rgb(0x0E0F12)) },
        new(4, LookKind.Tube, 4, "Royal", 112000) { Tube = new(Rgb(0x6A3FB8), Rgb(0xFFD24D), Rgb(0x1E0E2E)) },

        // The board.
        new(5, LookKind.Board, 0, "Cloud", 0) { Board = new(Rgb(0xF7F2E6), Rgb(0xC9DEF2)) },
        new(6, LookKind.Board, 1, "Meadow", 100) { Board = new(Rgb(0xEEF5DD), Rgb(0xB5DDB6)) },
        new(7, LookKind.Board, 2, "Peach", 800) { Board = new(Rgb(0xFFF1E3), Rgb(0xF7C9B4)) },
        new(8, LookKind.Board, 3, "Oak", 6500) { Board = new(Rgb(0xDDB98C), Rgb(0xEFE2CC)) },
        new(9, LookKind.Board, 4, "Dusk", 55000) { Board = new(Rgb(0xEAD08C), Rgb(0x9A9CC8)) },

        // The reveal.
        new(10, LookKind.Reveal, 0, "Party", 0)
        {
            Reveal = new(new[] { Rgb(0xF5424F), Rgb(0xFFC226), Rgb(0x33BF73), Rgb(0x388CF5), Rgb(0xB85CEB) }, ConfettiShape.Paper, Rgb(0xFFF3CF)),
        },
        new(11, LookKind.Reveal, 1, "Candy", 200)
        {
            Reveal = new(new[] { Rgb(0xFF8FB8), Rgb(0xFFD1E3), Rgb(0x9FE6CF), Rgb(0xC9B3FF), Rgb(0xFFF0A8) }, ConfettiShape.Disc, Rgb(0xFFD6E8)),
        },
        new(12, LookKind.Reveal, 2, "Gold", 400)
        {
            Reveal = new(new[] { Rgb(0xFFD24D), Rgb(0xFFB01F), Rgb(0xFFF1B0), Rgb(0xE8A317) }, ConfettiShape.Star, Rgb(0xFFE27A)),
        },
        new(13, LookKind.Reveal, 3, "Ocean", 3200)
        {
            Reveal = new(new[] { Rgb(0x2BB3D9), Rgb(0x1F6FD1), Rgb(0x7FE3E0), Rgb(0xF2FBFF) }, ConfettiShape.Streamer, Rgb(0xB8F0FF)),
        },
        new(14, LookKind.Reveal, 4, "Aurora", 27000)
        {
            Reveal = new(new[] { Rgb(0x4AE3A0), Rgb(0x9B6BFF), Rgb(0x3FD0F0), Rgb(0xE06BFF), Rgb(0xC8FF6B) }, ConfettiShape.Diamond, Rgb(0xC6FFE6)),
        },
    };

    /// <summary>How many looks there are of each kind.</summary>
    public const int PerKind = 5;

    /// <summary>Look <paramref name="index"/> of <paramref name="kind"/>; null when there is no such look.</summary>
    public static Look? Of(LookKind kind, int index) =>
        index >= 0 && index < PerKind ? All[(int)kind * PerKind + index] : null;

    /// <summary>The look of <paramref name="kind"/> every player starts with.</summary>
    public static Look Starter(LookKind kind) => All[(int)kind * PerKind];
}
