using Korvane.Platform.Rendering;

namespace Korvane.Content.Geometry;

/// <summary>
/// Lays the <see cref="LowPoly"/> pieces at full or at low detail. Low detail is what a distant figure and its shadow
/// need: a bevelled box becomes a plain box of the same size and colour, a cylinder keeps half its sides (at least
/// four), and small trim is left out, so the shape and the colours stay while the triangles drop to a fifth or less.
/// </summary>
public sealed class LowPolyBuilder
{
    /// <summary>The fewest sides a low-detail cylinder keeps.</summary>
    public const int LowDetailMinSides = 4;

    private readonly MeshBuilder _mesh = new();

    /// <summary>Starts an empty mesh at full detail, or at low detail when <paramref name="lowDetail"/> is true.</summary>
    public LowPolyBuilder(bool lowDetail) => LowDetail = lowDetail;

    /// <summary>Whether the pieces are laid at low detail.</summary>
    public bool LowDetail { get; }

    /// <summary>A bevelled box (a plain one at low detail); see <see cref="LowPoly.AddBevelBox"/>.</summary>
    public LowPolyBuilder AddBevelBox(Vec3 center, Vec3 size, float bevel, Rgba color, Quat? rotation = null)
    {
        if (LowDetail) _mesh.AddBox(center, size, color, rotation);
        else _mesh.AddBevelBox(center, size, bevel, color, rotation);
        return this;
    }

    /// <summary>
    /// Trim laid only at full detail: a small bevelled box (a pouch, a lens, a patch) that a distant figure and its
    /// shadow do not show.
    /// </summary>
    public LowPolyBuilder AddTrim(Vec3 center, Vec3 size, float bevel, Rgba color, Quat? rotation = null) =>
        LowDetail ? this : AddBevelBox(center, size, bevel, color, rotation);

    /// <summary>Trim laid only at full detail, as a plain box.</summary>
    public LowPolyBuilder AddTrimBox(Vec3 center, Vec3 size, Rgba color, Quat? rotation = null) =>
        LowDetail ? this : AddBox(center, size, color, rotation);

    /// <summary>A plain box, the same at both levels.</summary>
    public LowPolyBuilder AddBox(Vec3 center, Vec3 size, Rgba color, Quat? rotation = null)
    {
        _mesh.AddBox(center, size, color, rotation);
        return this;
    }

    /// <summary>A faceted cylinder (half the sides at low detail, but no fewer than four); see <see cref="LowPoly.AddCylinder"/>.</summary>
    public LowPolyBuilder AddCylinder(Vec3 from, Vec3 to, float radius, Rgba color, int sides = 8, float endRadius = -1f)
    {
        // Never more sides than asked for: a thin three-sided prism stays one.
        int n = LowDetail && sides > LowDetailMinSides ? Math.Max(LowDetailMinSides, sides / 2) : sides;
        if (n != sides)
        {
            // Fewer sides cut deeper between the corners: widen so the flat faces stay where the full cylinder's are
            // and the part looks as thick.
            float widen = MathF.Cos(MathF.PI / Math.Max(sides, 3)) / MathF.Cos(MathF.PI / n);
            radius *= widen;
            if (endRadius >= 0f) endRadius *= widen;
        }

        _mesh.AddCylinder(from, to, radius, color, n, endRadius);
        return this;
    }

    /// <summary>The mesh laid so far, named <paramref name="name"/>.</summary>
    public Mesh Build(string name) => _mesh.Build(name);
}
