using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>One shape of bake input with its meaning; boxes keep the transform of the unit cube.</summary>
internal struct NavSourcePrimitive
{
    public NavSourceShape Shape;
    public NavSourceKind Kind;
    public byte Area;
    public ushort Flags;

    /// <summary>For boxes: maps the cube [-0.5, 0.5]³ into the world.</summary>
    public Matrix4x4 Transform;

    /// <summary>Sphere centre, or the first end of a capsule's segment.</summary>
    public Vec3 PointA;

    /// <summary>The second end of a capsule's segment.</summary>
    public Vec3 PointB;

    public float Radius;

    /// <summary>For triangles: the first vertex in the source's vertex list (three per triangle).</summary>
    public int FirstVertex;

    public int VertexCount;
}
