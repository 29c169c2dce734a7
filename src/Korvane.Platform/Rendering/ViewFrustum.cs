using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The six planes of a view volume in world space, taken from a view-projection matrix whose clip depth runs from 0
/// to w (the convention of <see cref="Camera.GetProjectionMatrix"/>). Used to skip what a camera or the sun cannot see.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>Extracts the planes of <paramref name="viewProjection"/> (System.Numerics row-vector convention).</summary>
    public ViewFrustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Clip coordinates are v * M, so each clip component is a dot product with a column of M.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalized(c3 + c0);
        _right = Normalized(c3 - c0);
        _bottom = Normalized(c3 + c1);
        _top = Normalized(c3 - c1);
        _near = Normalized(c2);
        _far = Normalized(c3 - c2);
    }

    /// <summary>True when the axis-aligned box [<paramref name="min"/>, <paramref name="max"/>] may be inside (it is not wholly outside one plane).</summary>
    public bool Intersects(Vec3 min, Vec3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max) && Inside(_top, min, max) &&
        Inside(_near, min, max) && Inside(_far, min, max);

    /// <summary>True when the point is inside all six planes.</summary>
    public bool Contains(Vec3 point) =>
        Distance(_left, point) >= 0f && Distance(_right, point) >= 0f && Distance(_bottom, point) >= 0f &&
        Distance(_top, point) >= 0f && Distance(_near, point) >= 0f && Distance(_far, point) >= 0f;

    private static bool Inside(Plane p, Vec3 min, Vec3 max)
    {
        // The box corner furthest along the plane normal decides.
        var corner = new Vec3(p.Normal.X >= 0f ? max.X : min.X, p.Normal.Y >= 0f ? max.Y : min.Y, p.Normal.Z >= 0f ? max.Z : min.Z);
        return Distance(p, corner) >= 0f;
    }

    private static float Distance(Plane p, Vec3 point) => Vec3.Dot(p.Normal, point) + p.D;

    private static Plane Normalized(Vector4 v)
    {
        float len = new Vec3(v.X, v.Y, v.Z).Length();
        return len > 1e-12f ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(0f, 0f, 0f, 1f);
    }
}
