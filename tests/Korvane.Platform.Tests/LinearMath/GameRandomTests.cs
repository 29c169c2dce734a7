/*
 * Pins the output of GameRandom and checks the ranges and shapes built on it. Two tests compare
 * raw outputs with fixed numbers, because recorded replays depend on the exact sequence. The
 * others draw many values from a fixed seed and check their limits, so they give the same result
 * on each run. Draw mixes the kinds of call into one list for comparing whole sequences.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

public class GameRandomTests
{
    [Fact]
    public void Generator_matches_the_xoshiro128_starstar_reference_sequence()
    {
        // The first outputs of the reference xoshiro128** from the state {1, 2, 3, 4}.
        var random = new GameRandom(1u, 2u, 3u, 4u);

        // The output scrambles the second state word: 2 × 5 = 10, rotated left by 7 is 1280, and
        // times 9 is 11520.
        Assert.Equal(11520u, random.NextUInt());
        // A true zero and not a failure: the first step turns the second state word into 2 ^ (3 ^
        // 1) = 0.
        Assert.Equal(0u, random.NextUInt());
        Assert.Equal(5927040u, random.NextUInt());
    }

    [Fact]
    public void Seeded_sequence_is_pinned_so_recorded_replays_stay_valid()
    {
        // If this fails, the seeding or the generator changed and every recorded replay is now wrong.
        var random = new GameRandom(42);
        var first = new uint[4];
        for (int i = 0; i < first.Length; i++) first[i] = random.NextUInt();

        Assert.Equal(PinnedSeed42, first);
    }

    [Fact]
    public void Same_seed_replays_the_same_mixed_sequence()
    {
        Assert.Equal(Draw(new GameRandom(1234)), Draw(new GameRandom(1234)));
        // Even neighbouring seeds must give different sequences.
        Assert.NotEqual(Draw(new GameRandom(1234)), Draw(new GameRandom(1235)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 17)]
    public void Integer_range_excludes_the_maximum_and_reaches_every_value(int min, int max)
    {
        var random = new GameRandom(99);
        var seen = new HashSet<int>();

        for (int i = 0; i < 2000; i++)
        {
            // The maximum is excluded, so 0 to 1 can give just 0, and −3 to 3 has six values. With
            // 2000 draws over at most seven values, a missing one points to a fault in the range
            // and not to bad luck.
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Integer_range_handles_empty_and_full_ranges()
    {
        var random = new GameRandom(5);

        Assert.Equal(5, random.Range(5, 5));
        // An empty or reversed range returns the minimum instead of throwing.
        Assert.Equal(5, random.Range(5, 2));
        // The width of this range does not fit in an int, so a plain signed max − min would
        // overflow.
        for (int i = 0; i < 100; i++) Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_range_stays_inside_its_inclusive_bounds_and_is_roughly_uniform()
    {
        var random = new GameRandom(3);
        double sum = 0;
        const int count = 20000;

        for (int i = 0; i < count; i++)
        {
            float value = random.Range(-2f, 6f);
            Assert.InRange(value, -2f, 6f);
            Assert.InRange(random.Value, 0f, 1f);
            // Unlike the integer form, the float form accepts reversed bounds and draws from
            // between them.
            Assert.InRange(random.Range(1f, -1f), -1f, 1f);
            sum += value;
        }

        // The middle of −2 to 6 is 2. The mean of 20000 uniform draws strays by about 0.016, so
        // 0.1 leaves ample room.
        Assert.InRange(sum / count, 1.9, 2.1);
    }

    [Fact]
    public void Points_lie_in_or_on_the_unit_shapes()
    {
        var random = new GameRandom(11);
        for (int i = 0; i < 1000; i++)
        {
            Assert.True(random.InsideUnitSphere.Length() <= 1f);
            Assert.True(random.InsideUnitCircle.Length() <= 1f);
            // Points on the sphere are scaled to length 1, which floats reach only to within
            // rounding.
            Assert.InRange(random.OnUnitSphere.Length(), 0.9999f, 1.0001f);
        }
    }

    // Worked out independently of this code from the published SplitMix64 and xoshiro128** definitions.
    private static readonly uint[] PinnedSeed42 = [1776835114u, 4165204688u, 17111135u, 2317295270u];

    /// <summary>
    /// Interleaves the kinds of draw, so a call that takes a different number of raw outputs shifts
    /// the values after it and shows up in the comparison. Integers below 1000 convert to float
    /// exactly.
    /// </summary>
    private static List<float> Draw(GameRandom random)
    {
        var values = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            values.Add(random.Value);
            values.Add(random.Range(-5f, 5f));
            values.Add(random.Range(0, 1000));
            values.Add(random.InsideUnitSphere.X);
            values.Add(random.OnUnitSphere.Y);
        }

        return values;
    }
}
