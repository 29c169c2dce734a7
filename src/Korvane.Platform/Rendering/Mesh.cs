namespace Korvane.Platform.Rendering;

/// <summary>
/// Triangle geometry built by code: positions, normals, per-vertex colours and triangle indices. A mesh never changes
/// after it is made, so one mesh may be shared by any number of renderers (and uploaded to the GPU once).
/// </summary>
/// <remarks>
/// Front faces: the side that <c>Vector3.Cross(b - a, c - a)</c> of a triangle (a, b, c) points to, which in this
/// left-handed world means clockwise seen from the front. The renderer converts winding along with the axes.
/// Every face <see cref="MeshBuilder"/> makes is flat, and the desktop renderer lights each triangle by its own face
/// (it finds the face's normal per pixel and does not read <see cref="Normals"/>); a mesh with smooth normals would
/// therefore look faceted there.
/// </remarks>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> SharedUnitCube = new(() =>
        new MeshBuilder().AddBox(Vec3.Zero, Vec3.One, Rgba.White).Build("UnitCube"));

    private readonly Vec3[] _positions;
    private readonly Vec3[] _normals;
    private readonly Rgba[] _colors;
    private readonly int[] _indices;

    /// <summary>Creates a mesh from copies of the given arrays.</summary>
    /// <exception cref="ArgumentException">The arrays differ in length, the index count is not a multiple of three,
    /// an index is out of range, or a position or normal is not finite.</exception>
    public Mesh(string name, ReadOnlySpan<Vec3> positions, ReadOnlySpan<Vec3> normals, ReadOnlySpan<Rgba> colors,
        ReadOnlySpan<int> indices)
        : this(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray())
    {
    }

    internal Mesh(string name, Vec3[] positions, Vec3[] normals, Rgba[] colors, int[] indices)
    {
        Name = string.IsNullOrEmpty(name) ? "Mesh" : name;
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}': {positions.Length} positions, {normals.Length} normals and {colors.Length} colours differ in count.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.");
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {positions.Length} vertices.");
        }

        var min = new Vec3(float.PositiveInfinity);
        var max = new Vec3(float.NegativeInfinity);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(normals[i].X + normals[i].Y + normals[i].Z))
                throw new ArgumentException($"Mesh '{Name}': vertex {i} is not a finite number.");
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }

        _positions = positions;
        _normals = normals;
        _colors = colors;
        _indices = indices;
        BoundsMin = positions.Length == 0 ? Vec3.Zero : min;
        BoundsMax = positions.Length == 0 ? Vec3.Zero : max;
    }

    /// <summary>A 1 m cube centred on the origin, white, shared by everyone (scale it with the node).</summary>
    public static Mesh UnitCube => SharedUnitCube.Value;

    /// <summary>The mesh's name (for diagnostics).</summary>
    public string Name { get; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public ReadOnlySpan<Vec3> Positions => _positions;

    /// <summary>Vertex normals (unit length).</summary>
    public ReadOnlySpan<Vec3> Normals => _normals;

    /// <summary>Vertex colours, multiplied by the renderer's material colour when drawn.</summary>
    public ReadOnlySpan<Rgba> Colors => _colors;

    /// <summary>Triangle indices, three per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>The number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The smallest corner of the axis-aligned box around the vertices.</summary>
    public Vec3 BoundsMin { get; }

    /// <summary>The largest corner of the axis-aligned box around the vertices.</summary>
    public Vec3 BoundsMax { get; }

    /// <inheritdoc />
    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
