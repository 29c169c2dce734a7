using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The geometry a navigation mesh is baked from: boxes, ramps, spheres, capsules and triangle meshes in world space,
/// each walkable or an obstacle, with an area id and flags that the baked polygons inherit. Fill it from the scene's
/// static colliders (one call per collider with its world transform), then hand it to <see cref="NavMeshBaker"/>.
/// </summary>
/// <remarks>
/// Spheres and capsules always bake as obstacles: a round top is never a floor. Shapes with non-finite numbers or
/// degenerate sizes are skipped and counted in <see cref="RejectedCount"/>, so one broken collider cannot spoil a bake.
/// </remarks>
public sealed class NavMeshSource
{
    /// <summary>The polygon flags given to geometry when the caller names none.</summary>
    public const ushort DefaultFlags = 1;

    /// <summary>The highest area id; areas index the cost table of <see cref="NavQueryFilter"/>.</summary>
    public const byte MaxArea = NavQueryFilter.AreaCount - 1;

    private readonly List<NavSourcePrimitive> _primitives = new();
    private readonly List<Vec3> _vertices = new();

    /// <summary>Number of shapes accepted so far.</summary>
    public int Count => _primitives.Count;

    /// <summary>Number of shapes refused because of non-finite numbers, degenerate sizes or bad indices.</summary>
    public int RejectedCount { get; private set; }

    internal List<NavSourcePrimitive> Primitives => _primitives;

    internal List<Vec3> Vertices => _vertices;

    /// <summary>Forgets every shape so the source can be refilled without new allocation.</summary>
    public void Clear()
    {
        _primitives.Clear();
        _vertices.Clear();
        RejectedCount = 0;
    }

    /// <summary>Adds a box given by its centre, rotation and full size (edge lengths).</summary>
    /// <param name="centre">World centre of the box.</param>
    /// <param name="rotation">World rotation of the box.</param>
    /// <param name="size">Full edge lengths along the box's own axes.</param>
    /// <param name="kind">Walkable geometry or an obstacle.</param>
    /// <param name="area">Area id (0 to <see cref="MaxArea"/>) the polygons on its top get.</param>
    /// <param name="flags">Polygon flags the polygons on its top get.</param>
    /// <returns>False when the box was refused as invalid.</returns>
    public bool AddBox(Vec3 centre, Quat rotation, Vec3 size, NavSourceKind kind = NavSourceKind.Walkable,
        byte area = 0, ushort flags = DefaultFlags)
    {
        if (!IsFinite(rotation) || rotation.LengthSquared() < 1e-8f) return Reject();
        var transform = Matrix4x4.CreateFromQuaternion(Quat.Normalize(rotation));
        transform.Translation = centre;
        return AddBox(transform, Vec3.Zero, size, kind, area, flags);
    }

    /// <summary>
    /// Adds a box collider as it sits in the scene: a local centre and full size in the node's space, carried into
    /// the world by the node's local-to-world matrix (scale included).
    /// </summary>
    /// <param name="localToWorld">The node's local-to-world matrix.</param>
    /// <param name="localCentre">Box centre in the node's space.</param>
    /// <param name="size">Full edge lengths in the node's space.</param>
    /// <param name="kind">Walkable geometry or an obstacle.</param>
    /// <param name="area">Area id the polygons on its top get.</param>
    /// <param name="flags">Polygon flags the polygons on its top get.</param>
    /// <returns>False when the box was refused as invalid.</returns>
    public bool AddBox(Matrix4x4 localToWorld, Vec3 localCentre, Vec3 size, NavSourceKind kind = NavSourceKind.Walkable,
        byte area = 0, ushort flags = DefaultFlags)
    {
        if (!IsFinite(size) || size.X <= 0f || size.Y <= 0f || size.Z <= 0f || !IsFinite(localCentre)
            || !IsFinite(localToWorld) || area > MaxArea)
            return Reject();
        var unitToWorld = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(localCentre) * localToWorld;
        if (MathF.Abs(unitToWorld.GetDeterminant()) < 1e-9f) return Reject();
        _primitives.Add(new NavSourcePrimitive
        {
            Shape = NavSourceShape.Box, Kind = kind, Area = area, Flags = flags, Transform = unitToWorld,
        });
        return true;
    }

