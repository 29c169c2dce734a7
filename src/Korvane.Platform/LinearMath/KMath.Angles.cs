namespace Korvane.Platform.LinearMath;

public static partial class KMath
{
    /// <summary>
    /// The shortest signed difference in degrees from angle <paramref name="current"/> to angle
    /// <paramref name="target"/>, in [-180, 180] (for example from 350 to 10 is +20).
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// Interpolates between two angles in degrees along the shortest way round, with <paramref name="t"/> clamped to
    /// [0, 1]. The result is not wrapped, so it may lie outside [0, 360).
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Turns angle <paramref name="current"/> towards angle <paramref name="target"/> (degrees) by at most
    /// <paramref name="maxDelta"/>, along the shortest way round, without passing it.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Wraps an angle in degrees into [0, 360) strictly (a rounding result of 360 becomes 0).</summary>
    internal static float WrapDegrees(float degrees)
    {
        float wrapped = Repeat(degrees, 360f);
        return wrapped >= 360f ? 0f : wrapped;
    }
}
