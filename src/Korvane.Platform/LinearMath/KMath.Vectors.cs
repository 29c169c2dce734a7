namespace Korvane.Platform.LinearMath;

public static partial class KMath
{
    /// <summary>Vectors shorter than this are treated as having no direction.</summary>
    public const float DirectionEpsilon = 1e-6f;

    /// <summary>
    /// The unit vector along <paramref name="value"/>, or <see cref="Vec3.Zero"/> when it is (nearly) zero or not
    /// finite, so callers never divide by zero.
    /// </summary>
    public static Vec3 Normalize(Vec3 value)
    {
        float length = value.Length();
        return length > DirectionEpsilon && float.IsFinite(length) ? value / length : Vec3.Zero;
    }

    /// <summary>The unit vector along <paramref name="value"/>, or <see cref="Vec2.Zero"/> when it is (nearly) zero.</summary>
    public static Vec2 Normalize(Vec2 value)
    {
        float length = value.Length();
        return length > DirectionEpsilon && float.IsFinite(length) ? value / length : Vec2.Zero;
    }

    /// <summary>
    /// The part of <paramref name="vector"/> along <paramref name="onNormal"/> (which need not be unit length);
    /// zero when <paramref name="onNormal"/> is zero.
    /// </summary>
    public static Vec3 Project(Vec3 vector, Vec3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (!(lengthSquared > DirectionEpsilon * DirectionEpsilon)) return Vec3.Zero;
        return onNormal * (Vec3.Dot(vector, onNormal) / lengthSquared);
    }

    /// <summary>
    /// <paramref name="vector"/> with its part along <paramref name="planeNormal"/> removed, i.e. flattened onto the
    /// plane through the origin with that normal. A zero normal leaves the vector unchanged.
    /// </summary>
    public static Vec3 ProjectOnPlane(Vec3 vector, Vec3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>The unsigned angle in degrees, in [0, 180], between two directions; 0 if either is zero.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        if (!(from.LengthSquared() > 0f) || !(to.LengthSquared() > 0f)) return 0f;
        // atan2 of |cross| and dot stays accurate for tiny and near-opposite angles, unlike acos of the dot.
        float sine = Vec3.Cross(from, to).Length();
        float cosine = Vec3.Dot(from, to);
        return MathF.Atan2(sine, cosine) * Rad2Deg;
    }

    /// <summary>
    /// The angle in degrees, in [-180, 180], that turns <paramref name="from"/> towards <paramref name="to"/> about
    /// <paramref name="axis"/>: positive when the turn is positive about the axis (from +Z to +X about +Y is +90,
    /// a right turn).
    /// </summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float unsigned = Angle(from, to);
        return unsigned * Sign(Vec3.Dot(axis, Vec3.Cross(from, to)));
    }

    /// <summary>
    /// Moves point <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxDistanceDelta"/>, landing exactly on the target rather than passing it.
    /// </summary>
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistanceDelta)
    {
        Vec3 toTarget = target - current;
        float distance = toTarget.Length();
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        return current + toTarget / distance * maxDistanceDelta;
    }

    /// <summary>Interpolates between two points with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Interpolates between two points; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => a + (b - a) * t;
}
