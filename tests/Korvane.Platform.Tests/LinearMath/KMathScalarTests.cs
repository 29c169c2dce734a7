/*
 * Checks the scalar half of KMath: angle differences, wrapping, interpolation, stepping, clamping
 * and approximate equality. Each test calls the static functions directly with literal inputs and
 * keeps no state, so the tests can run in any order. The rows concentrate on the points where a
 * plain formula would go wrong: the 0/360 seam, negative input, zero-length ranges, signed zero
 * and NaN.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

public class KMathScalarTests
{
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(45f, 45f, 0f)]
    [InlineData(0f, -1f, -1f)]
    public void DeltaAngle_takes_the_short_way_round(float current, float target, float expected)
    {
        // The raw difference is brought into a half turn either way: 0 to 181 is 181 - 360 = -179.
        // At exactly half a turn the positive sign is kept, so 0 to 540 gives 180 and not -180.
        Assert.Equal(expected, KMath.DeltaAngle(current, target), 3);
    }

    [Fact]
    public void Angle_interpolation_and_stepping_wrap_through_zero()
    {
        // The result is not wrapped back below 360: 350 plus half of the short 20 degree way is
        // 360, not 0.
        Assert.Equal(360f, KMath.LerpAngle(350f, 10f, 0.5f), 3);
        // The factor 7 is clamped to 1, giving 350 + 20 = 370, which is the same heading as 10.
        Assert.Equal(370f, KMath.LerpAngle(350f, 10f, 7f), 3);
        Assert.Equal(355f, KMath.MoveTowardsAngle(350f, 10f, 5f), 3);
        // A step longer than the 20 degrees left returns the target as it was passed in, 10 and
        // not 370.
        Assert.Equal(10f, KMath.MoveTowardsAngle(350f, 10f, 50f), 3);
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(5f, 0f, 0f)]
    public void Repeat_wraps_like_a_modulo_that_handles_negatives(float t, float length, float expected)
    {
        // A zero length has to give 0, where a plain modulo would give NaN.
        Assert.Equal(expected, KMath.Repeat(t, length), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1.5f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_the_length(float t, float expected)
    {
        // With length 2 the wave repeats every 4: 2.5 is 0.5 past the top, so it comes back as
        // 1.5.
        Assert.Equal(expected, KMath.PingPong(t, 2f), 4);
    }

    [Theory]
    [InlineData(0.5f, 5f, 5f)]
    [InlineData(1.5f, 10f, 15f)]
    [InlineData(-1f, 0f, -10f)]
    public void Lerp_clamps_and_LerpUnclamped_does_not(float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, KMath.Lerp(0f, 10f, t), 4);
        Assert.Equal(unclamped, KMath.LerpUnclamped(0f, 10f, t), 4);
    }

    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(10f, 0f, 2f, 0.8f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerp_finds_the_clamped_factor(float a, float b, float value, float expected)
    {
        // A reversed range works too: (2 - 10) / (0 - 10) = 0.8. Equal ends give 0 instead of
        // dividing by zero.
        Assert.Equal(expected, KMath.InverseLerp(a, b, value), 4);
    }

    [Fact]
    public void Sign_of_zero_is_one()
    {
        Assert.Equal(1f, KMath.Sign(0f));
        Assert.Equal(1f, KMath.Sign(-0f));
        Assert.Equal(1f, KMath.Sign(3f));
        Assert.Equal(-1f, KMath.Sign(-0.001f));
    }

    [Fact]
    public void Clamp01_clamps_and_rejects_nan()
    {
        Assert.Equal(0f, KMath.Clamp01(-2f));
        Assert.Equal(1f, KMath.Clamp01(2f));
        Assert.Equal(0.25f, KMath.Clamp01(0.25f));
        Assert.Equal(0f, KMath.Clamp01(float.NaN));
    }

    [Fact]
    public void MoveTowards_steps_and_lands_on_the_target()
    {
        Assert.Equal(3f, KMath.MoveTowards(0f, 10f, 3f));
        Assert.Equal(-3f, KMath.MoveTowards(0f, -10f, 3f));
        Assert.Equal(10f, KMath.MoveTowards(9f, 10f, 3f));
    }

    [Fact]
    public void Approximately_allows_rounding_but_not_real_differences()
    {
        Assert.True(KMath.Approximately(1f, 1f + 1e-7f));
        Assert.True(KMath.Approximately(1000f, 1000.0001f));
        Assert.False(KMath.Approximately(1f, 1.001f));
        // The tolerance near zero must be smaller than 1e-30, so a fixed absolute margin would
        // fail here.
        Assert.False(KMath.Approximately(0f, 1e-30f));
    }
}
