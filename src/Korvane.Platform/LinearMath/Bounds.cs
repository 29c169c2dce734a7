using System.Globalization;

namespace Korvane.Platform.LinearMath;

/// <summary>
/// An axis-aligned box given by its <see cref="Center"/> and half-size <see cref="Extents"/>. A mutable value:
/// <see cref="Encapsulate(Vec3)"/>, <see cref="Expand"/> and the setters change this copy, so keep it in a local or a
/// field (not a read-only one) while you grow it.
/// </summary>
public struct Bounds
{
    /// <summary>Creates a box around <paramref name="center"/> with full edge lengths <paramref name="size"/>.</summary>
    public Bounds(Vec3 center, Vec3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    /// <summary>The box spanning from corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vec3 min, Vec3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The centre of the box.</summary>
    public Vec3 Center { get; set; }

    /// <summary>Half the size along each axis.</summary>
    public Vec3 Extents { get; set; }

    /// <summary>The full edge lengths (twice <see cref="Extents"/>).</summary>
    public Vec3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    /// <summary>The corner with the smallest coordinates.</summary>
    public readonly Vec3 Min => Center - Extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public readonly Vec3 Max => Center + Extents;

    /// <summary>Moves the box so it spans <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void SetMinMax(Vec3 min, Vec3 max)
    {
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    /// <summary>True when <paramref name="point"/> lies inside the box or on its surface.</summary>
    public readonly bool Contains(Vec3 point)
    {
        Vec3 min = Min;
        Vec3 max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vec3 min = Min;
        Vec3 max = Max;
        Vec3 otherMin = other.Min;
        Vec3 otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X
            && min.Y <= otherMax.Y && max.Y >= otherMin.Y
            && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>Grows this box just enough to contain <paramref name="point"/>.</summary>
    public void Encapsulate(Vec3 point) => SetMinMax(Vec3.Min(Min, point), Vec3.Max(Max, point));

    /// <summary>Grows this box just enough to contain <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vec3.Min(Min, other.Min), Vec3.Max(Max, other.Max));

    /// <summary>Grows the size by <paramref name="amount"/> along every axis (half of it on each side).</summary>
    public void Expand(float amount) => Extents += new Vec3(amount * 0.5f);

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="point"/>.</summary>
    public readonly Vec3 ClosestPoint(Vec3 point) => Vec3.Clamp(point, Min, Max);

    /// <summary>
    /// Intersects <paramref name="ray"/> with the box. True with the distance to the entry point in
    /// <paramref name="distance"/> (0 when the ray starts inside); false when the ray misses or the box is behind it.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        float near = 0f;
        float far = float.PositiveInfinity;
        Vec3 min = Min;
        Vec3 max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = ray.Origin[axis];
            float direction = ray.Direction[axis];
            if (MathF.Abs(direction) < 1e-8f)
            {
                // Parallel to this pair of faces: it must already lie between them.
                if (origin < min[axis] || origin > max[axis]) return false;
                continue;
            }

            float inverse = 1f / direction;
            float t1 = (min[axis] - origin) * inverse;
            float t2 = (max[axis] - origin) * inverse;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }

        distance = near;
        return true;
    }

    /// <inheritdoc />
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Bounds(center {Center}, extents {Extents})");
}
