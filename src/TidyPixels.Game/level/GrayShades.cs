namespace TidyPixels.Game;

/// <summary>
/// The grays a quarter's colours are shown in: lightest first, in equal steps of perceived lightness
/// (CIE L*), from <see cref="Lightest"/> down to <see cref="Darkest"/>. With the most colours a
/// quarter may hold, neighbours still differ by <see cref="MinStep"/>; fewer colours get larger steps.
/// </summary>
public static class GrayShades
{
    /// <summary>L* of the first (lightest) gray: just short of white, so a cube still reads as a cube.</summary>
    public const float Lightest = 95f;

    /// <summary>L* of the last gray: dark, but its faces stay apart from their shadows.</summary>
    public const float Darkest = 23f;

    /// <summary>The smallest difference in L* between two neighbouring grays of a quarter.</summary>
    public const float MinStep = (Lightest - Darkest) / (BoardLayout.MaxColoursPerQuarter - 1);

    /// <summary>The display value (0..1, as drawn) of gray <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static float Value(int index, int count)
    {
        float step = count > 1 ? (Lightest - Darkest) / (count - 1) : 0f;
        return FromLightness(Lightest - step * index);
    }

    /// <summary>The CIE L* (0..100) of a gray drawn at display value <paramref name="value"/> (sRGB).</summary>
    public static float Lightness(float value)
    {
        float v = Math.Clamp(value, 0f, 1f);
        float y = v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return y > 216f / 24389f ? 116f * MathF.Cbrt(y) - 16f : y * 24389f / 27f;
    }

    private static float FromLightness(float lightness)
    {
        float l = Math.Clamp(lightness, 0f, 100f);
        float y = l > 8f ? MathF.Pow((l + 16f) / 116f, 3f) : l * 27f / 24389f;
        return y <= 0.0031308f ? 12.92f * y : 1.055f * MathF.Pow(y, 1f / 2.4f) - 0.055f;
    }
}
