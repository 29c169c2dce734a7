namespace Korvane.Platform.Rendering;

/// <summary>
/// Makes the depth-only copy of a mesh: corners that several faces share (a box's 24 vertices, one normal each, stand
/// on 8 corners) become one vertex, so a shadow pass shades each corner once. The triangles and their winding stay as
/// they are; normals and colours are not kept (a depth pass needs neither).
/// </summary>
public static class PositionWelder
{
    /// <summary>
    /// Corners closer than this (metres, on a grid of this size) are one corner. A turned box's faces reach the same
    /// corner by different sums that differ in the last bits; a hundredth of a millimetre is far below a pixel.
    /// </summary>
    public const float Tolerance = 1e-5f;

    /// <summary>
    /// A mesh with one vertex per distinct corner of <paramref name="mesh"/> (within <see cref="Tolerance"/>; the
    /// first vertex at a corner gives its position) and the same triangles; its normals point up and its colours are
    /// white. Returns <paramref name="mesh"/> itself when no two vertices share a corner.
    /// </summary>
    public static Mesh Weld(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.Positions;
        var firstAt = new Dictionary<(long, long, long), int>(positions.Length);
        var remap = new int[positions.Length];
        var kept = new List<Vec3>(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = ((long)MathF.Round(p.X / Tolerance), (long)MathF.Round(p.Y / Tolerance), (long)MathF.Round(p.Z / Tolerance));
            if (!firstAt.TryGetValue(key, out int at))
            {
                at = kept.Count;
                firstAt.Add(key, at);
                kept.Add(p);
            }

            remap[i] = at;
        }

        if (kept.Count == positions.Length) return mesh;
        var source = mesh.Indices;
        var indices = new int[source.Length];
        for (int i = 0; i < source.Length; i++) indices[i] = remap[source[i]];
        var normals = new Vec3[kept.Count];
        Array.Fill(normals, Vec3.UnitY);
        var colors = new Rgba[kept.Count];
        Array.Fill(colors, Rgba.White);
        return new Mesh(mesh.Name + " (depth)", kept.ToArray(), normals, colors, indices);
    }
}
