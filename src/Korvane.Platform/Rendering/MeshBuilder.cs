namespace Korvane.Platform.Rendering;

/// <summary>
/// Builds a <see cref="Mesh"/> from flat-shaded pieces: triangles, quads, boxes and ramps. Every piece gets its own
/// vertices so that edges stay crisp, which is the low-poly look of the game.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vec3> _positions = new();
    private readonly List<Vec3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>The number of vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Adds a triangle whose front faces <c>Cross(b - a, c - a)</c>. A degenerate triangle is skipped.</summary>
    public MeshBuilder AddTriangle(Vec3 a, Vec3 b, Vec3 c, Rgba color)
    {
        var n = Vec3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return this;
        n /= len;
        int first = _positions.Count;
        AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
        return this;
    }

    /// <summary>
    /// Adds a flat quad a-b-c-d (corners in order around it) whose front faces <c>Cross(b - a, c - a)</c>.
    /// A degenerate quad is skipped.
    /// </summary>
    public MeshBuilder AddQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Rgba color)
    {
        var n = Vec3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return this;
        n /= len;
        int first = _positions.Count;
        AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
        _indices.Add(first);
        _indices.Add(first + 2);
        _indices.Add(first + 3);
        return this;
    }

    /// <summary>Adds a box of full extents <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder AddBox(Vec3 center, Vec3 size, Rgba color, Quat? rotation = null)
    {
        var q = rotation ?? Quat.Identity;
        var h = size * 0.5f;
        var x = Vec3.Transform(Vec3.UnitX, q) * h.X;
        var y = Vec3.Transform(Vec3.UnitY, q) * h.Y;
        var z = Vec3.Transform(Vec3.UnitZ, q) * h.Z;
        // Each face: centre, then tangents u and v with Cross(u, v) pointing out of the face.
        Face(center + x, y, z, color);
        Face(center - x, z, y, color);
        Face(center + y, z, x, color);
        Face(center - y, x, z, color);
        Face(center + z, x, y, color);
        Face(center - z, y, x, color);
        return this;
    }

    /// <summary>
    /// Adds a ramp (a wedge) with full extents <paramref name="size"/> centred on <paramref name="center"/>: its floor is
    /// the bottom of the box, and its slope rises along +Z from the bottom front edge to the top back edge.
    /// </summary>
    public MeshBuilder AddWedge(Vec3 center, Vec3 size, Rgba color, Quat? rotation = null)
    {
        var q = rotation ?? Quat.Identity;
        var h = size * 0.5f;
        Vec3 P(float sx, float sy, float sz) => center + Vec3.Transform(new Vec3(sx * h.X, sy * h.Y, sz * h.Z), q);
        var bl0 = P(-1, -1, -1); // bottom, left, front
        var br0 = P(1, -1, -1);
        var bl1 = P(-1, -1, 1);
        var br1 = P(1, -1, 1);
        var tl1 = P(-1, 1, 1);
        var tr1 = P(1, 1, 1);
        AddQuad(bl0, br0, br1, bl1, color);      // floor (faces down)
        AddQuad(bl1, br1, tr1, tl1, color);      // back wall (faces +Z)
        AddQuad(bl0, tl1, tr1, br0, color);      // slope (faces up and towards -Z)
        AddTriangle(bl0, bl1, tl1, color);       // left side (faces -X)
        AddTriangle(br0, tr1, br1, color);       // right side (faces +X)
        return this;
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/>, transformed by <paramref name="transform"/> and tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, System.Numerics.Matrix4x4 transform, Rgba tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int first = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            var n = Vec3.TransformNormal(normals[i], transform);
            float len = n.Length();
            AddVertex(Vec3.Transform(positions[i], transform), len > 1e-12f ? n / len : Vec3.UnitY, colors[i] * tint);
        }

        foreach (int i in mesh.Indices) _indices.Add(first + i);
        return this;
    }

    /// <summary>Makes the mesh; the builder may go on to build another one.</summary>
    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());

    /// <summary>Forgets everything added so far.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private void Face(Vec3 faceCenter, Vec3 u, Vec3 v, Rgba color) =>
        AddQuad(faceCenter - u - v, faceCenter + u - v, faceCenter + u + v, faceCenter - u + v, color);

    private void AddVertex(Vec3 p, Vec3 n, Rgba c)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
    }
}
