/*
 * Checks the KMath functions that take vectors: angles, normalising, projection, stepping and
 * interpolation. Results that involve rounding go through MathAssert.Near or a number of decimals,
 * while results that must be a given value, such as the zero vector for degenerate input or the
 * target on arrival, are compared exactly. Loosening the exact ones would hide a change in those
 * guarantees.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

public class KMathVectorTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f, -45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 5f, 0f)]
    public void SignedAngle_about_up_is_positive_for_a_right_turn(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        // Turning from +Z to +X about +Y counts as +90. Exactly opposite vectors have no turning
        // side, and the result must then be +180.
        float angle = KMath.SignedAngle(new Vec3(fx, fy, fz), new Vec3(tx, ty, tz), Vec3.UnitY);

        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void Angle_is_unsigned_and_zero_for_a_zero_vector()
    {
        Assert.Equal(90f, KMath.Angle(Vec3.UnitX, Vec3.UnitZ), 3);
        Assert.Equal(90f, KMath.Angle(Vec3.UnitZ, Vec3.UnitX), 3);
        Assert.Equal(0f, KMath.Angle(Vec3.Zero, Vec3.UnitX));
        // The cosine of 0.01 degrees is about 1 - 1.5e-8, which rounds to 1 in a float, so an
        // arccosine of a float dot product would return 0 here.
        Assert.Equal(0.01f, KMath.Angle(Vec3.UnitZ, KMath.Rotate(KMath.Euler(0f, 0.01f, 0f), Vec3.UnitZ)), 4);
    }

    [Fact]
    public void Normalize_maps_zero_and_garbage_to_zero()
    {
        Assert.Equal(Vec3.Zero, KMath.Normalize(Vec3.Zero));
        // A length of 1e-9 is already treated as zero, so tiny noise does not become a full unit
        // direction.
        Assert.Equal(Vec3.Zero, KMath.Normalize(new Vec3(1e-9f, 0f, 0f)));
        Assert.Equal(Vec3.Zero, KMath.Normalize(new Vec3(float.NaN, 1f, 0f)));
        Assert.Equal(Vec2.Zero, KMath.Normalize(Vec2.Zero));
        MathAssert.Near(new Vec3(0.6f, 0f, 0.8f), KMath.Normalize(new Vec3(3f, 0f, 4f)));
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_a_vector()
    {
        var vector = new Vec3(1f, 2f, 3f);
        var normal = new Vec3(0f, 5f, 0f);

        // The normal has length 5, so the projection must divide by its squared length: 10 / 25 *
        // 5 = 2.
        MathAssert.Near(new Vec3(0f, 2f, 0f), KMath.Project(vector, normal));
        MathAssert.Near(new Vec3(1f, 0f, 3f), KMath.ProjectOnPlane(vector, normal));
        Assert.Equal(Vec3.Zero, KMath.Project(vector, Vec3.Zero));
        Assert.Equal(vector, KMath.ProjectOnPlane(vector, Vec3.Zero));
    }

    [Fact]
    public void MoveTowards_steps_and_lands_on_the_target()
    {
        MathAssert.Near(new Vec3(0f, 0f, 2f), KMath.MoveTowards(Vec3.Zero, new Vec3(0f, 0f, 10f), 2f));
        // Only 0.1 is left and the step is 2, so the target itself must come back, without
        // rounding.
        Assert.Equal(new Vec3(1f, 1f, 1f), KMath.MoveTowards(new Vec3(0.9f, 1f, 1f), new Vec3(1f, 1f, 1f), 2f));
    }

    [Fact]
    public void Vector_Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        var a = new Vec3(0f, 0f, 0f);
        var b = new Vec3(10f, 0f, 0f);

        Assert.Equal(b, KMath.Lerp(a, b, 3f));
        Assert.Equal(new Vec3(30f, 0f, 0f), KMath.LerpUnclamped(a, b, 3f));
    }
}
