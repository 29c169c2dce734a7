using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>Small vector helpers the physics layer needs (until the shared maths library lands).</summary>
internal static class PhysicsMath
{
    public const float Epsilon = 1e-6f;

    public static Vec3 Rotate(Quat q, Vec3 v) => Vec3.Transform(v, q);

    public static bool IsFinite(Vec3 v) => LinearMath.KMath.IsFinite(v);

    public static bool IsFinite(Quat q) => LinearMath.KMath.IsFinite(q);

    public static Vec3 Abs(Vec3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static float MaxComponent(Vec3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    public static Quat NormalizeOrIdentity(Quat q) => LinearMath.KMath.NormalizeOrIdentity(q);

    /// <summary>The rotation that turns +Y onto <paramref name="direction"/> (a unit vector).</summary>
    public static Quat FromUpTo(Vec3 direction)
    {
        float d = Vec3.Dot(Vec3.UnitY, direction);
        if (d > 1f - 1e-6f) return Quat.Identity;
        if (d < -1f + 1e-6f) return Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI);
        var axis = Vec3.Normalize(Vec3.Cross(Vec3.UnitY, direction));
        return Quat.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    /// <summary>The constant angular velocity (rad/s, world) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vec3 AngularVelocityBetween(Quat from, Quat to, float dt)
    {
        var delta = Quat.Normalize(to * Quat.Inverse(from));
        if (delta.W < 0f) delta = Quat.Negate(delta); // the short way round
        var axis = new Vec3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vec3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    /// <summary>A symmetric 3×3 matrix times a vector.</summary>
    public static Vec3 Multiply(in JSymmetricMatrix m, Vec3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
