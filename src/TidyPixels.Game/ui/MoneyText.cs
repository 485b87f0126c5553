using System.Globalization;

namespace TidyPixels.Game;

/// <summary>
/// The money as the box at the top shows it: whole up to 9,999, then shortened to at most five
/// characters with K, M or B (12.3K, 456K, 12.3M, 2.1B), cut down rather than rounded up, so the text
/// never claims more than there is and always fits the box.
/// </summary>
public static class MoneyText
{
    public static string Of(int money)
    {
        long value = money;
        string sign = value < 0 ? "-" : "";
        value = Math.Abs(value);
        if (value < 10_000)
            return sign + value.ToString(CultureInfo.InvariantCulture);
        (long unit, char letter) = value switch
        {
            < 1_000_000 => (1_000L, 'K'),
            < 1_000_000_000 => (1_000_000L, 'M'),
            _ => (1_000_000_000L, 'B'),
        };
        long whole = value / unit;
        if (whole >= 100)
            return sign + whole.ToString(CultureInfo.InvariantCulture) + letter;
        long tenth = value * 10 / unit % 10;
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{whole}.{tenth}{letter}");
    }
}
