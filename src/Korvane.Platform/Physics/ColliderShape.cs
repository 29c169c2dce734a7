using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>A Jitter shape that knows which collider it stands for (what queries and filters hand back).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>
    /// Whether the collider was a trigger when this shape was made (a collider makes new shapes when that changes), so
    /// the broad phase's pair rule gives a shape the same answer for as long as it is in the tree.
    /// </summary>
    bool MadeAsTrigger { get; set; }
}

/// <summary>
/// A convex primitive placed in its body's frame: the collider's centre and its node's pose relative to the body, less
/// the body's centre of mass (Jitter puts the body's position at its centre of mass).
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, Vec3 translation, Quat rotation)
        : base(primitive, (JVector)translation, JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
        BaseTranslation = translation;
    }

    public Collider Owner { get; }

    public bool MadeAsTrigger { get; set; }

    /// <summary>The translation as built, before its body's centre of mass was taken off (a reused shape starts here).</summary>
    public Vec3 BaseTranslation { get; }
}

/// <summary>One triangle of a <see cref="MeshCollider"/>.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(MeshCollider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    public bool MadeAsTrigger { get; set; }

    /// <summary>
    /// Jitter's own triangle test lets a ray that runs exactly along an edge shared by two triangles miss both (a ray
    /// straight down onto the diagonal of a floor quad falls through). This test counts the edges as inside, with a
    /// hair of slack, and keeps the back face culled.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        Vec3 a = verts[tri.IndexA], b = verts[tri.IndexB], c = verts[tri.IndexC];
        Vec3 o = origin, d = direction;

        var ab = b - a;
        var ac = c - a;
        var n = Vec3.Cross(ab, ac);
        float denom = Vec3.Dot(n, d);
        if (denom >= 0f) return false; // parallel, or seen from behind
        float t = Vec3.Dot(n, a - o) / denom;
        if (t < 0f) return false;

        var p = o + d * t;
        const float slack = -1e-5f;
        float area2 = n.LengthSquared();
        if (area2 < 1e-20f) return false;
        float u = Vec3.Dot(Vec3.Cross(b - p, c - p), n) / area2;
        float v = Vec3.Dot(Vec3.Cross(c - p, a - p), n) / area2;
        float w = 1f - u - v;
        if (u < slack || v < slack || w < slack) return false;

        normal = Vec3.Normalize(n);
        lambda = t;
        return true;
    }
}
