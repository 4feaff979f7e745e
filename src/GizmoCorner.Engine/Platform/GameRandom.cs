namespace GizmoCorner.Engine.Platform;

/// <summary>
/// A seeded random source: the same seed gives the same sequence, so a test or a replay can fix it.
/// Not thread-safe; the game draws on the main thread.
/// </summary>
public sealed class GameRandom
{
    // Value draws one of 2^24 + 1 evenly spaced steps, so both 0 and 1 can come out.
    private const int ValueSteps = 1 << 24;

    private readonly Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A number between the two bounds, both included. The bounds may come in either order.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float t = Value;
        float result = minInclusive + (maxInclusive - minInclusive) * t;
        // Rounding can step just past a bound.
        float low = Math.Min(minInclusive, maxInclusive);
        float high = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(result, low, high);
    }

    /// <summary>A number from 0 to 1, both included.</summary>
    public float Value => _random.Next(0, ValueSteps + 1) / (float)ValueSteps;
}
