namespace TidyPixels.Game;

/// <summary>The keys and gamepad buttons, one action a line, as the keys' legends list them for each shape of screen.</summary>
public static class KeysLegendLines
{
    /// <summary>Five lines: under START upright, on the pause panel and by the first hint.</summary>
    public const string Upright =
        "Steer: arrows, WASD or stick\nColor: 1-0, Q/E or LB/RB\nStart, next: Enter, Space or A\nPause: Esc or Start\nFull screen: F11";

    /// <summary>Three wide lines, for the strip along a landscape screen's foot.</summary>
    public const string Wide =
        "Steer: arrows, WASD or stick      Color: 1-0, Q/E or LB/RB\nStart, next: Enter, Space or A      Pause: Esc or Start\nFull screen: F11";

    /// <summary>Short lines, for a landscape screen's narrow side column.</summary>
    public const string Narrow =
        "Steer: arrows, WASD\n   or stick\nColor: 1-0, Q/E\n   or LB/RB\nStart: Enter, Space\n   or A\nPause: Esc or Start\nFull screen: F11";
}
