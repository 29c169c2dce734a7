namespace Korvane.Platform.LinearMath;

public static partial class KMath
{
    /// <summary>
    /// Below this horizontal length of the forward axis (the cosine of the pitch), <see cref="EulerAngles"/> treats the
    /// rotation as looking straight up or down, where yaw and roll turn about the same axis and cannot be told apart.
    /// </summary>
    private const float GimbalLockCosine = 5e-4f;

    /// <summary>Rotates <paramref name="vector"/> by <paramref name="rotation"/>.</summary>
    public static Vec3 Rotate(Quat rotation, Vec3 vector) => Vec3.Transform(vector, rotation);

    /// <summary>
    /// A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (normalised here), positive by the
    /// right-hand rule of the world axes: 90 about +Y turns +Z into +X. A zero axis gives the identity.
    /// </summary>
    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 unitAxis = Normalize(axis);
        if (unitAxis == Vec3.Zero) return Quat.Identity;
        return Quat.CreateFromAxisAngle(unitAxis, degrees * Deg2Rad);
    }

    /// <summary>
    /// The rotation of Euler angles in degrees: <paramref name="pitch"/> about X (positive looks down),
    /// <paramref name="yaw"/> about Y (positive turns right), <paramref name="roll"/> about Z; applied roll first, then
    /// pitch, then yaw (<c>q = yaw * pitch * roll</c>).
    /// </summary>
    public static Quat Euler(float pitch, float yaw, float roll)
    {
        Quat yawRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, yaw * Deg2Rad);
        Quat pitchRotation = Quat.CreateFromAxisAngle(Vec3.UnitX, pitch * Deg2Rad);
        Quat rollRotation = Quat.CreateFromAxisAngle(Vec3.UnitZ, roll * Deg2Rad);
        // System.Numerics multiplies like the maths: in a * b, b acts first on the vector.
        return yawRotation * pitchRotation * rollRotation;
    }

    /// <summary>The rotation of Euler angles (x = pitch, y = yaw, z = roll) in degrees; see <see cref="Euler(float, float, float)"/>.</summary>
    public static Quat Euler(Vec3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>
    /// The Euler angles (x = pitch, y = yaw, z = roll) in degrees, each in [0, 360), that rebuild
    /// <paramref name="rotation"/> through <see cref="Euler(Vec3)"/>. Pitch comes out in [0, 90] or [270, 360)
    /// (a pitch of -30 reads 330). Looking straight up or down, the roll is reported as 0 and the yaw carries the turn.
    /// </summary>
    public static Vec3 EulerAngles(Quat rotation)
    {
        float length = rotation.Length();
        if (!(length > 0f) || !float.IsFinite(length)) return Vec3.Zero;
        Quat q = Quat.Normalize(rotation);

        Vec3 forward = Rotate(q, Vec3.UnitZ);
        Vec3 right = Rotate(q, Vec3.UnitX);
        Vec3 up = Rotate(q, Vec3.UnitY);

        // forward = (cos p sin y, -sin p, cos p cos y); right.Y = sin r cos p; up.Y = cos r cos p.
        float horizontal = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float pitch = MathF.Atan2(-forward.Y, horizontal);
        float yaw;
        float roll;
        if (horizontal > GimbalLockCosine)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // With roll taken as 0, right = (cos y, 0, -sin y) whichever way the view points.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }

        return new Vec3(WrapDegrees(pitch * Rad2Deg), WrapDegrees(yaw * Rad2Deg), WrapDegrees(roll * Rad2Deg));
    }

    /// <summary>
    /// The rotation whose forward axis (+Z) points along <paramref name="forward"/> and whose up axis (+Y) lies as close
    /// to <paramref name="up"/> as possible. A zero (or non-finite) forward gives the identity; a forward parallel to
    /// <paramref name="up"/> (or a zero up) gives the shortest turn from +Z onto the forward.
    /// </summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 unitForward = Normalize(forward);
        if (unitForward == Vec3.Zero) return Quat.Identity;

        Vec3 right = Normalize(Vec3.Cross(Normalize(up), unitForward));
        if (right == Vec3.Zero) return FromToRotation(Vec3.UnitZ, unitForward);

        Vec3 trueUp = Vec3.Cross(unitForward, right);
        // System.Numerics matrices act on row vectors, so each row is where that basis axis goes.
        var basis = new System.Numerics.Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            unitForward.X, unitForward.Y, unitForward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(basis));
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with world up (+Y) as the up hint.</summary>
    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.UnitY);

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>.
    /// Opposite directions turn half way round about an axis as close to world up as possible (so +Z onto -Z is a
    /// 180° yaw); a zero direction gives the identity.
    /// </summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = Normalize(from);
        Vec3 b = Normalize(to);
        if (a == Vec3.Zero || b == Vec3.Zero) return Quat.Identity;

        float cosine = Vec3.Dot(a, b);
        if (cosine > 1f - 1e-6f) return Quat.Identity;
        if (cosine < -1f + 1e-6f) return Quat.CreateFromAxisAngle(HalfTurnAxis(a), MathF.PI);

        // (cross, 1 + cos) is the half-angle quaternion scaled by 2 cos(θ/2); normalising removes the scale.
        Vec3 axis = Vec3.Cross(a, b);
        return Quat.Normalize(new Quat(axis, 1f + cosine));
    }

    /// <summary>The angle in degrees, in [0, 180], of the smallest turn that takes rotation <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quat a, Quat b)
    {
        Quat difference = Quat.Conjugate(Quat.Normalize(a)) * Quat.Normalize(b);
        float sine = new Vec3(difference.X, difference.Y, difference.Z).Length();
        return 2f * MathF.Atan2(sine, MathF.Abs(difference.W)) * Rad2Deg;
    }

    /// <summary>
    /// Turns rotation <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>,
    /// landing exactly on the target rather than passing it. A negative step turns away.
    /// </summary>
    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f || angle <= maxDegrees) return to;
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Spherical interpolation the short way round, with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>Spherical interpolation the short way round; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Quat SlerpUnclamped(Quat a, Quat b, float t) => Quat.Normalize(Quat.Slerp(a, b, t));

    private static Vec3 HalfTurnAxis(Vec3 direction)
    {
        Vec3 towardUp = Normalize(Vec3.UnitY - direction * direction.Y);
        return towardUp != Vec3.Zero ? towardUp : Vec3.UnitX;
    }
}
