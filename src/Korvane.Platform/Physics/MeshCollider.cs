using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>
/// Static level geometry made of triangles in the node's local space. Each triangle is solid from its front only:
/// the front is the side its normal (B−A)×(C−A) points to, which in this game's axes (X right, Y up, Z forward) means
/// the corners run clockwise seen from the front. Bodies fall through back faces and rays pass them. A mesh collider
/// is always static, even under a rigid body (it then follows its node like any static collider).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vec3[] _vertices = Array.Empty<Vec3>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>The vertices in the node's local space.</summary>
    public ReadOnlySpan<Vec3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>The number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>
    /// Sets the triangles (the arrays are kept, not copied). Indices that do not come in threes or point outside the
    /// vertices are a content fault: the mesh is refused with a log message and the collider keeps its old mesh.
    /// </summary>
    public void SetMesh(Vec3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (!IsValidMesh(vertices, indices, out string problem))
        {
            Diagnostics.Log.Error($"{this}: refused a mesh: {problem}.");
            return;
        }

        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    /// <summary>Adds the vertices in world space to <paramref name="results"/> (index them with <see cref="Indices"/>).</summary>
    public void GetWorldVertices(List<Vec3> results)
    {
        var m = Node.LocalToWorld;
        foreach (var v in _vertices) results.Add(Vec3.Transform(v, m));
    }

    internal override bool StaticOnly => true;

    internal override void CreateShapes(List<RigidBodyShape> into, Vec3 position, Quat rotation, Vec3 scale)
    {
        if (_indices.Length == 0) return;
        var placed = new JVector[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
            placed[i] = position + PhysicsMath.Rotate(rotation, _vertices[i] * scale);

        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(placed, _indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Diagnostics.Log.Error($"{this}: the mesh could not be built ({e.Message}); it has no collision.");
            return;
        }

        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    private static bool IsValidMesh(Vec3[] vertices, int[] indices, out string problem)
    {
        problem = string.Empty;
        if (indices.Length % 3 != 0)
        {
            problem = $"{indices.Length} indices is not a whole number of triangles";
            return false;
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                problem = $"index {i} is outside the {vertices.Length} vertices";
                return false;
            }
        }

        foreach (var v in vertices)
        {
            if (!PhysicsMath.IsFinite(v))
            {
                problem = "a vertex is not finite";
                return false;
            }
        }

        return true;
    }
}
