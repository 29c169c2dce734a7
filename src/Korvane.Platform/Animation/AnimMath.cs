namespace Korvane.Platform.Animation;

/// <summary>
/// The few maths helpers the animation code needs until the shared maths library lands (then these fold into it).
/// Degrees unless a name says radians; yaw is positive to the right (+Z turned +90° about +Y gives +X).
/// </summary>
internal static class AnimMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>A rotation of <paramref name="degrees"/> about +Y.</summary>
    public static Quat Yaw(float degrees) => Quat.CreateFromAxisAngle(Vec3.UnitY, degrees * DegToRad);

    /// <summary>The heading of a rotation: the yaw of its forward axis projected on the ground, in degrees.</summary>
    public static float YawOf(Quat rotation)
    {
        var f = Vec3.Transform(Vec3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z < 1e-10f)
        {
            // Looking straight up or down: take the heading of the up axis instead, which is then horizontal.
            var u = Vec3.Transform(Vec3.UnitY, rotation);
            return MathF.Atan2(f.Y > 0 ? -u.X : u.X, f.Y > 0 ? -u.Z : u.Z) * RadToDeg;
        }

        return MathF.Atan2(f.X, f.Z) * RadToDeg;
    }

    /// <summary>An angle wrapped into (-180, 180].</summary>
    public static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>The smallest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quat FromTo(Vec3 from, Vec3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quat.Identity;
        from /= lf;
        to /= lt;
        float d = Vec3.Dot(from, to);
        if (d >= 1f - 1e-7f) return Quat.Identity;
        if (d <= -1f + 1e-7f)
        {
            var axis = Vec3.Cross(Vec3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vec3.Cross(Vec3.UnitY, from);
            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }

        var c = Vec3.Cross(from, to);
        return Quat.Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>The angle between two directions in degrees (0 when either is zero).</summary>
    public static float Angle(Vec3 a, Vec3 b)
    {
        float l = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (l < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vec3.Dot(a, b) / l, -1f, 1f)) * RadToDeg;
    }

    /// <summary>Turns direction <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Vec3 RotateTowards(Vec3 from, Vec3 to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-6f) return to;
        var q = FromTo(from, to);
        return Vec3.Transform(from, Quat.Slerp(Quat.Identity, q, maxDegrees / angle));
    }

    /// <summary>
    /// Critically damped approach of <paramref name="current"/> to <paramref name="target"/> over about
    /// <paramref name="smoothTime"/> seconds, carrying <paramref name="velocity"/> from call to call.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }

        return output;
    }

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static bool IsFinite(Vec3 v) => LinearMath.KMath.IsFinite(v);

    public static bool IsFinite(Quat q) => LinearMath.KMath.IsFinite(q);

    /// <summary>Normalises, falling back to identity for a zero or broken quaternion.</summary>
    public static Quat NormalizeSafe(Quat q) => LinearMath.KMath.NormalizeOrIdentity(q);
}
