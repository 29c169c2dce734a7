namespace Korvane.Platform.LinearMath;

public static partial class KMath
{
    /// <summary>True when every component is a finite number.</summary>
    public static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when every component is a finite number.</summary>
    public static bool IsFinite(Quat q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The unit quaternion of <paramref name="q"/>, or identity for a zero or non-finite one.</summary>
    public static Quat NormalizeOrIdentity(Quat q)
    {
        float len = q.LengthSquared();
        return !(len > 1e-12f) || !float.IsFinite(len) ? Quat.Identity : Quat.Normalize(q);
    }
}
