using Korvane.Platform.Rendering;

namespace Korvane.Content.Geometry;

/// <summary>
/// The low-poly pieces soldiers and guns are made of: bevelled boxes, which catch the light on their edges so the
/// silhouettes read, and faceted cylinders for barrels, scopes and limbs.
/// </summary>
public static class LowPoly
{
    /// <summary>
    /// Adds a box of full extents <paramref name="size"/> with its edges cut by <paramref name="bevel"/> metres
    /// (clamped to a third of the smallest side).
    /// </summary>
    public static MeshBuilder AddBevelBox(this MeshBuilder mb, Vec3 center, Vec3 size, float bevel, Rgba color, Quat? rotation = null)
    {
        var q = rotation ?? Quat.Identity;
        var h = size * 0.5f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.66f);
        if (b <= 1e-4f) return mb.AddBox(center, size, color, rotation);
        var inner = h - new Vec3(b);
        Vec3 P(float x, float y, float z) => center + Vec3.Transform(new Vec3(x, y, z), q);

        // Faces: the inset rectangle of each side.
        for (int axis = 0; axis < 3; axis++)
        for (int s = -1; s <= 1; s += 2)
        {
            var corners = new Vec3[4];
            for (int k = 0; k < 4; k++)
            {
                float u = (k == 0 || k == 3) ? -1f : 1f, v = k < 2 ? -1f : 1f;
                corners[k] = axis switch
                {
                    0 => P(s * h.X, u * inner.Y, v * inner.Z),
                    1 => P(u * inner.X, s * h.Y, v * inner.Z),
                    _ => P(u * inner.X, v * inner.Y, s * h.Z),
                };
            }

            Outward(mb, center, corners[0], corners[1], corners[2], corners[3], color);
        }

        // Edges: a strip joining the faces on either side of each box edge.
        for (int axis = 0; axis < 3; axis++)
        for (int s1 = -1; s1 <= 1; s1 += 2)
        for (int s2 = -1; s2 <= 1; s2 += 2)
        {
            // The edge runs along 'axis'; the two other axes carry signs s1 and s2.
            Vec3 A(float t, bool first)
            {
                float along = t * inner.Get(axis);
                int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
                var p = new Vec3();
                p = p.With(axis, along);
                p = p.With(a1, s1 * (first ? h.Get(a1) : inner.Get(a1)));
                p = p.With(a2, s2 * (first ? inner.Get(a2) : h.Get(a2)));
                return P(p.X, p.Y, p.Z);
            }

            Outward(mb, center, A(-1, true), A(1, true), A(1, false), A(-1, false), color);
        }

        // Corners: a triangle closing each cut corner.
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            var a = P(sx * h.X, sy * inner.Y, sz * inner.Z);
            var c = P(sx * inner.X, sy * h.Y, sz * inner.Z);
            var d = P(sx * inner.X, sy * inner.Y, sz * h.Z);
            OutwardTriangle(mb, center, a, c, d, color);
        }

        return mb;
    }

    /// <summary>Adds a closed prism of <paramref name="sides"/> faces from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static MeshBuilder AddCylinder(this MeshBuilder mb, Vec3 from, Vec3 to, float radius, Rgba color, int sides = 8,
        float endRadius = -1f)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-5f || radius <= 0f) return mb;
        axis /= length;
        float r2 = endRadius < 0f ? radius : endRadius;
        var u = Vec3.Normalize(Vec3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX, axis));
        var v = Vec3.Cross(axis, u);
        sides = Math.Clamp(sides, 3, 32);
        var centre = (from + to) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            // Half-step rotation puts a flat face on top, which reads better than a ridge.
            float a0 = (i + 0.5f) * MathF.Tau / sides, a1 = (i + 1.5f) * MathF.Tau / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            Outward(mb, centre, from + d0 * radius, from + d1 * radius, to + d1 * r2, to + d0 * r2, color);
            OutwardTriangle(mb, from - axis, from, from + d0 * radius, from + d1 * radius, color, flip: true);
            OutwardTriangle(mb, to + axis, to, to + d1 * r2, to + d0 * r2, color, flip: true);
        }

        return mb;
    }

    // Adds the quad facing away from 'inside'.
    private static void Outward(MeshBuilder mb, Vec3 inside, Vec3 a, Vec3 b, Vec3 c, Vec3 d, Rgba color)
    {
        var n = Vec3.Cross(b - a, c - a);
        var mid = (a + b + c + d) * 0.25f;
        if (Vec3.Dot(n, mid - inside) >= 0f) mb.AddQuad(a, b, c, d, color);
        else mb.AddQuad(a, d, c, b, color);
    }

    // Adds the triangle facing away from 'inside' (or towards it with flip, for caps whose 'inside' is outside).
    private static void OutwardTriangle(MeshBuilder mb, Vec3 inside, Vec3 a, Vec3 b, Vec3 c, Rgba color, bool flip = false)
    {
        var n = Vec3.Cross(b - a, c - a);
        var mid = (a + b + c) / 3f;
        bool outward = Vec3.Dot(n, mid - inside) >= 0f;
        if (outward != flip) mb.AddTriangle(a, b, c, color);
        else mb.AddTriangle(a, c, b, color);
    }

    private static float Get(this Vec3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vec3 With(this Vec3 v, int axis, float value) =>
        axis == 0 ? new Vec3(value, v.Y, v.Z) : axis == 1 ? new Vec3(v.X, value, v.Z) : new Vec3(v.X, v.Y, value);
}
