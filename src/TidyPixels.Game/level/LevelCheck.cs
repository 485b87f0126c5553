using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>The rules a level's pixel map must keep to be playable.</summary>
public static class LevelCheck
{
    /// <summary>The narrowest board the tube and the cameras are made for.</summary>
    public const int MinWidth = 6;

    public const int MinHeight = 2;

    /// <summary>The largest side of a pixel map: 256 × 256 is 65,536 cubes.</summary>
    public const int MaxSide = 256;

    /// <summary>One line per broken rule, each naming the file (and the quarter); empty when the map is playable.</summary>
    public static List<string> Problems(Texture pattern, string file)
    {
        var problems = new List<string>();
        if (pattern.Width > MaxSide || pattern.Height > MaxSide)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"{file}: pixel map is {pattern.Width} x {pattern.Height} (at most {MaxSide} on a side)"));
            return problems;
        }
        if (pattern.Width < MinWidth)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: pixel map is {pattern.Width} wide (at least {MinWidth})"));
        if (pattern.Height < MinHeight)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{file}: pixel map is {pattern.Height} high (at least {MinHeight})"));
        if (problems.Count > 0)
            return problems;

        var colours = BoardLayout.QuarterColours(pattern, BoardLayout.MaxColoursPerQuarter + 1);
        for (int q = 0; q < 4; q++)
        {
            int n = colours[q].Count;
            if (n == 0)
                problems.Add($"{file}: quarter {(QuarterState)q} has no opaque pixel");
            else if (n > BoardLayout.MaxColoursPerQuarter)
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{file}: quarter {(QuarterState)q} has more than {BoardLayout.MaxColoursPerQuarter} colours"));
        }
        return problems;
    }
}
