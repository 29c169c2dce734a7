using System.Globalization;

namespace Korvane.Platform.LinearMath;

/// <summary>
/// An infinite plane: the points p with <c>Dot(Normal, p) + Distance = 0</c>. The normal side is the positive side.
/// (Not <c>System.Numerics.Plane</c>: this one speaks in the game's points and rays.)
/// </summary>
public readonly struct Plane
{
    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/> (normalised here).</summary>
    public Plane(Vec3 normal, Vec3 point)
    {
        Normal = KMath.Normalize(normal);
        Distance = -Vec3.Dot(Normal, point);
    }

    /// <summary>The plane facing <paramref name="normal"/> (normalised here) at signed <paramref name="distance"/> from the origin along -normal.</summary>
    public Plane(Vec3 normal, float distance)
    {
        Normal = KMath.Normalize(normal);
        Distance = distance;
    }

    /// <summary>The unit normal, pointing to the positive side.</summary>
    public Vec3 Normal { get; }

    /// <summary>The offset in <c>Dot(Normal, p) + Distance = 0</c>.</summary>
    public float Distance { get; }

    /// <summary>Signed distance of <paramref name="point"/> from the plane: positive on the normal side.</summary>
    public float GetDistanceToPoint(Vec3 point) => Vec3.Dot(Normal, point) + Distance;

    /// <summary>True when <paramref name="point"/> lies strictly on the normal side.</summary>
    public bool GetSide(Vec3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>The point of the plane nearest to <paramref name="point"/>.</summary>
    public Vec3 ClosestPointOnPlane(Vec3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects <paramref name="ray"/> with the plane. True with the distance along the ray in
    /// <paramref name="enter"/> when the ray meets the plane ahead of its origin; false (with 0) when it runs parallel
    /// or the plane lies behind it.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float along = Vec3.Dot(ray.Direction, Normal);
        float height = GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(along) < 1e-8f)
        {
            enter = 0f;
            return false;
        }

        float distance = -height / along;
        enter = distance >= 0f ? distance : 0f;
        return distance >= 0f;
    }

    /// <inheritdoc />
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Plane(normal {Normal}, distance {Distance})");
}