    /// <summary>
    /// Adds a ramp: a slab whose top face runs from the middle of its lower edge <paramref name="bottom"/> to the middle
    /// of its upper edge <paramref name="top"/>, <paramref name="width"/> wide and <paramref name="thickness"/> thick
    /// below its top face.
    /// </summary>
    /// <param name="bottom">Middle of the ramp's lower walking edge.</param>
    /// <param name="top">Middle of the ramp's upper walking edge.</param>
    /// <param name="width">Width across the ramp.</param>
    /// <param name="thickness">Thickness of the slab under its walking face.</param>
    /// <param name="kind">Walkable geometry or an obstacle.</param>
    /// <param name="area">Area id the ramp's polygons get.</param>
    /// <param name="flags">Polygon flags the ramp's polygons get.</param>
    /// <returns>False when the ramp was refused as invalid.</returns>
    public bool AddRamp(Vec3 bottom, Vec3 top, float width, float thickness = 0.2f,
        NavSourceKind kind = NavSourceKind.Walkable, byte area = 0, ushort flags = DefaultFlags)
    {
        if (!IsFinite(bottom) || !IsFinite(top) || !float.IsFinite(width) || !float.IsFinite(thickness)) return Reject();
        Vec3 along = top - bottom;
        var flat = new Vec3(along.X, 0f, along.Z);
        if (flat.LengthSquared() < 1e-8f || width <= 0f || thickness <= 0f) return Reject();
        Vec3 forward = Vec3.Normalize(along);
        Vec3 right = Vec3.Normalize(Vec3.Cross(Vec3.UnitY, Vec3.Normalize(flat)));
        Vec3 up = Vec3.Cross(forward, right);
        if (up.Y < 0f) up = -up;
        // The box's own axes: X across, Y through the slab, Z along the slope.
        var axes = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        Vec3 centre = (bottom + top) * 0.5f - up * (thickness * 0.5f);
        axes.Translation = centre;
        return AddBox(axes, Vec3.Zero, new Vec3(width, thickness, along.Length()), kind, area, flags);
    }

    /// <summary>Adds a sphere; it always blocks.</summary>
    /// <param name="centre">World centre.</param>
    /// <param name="radius">World radius.</param>
    /// <returns>False when the sphere was refused as invalid.</returns>
    public bool AddSphere(Vec3 centre, float radius)
    {
        if (!IsFinite(centre) || !float.IsFinite(radius) || radius <= 0f) return Reject();
        _primitives.Add(new NavSourcePrimitive
        {
            Shape = NavSourceShape.Sphere, Kind = NavSourceKind.Obstacle, PointA = centre, PointB = centre,
            Radius = radius,
        });
        return true;
    }

    /// <summary>Adds a capsule given by the two centres of its end spheres and its radius; it always blocks.</summary>
    /// <param name="pointA">World centre of one end sphere.</param>
    /// <param name="pointB">World centre of the other end sphere.</param>
    /// <param name="radius">World radius.</param>
    /// <returns>False when the capsule was refused as invalid.</returns>
    public bool AddCapsule(Vec3 pointA, Vec3 pointB, float radius)
    {
        if (!IsFinite(pointA) || !IsFinite(pointB) || !float.IsFinite(radius) || radius <= 0f) return Reject();
        _primitives.Add(new NavSourcePrimitive
        {
            Shape = NavSourceShape.Capsule, Kind = NavSourceKind.Obstacle, PointA = pointA, PointB = pointB,
            Radius = radius,
        });
        return true;
    }

    /// <summary>
    /// Adds a sphere collider as it sits in the scene: a local centre and radius in the node's space. A scaled node
    /// scales the radius by its largest axis scale, so the baked sphere never comes out smaller than the collider.
    /// </summary>
    /// <param name="localToWorld">The node's local-to-world matrix.</param>
    /// <param name="localCentre">Sphere centre in the node's space.</param>
    /// <param name="radius">Radius in the node's space.</param>
    /// <returns>False when the sphere was refused as invalid.</returns>
    public bool AddSphere(Matrix4x4 localToWorld, Vec3 localCentre, float radius)
    {
        if (!IsFinite(localToWorld) || !IsFinite(localCentre)) return Reject();
        return AddSphere(Vec3.Transform(localCentre, localToWorld), radius * MaxAxisScale(localToWorld));
    }

    /// <summary>
    /// Adds a capsule collider as it sits in the scene: its centre, the direction of its axis, the length of its
    /// straight part (between the centres of the end spheres) and its radius, all in the node's space.
    /// </summary>
    /// <param name="localToWorld">The node's local-to-world matrix.</param>
    /// <param name="localCentre">Capsule centre in the node's space.</param>
    /// <param name="localAxis">Direction of the capsule's axis in the node's space (need not be unit length).</param>
    /// <param name="straightLength">Distance between the centres of the two end spheres.</param>
    /// <param name="radius">Radius in the node's space.</param>
    /// <returns>False when the capsule was refused as invalid.</returns>
    public bool AddCapsule(Matrix4x4 localToWorld, Vec3 localCentre, Vec3 localAxis, float straightLength, float radius)
    {
        if (!IsFinite(localToWorld) || !IsFinite(localCentre) || !IsFinite(localAxis) || !float.IsFinite(straightLength)
            || straightLength < 0f || localAxis.LengthSquared() < 1e-12f)
            return Reject();
        Vec3 half = Vec3.Normalize(localAxis) * (straightLength * 0.5f);
        return AddCapsule(Vec3.Transform(localCentre - half, localToWorld), Vec3.Transform(localCentre + half, localToWorld),
            radius * MaxAxisScale(localToWorld));
    }

