namespace Korvane;

/// <summary>
/// How a blast weakens with distance: by the squared distance, but never above its full strength. Dividing by a
/// squared distance below one would multiply the damage (a body part at 0.7 m would take about twice the full
/// damage, one at the centre an unbounded push), so the divisor is never below one, and inside the close range it is one.
/// </summary>
public static class ExplosionFalloff
{
    /// <summary>
    /// The divisor of the full damage and push for a squared distance <paramref name="squaredDistance"/>: 1 below
    /// <paramref name="fullStrengthSquaredDistance"/> or below 1, else the squared distance itself.
    /// </summary>
    public static float Divisor(float squaredDistance, float fullStrengthSquaredDistance)
    {
        if (!float.IsFinite(squaredDistance)) return float.PositiveInfinity;
        if (squaredDistance < fullStrengthSquaredDistance) return 1f;
        return MathF.Max(1f, squaredDistance);
    }

    /// <summary><paramref name="full"/> weakened for <paramref name="squaredDistance"/> (see <see cref="Divisor"/>).</summary>
    public static float Scale(float full, float squaredDistance, float fullStrengthSquaredDistance) =>
        full / Divisor(squaredDistance, fullStrengthSquaredDistance);
}
