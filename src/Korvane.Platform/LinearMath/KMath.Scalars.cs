namespace Korvane.Platform.LinearMath;

/// <summary>
/// The maths games need on top of <c>System.Numerics</c>, in degrees and in the world axes of the runtime
/// (Y up, Z forward, X right; positive yaw turns right, positive pitch looks down).
/// Split by concept over several files: scalars, angles, vectors, rotations and smoothing.
/// </summary>
public static partial class KMath
{
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Clamps <paramref name="value"/> to [0, 1]; NaN maps to 0.</summary>
    public static float Clamp01(float value)
    {
        if (!(value > 0f)) return 0f;
        return value > 1f ? 1f : value;
    }

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/> with <paramref name="t"/> clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The factor in [0, 1] at which <paramref name="value"/> lies between <paramref name="a"/> and <paramref name="b"/>
    /// (clamped); 0 when <paramref name="a"/> equals <paramref name="b"/>.
    /// </summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b) return 0f;
        return Clamp01((value - a) / (b - a));
    }

    /// <summary>
    /// Wraps <paramref name="t"/> into [0, <paramref name="length"/>], like a modulo that also works for negative
    /// values. A length that is not positive gives 0.
    /// </summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        return Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    /// <summary>
    /// Moves back and forth between 0 and <paramref name="length"/> as <paramref name="t"/> grows
    /// (0 at t = 0, <paramref name="length"/> at t = length, 0 again at t = 2 × length).
    /// </summary>
    public static float PingPong(float t, float length)
    {
        float wrapped = Repeat(t, length * 2f);
        return length - MathF.Abs(wrapped - length);
    }

    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>,
    /// landing exactly on the target rather than passing it. A negative step moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }

    /// <summary>1 for zero and positive values, -1 for negative ones (so a zero input still gives a direction).</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> are equal within a relative tolerance of one part in a
    /// million (with a tiny absolute floor for values near zero).
    /// </summary>
    public static bool Approximately(float a, float b)
    {
        float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
        return MathF.Abs(b - a) < tolerance;
    }
}
