/*
 * Pins down the contract of the seeded random source through the values it returns. Each test
 * builds its own generator from a fixed seed, so a failure repeats exactly. Int ranges leave out
 * the upper bound, while float ranges are held to both bounds, given in either order.
 */
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Engine.Tests.Platform;

public sealed class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        static List<float> Draw(int seed)
        {
            var random = new GameRandom(seed);
            var values = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                values.Add(random.Range(0, 1000));
                values.Add(random.Range(-5f, 5f));
                values.Add(random.Value);
            }
            return values;
        }

        Assert.Equal(Draw(1234), Draw(1234));
        Assert.NotEqual(Draw(1234), Draw(4321));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Int_range_covers_min_to_just_below_max(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
            seen.Add(random.Range(min, max));

        // A thousand draws over at most four values make a missing one practically impossible, so
        // set equality checks both ends: -2 and 2 must give -2, -1, 0 and 1.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void Int_range_with_no_room_returns_min(int min, int max)
    {
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(2f, 2f)]
    [InlineData(10f, -10f)]
    public void Float_range_stays_within_both_bounds_and_spreads(float a, float b)
    {
        var random = new GameRandom(99);
        float low = Math.Min(a, b), high = Math.Max(a, b);
        float seenLow = float.MaxValue, seenHigh = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            float value = random.Range(a, b);
            Assert.InRange(value, low, high);
            seenLow = Math.Min(seenLow, value);
            seenHigh = Math.Max(seenHigh, value);
        }

        float width = high - low;
        // The extremes must come within 1% of each end: from -3.5 to 2.25 the width is 5.75, so
        // the lowest draw may be at most -3.4425. Equal bounds give width 0 and leave just the one
        // value.
        Assert.InRange(seenLow, low, low + width * 0.01f);
        Assert.InRange(seenHigh, high - width * 0.01f, high);
    }

    [Fact]
    public void Value_is_between_zero_and_one()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 2000; i++)
            Assert.InRange(random.Value, 0f, 1f);
    }
}
