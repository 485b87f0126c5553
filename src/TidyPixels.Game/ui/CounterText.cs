using System.Globalization;

namespace TidyPixels.Game;

/// <summary>
/// The decimal text of the small numbers the palette counters show, made once per number and reused,
/// so that counting sucked cubes down makes no new string per cube. Numbers outside the table are
/// written afresh; the text is always what <see cref="int.ToString(IFormatProvider)"/> gives.
/// </summary>
internal static class CounterText
{
    /// <summary>Counters above this (a quarter of a 128 x 128 board has 4,096 cells) are written afresh.</summary>
    public const int Cached = 4096;

    private static readonly string?[] Texts = new string?[Cached + 1];

    public static string Of(int value)
    {
        if ((uint)value > Cached)
            return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
