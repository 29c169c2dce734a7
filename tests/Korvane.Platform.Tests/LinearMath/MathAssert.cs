/*
 * Supplies the tolerance checks shared by the math tests, each reducing a pair of values to one
 * error figure and putting both values in the failure message. The limit itself still passes, and
 * a NaN error fails because its comparison with the tolerance is false.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

/// <summary>Tolerant comparisons for vectors, rotations and angles.</summary>
internal static class MathAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
    {
        float error = Vec3.Distance(expected, actual);
        Assert.True(error <= tolerance, $"expected {expected}, got {actual} (off by {error})");
    }

    public static void Near(Vec2 expected, Vec2 actual, float tolerance = 1e-4f)
    {
        float error = Vec2.Distance(expected, actual);
        Assert.True(error <= tolerance, $"expected {expected}, got {actual} (off by {error})");
    }

    /// <summary>Same rotation (q and -q count as the same).</summary>
    public static void SameRotation(Quat expected, Quat actual, float toleranceDegrees = 0.01f)
    {
        float angle = KMath.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual} ({angle}° apart)");
    }

    /// <summary>Same angle modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float toleranceDegrees = 0.01f)
    {
        // Going through DeltaAngle makes values across the seam close: 359.995 and 0 differ by
        // 0.005 degrees, not by almost a full turn.
        float difference = MathF.Abs(KMath.DeltaAngle(expected, actual));
        Assert.True(difference <= toleranceDegrees, $"expected {expected}°, got {actual}°");
    }
}
