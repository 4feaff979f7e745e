namespace GizmoCorner.Engine.Platform;

/// <summary>The game's random source. Seeded from the clock until the host sets one (tests fix the seed).</summary>
public static class Rand
{
    private static GameRandom _current = new(Environment.TickCount);

    public static GameRandom Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int Range(int minInclusive, int maxExclusive) => _current.Range(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) => _current.Range(minInclusive, maxInclusive);

    public static float Value => _current.Value;
}
