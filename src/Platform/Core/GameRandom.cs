namespace HazardSprint.Platform.Core;

/// <summary>The game's random numbers: a whole-number draw that excludes its upper bound and a float draw that includes both.</summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private Random _random;

    /// <summary>A generator seeded from <paramref name="seed"/>, or from the clock when null.</summary>
    public GameRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        // Draw one of 2^24 + 1 evenly spaced points, the last being exactly max.
        float t = _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * t;
    }
}
