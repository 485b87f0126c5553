namespace TidyPixels.Platform;

/// <summary>Uniform random draws. Seeded, so a run can be played again exactly.</summary>
public interface IRandom
{
    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A number in [0, 1].</summary>
    float Value();
}

public sealed class SeededRandom : IRandom
{
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    public SeededRandom() => _random = new Random();

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public float Value() => (float)_random.NextDouble();
}