    private static float MaxAxisScale(in Matrix4x4 m) =>
        MathF.Max(new Vec3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vec3(m.M21, m.M22, m.M23).Length(), new Vec3(m.M31, m.M32, m.M33).Length()));

    /// <summary>
    /// Adds an indexed triangle mesh carried into the world by <paramref name="localToWorld"/>. Its faces are
    /// rasterised as surfaces (not as a solid), so open meshes such as terrain work.
    /// </summary>
    /// <param name="vertices">Vertex positions in the mesh's space.</param>
    /// <param name="indices">Three indices per triangle.</param>
    /// <param name="localToWorld">The mesh node's local-to-world matrix.</param>
    /// <param name="kind">Walkable geometry or an obstacle.</param>
    /// <param name="area">Area id the mesh's polygons get.</param>
    /// <param name="flags">Polygon flags the mesh's polygons get.</param>
    /// <returns>False when the mesh was refused (bad index count or index, non-finite vertex).</returns>
    public bool AddTriangles(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<int> indices, Matrix4x4 localToWorld,
        NavSourceKind kind = NavSourceKind.Walkable, byte area = 0, ushort flags = DefaultFlags)
    {
        if (indices.Length == 0 || indices.Length % 3 != 0 || !IsFinite(localToWorld) || area > MaxArea) return Reject();
        foreach (int index in indices)
            if ((uint)index >= (uint)vertices.Length) return Reject();
        foreach (Vec3 v in vertices)
            if (!IsFinite(v)) return Reject();
        int first = _vertices.Count;
        foreach (int index in indices) _vertices.Add(Vec3.Transform(vertices[index], localToWorld));
        _primitives.Add(new NavSourcePrimitive
        {
            Shape = NavSourceShape.Triangles, Kind = kind, Area = area, Flags = flags, FirstVertex = first,
            VertexCount = indices.Length,
        });
        return true;
    }

    /// <summary>
    /// A 64-bit hash of every accepted shape, in the order added. Equal geometry gives an equal hash, so bakes can be
    /// cached by it together with the settings' hash.
    /// </summary>
    public ulong ComputeHash()
    {
        var hash = NavGeometryHash.Create();
        hash.Add(_primitives.Count);
        foreach (NavSourcePrimitive p in _primitives)
        {
            hash.Add((int)p.Shape | ((int)p.Kind << 8) | (p.Area << 16));
            hash.Add(p.Flags);
            switch (p.Shape)
            {
                case NavSourceShape.Box:
                    Matrix4x4 m = p.Transform;
                    hash.Add(new Vec3(m.M11, m.M12, m.M13));
                    hash.Add(new Vec3(m.M21, m.M22, m.M23));
                    hash.Add(new Vec3(m.M31, m.M32, m.M33));
                    hash.Add(m.Translation);
                    break;
                case NavSourceShape.Triangles:
                    hash.Add(p.VertexCount);
                    for (int i = 0; i < p.VertexCount; i++) hash.Add(_vertices[p.FirstVertex + i]);
                    break;
                default:
                    hash.Add(p.PointA);
                    hash.Add(p.PointB);
                    hash.Add(p.Radius);
                    break;
            }
        }
        return hash.Value;
    }

    /// <summary>The world bounds of all walkable shapes; false when there are none.</summary>
    /// <param name="min">Lowest corner.</param>
    /// <param name="max">Highest corner.</param>
    public bool TryGetWalkableBounds(out Vec3 min, out Vec3 max)
    {
        min = new Vec3(float.MaxValue);
        max = new Vec3(float.MinValue);
        bool any = false;
        foreach (NavSourcePrimitive p in _primitives)
        {
            if (p.Kind != NavSourceKind.Walkable) continue;
            GetBounds(p, out Vec3 pMin, out Vec3 pMax);
            min = Vec3.Min(min, pMin);
            max = Vec3.Max(max, pMax);
            any = true;
        }
        return any;
    }

    internal void GetBounds(in NavSourcePrimitive p, out Vec3 min, out Vec3 max)
    {
        switch (p.Shape)
        {
            case NavSourceShape.Box:
                Matrix4x4 m = p.Transform;
                var extent = new Vec3(
                    (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)) * 0.5f,
                    (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)) * 0.5f,
                    (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f);
                min = m.Translation - extent;
                max = m.Translation + extent;
                return;
            case NavSourceShape.Triangles:
                min = new Vec3(float.MaxValue);
                max = new Vec3(float.MinValue);
                for (int i = 0; i < p.VertexCount; i++)
                {
                    Vec3 v = _vertices[p.FirstVertex + i];
                    min = Vec3.Min(min, v);
                    max = Vec3.Max(max, v);
                }
                return;
            default:
                var r = new Vec3(p.Radius);
                min = Vec3.Min(p.PointA, p.PointB) - r;
                max = Vec3.Max(p.PointA, p.PointB) + r;
                return;
        }
    }

    private bool Reject()
    {
        RejectedCount++;
        return false;
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quat q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14)
        && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24)
        && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34)
        && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}
