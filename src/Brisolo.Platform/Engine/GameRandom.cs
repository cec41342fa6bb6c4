namespace Brisolo.Platform.Engine;

/// <summary>A device's random numbers; seedable so that a test or a replay draws the same sequence.</summary>
public sealed class GameRandom(int? seed = null)
{
    private Random random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>Uniform whole number with <paramref name="minInclusive"/> ≤ n &lt; <paramref name="maxExclusive"/>;
    /// an empty range gives its lower bound.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform number between both bounds, both included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public float Value => (float)random.NextDouble();
}
