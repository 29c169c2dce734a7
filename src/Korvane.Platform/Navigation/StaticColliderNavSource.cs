using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Fills a <see cref="NavMeshSource"/> from a scene's level geometry: every static collider of the physics world,
/// walkable when it is on one of the walkable layers and an obstacle otherwise. Triggers are left out.
/// </summary>
public static class StaticColliderNavSource
{
    /// <summary>Adds the static colliders of <paramref name="physics"/> to <paramref name="source"/>; returns how many were added.</summary>
    public static int Fill(NavMeshSource source, PhysicsWorld physics, LayerMask walkableLayers)
    {
        var colliders = new List<Collider>();
        physics.GetStaticColliders(colliders);
        var vertices = new List<Vec3>();
        int added = 0;
        foreach (var collider in colliders)
        {
            var kind = walkableLayers.Contains(collider.Layer) ? NavSourceKind.Walkable : NavSourceKind.Obstacle;
            bool ok = collider switch
            {
                BoxCollider box => source.AddBox(box.WorldCenter, box.WorldRotation, box.WorldSize, kind),
                SphereCollider sphere => source.AddSphere(sphere.WorldCenter, sphere.WorldRadius),
                CapsuleCollider capsule => AddCapsule(source, capsule),
                MeshCollider mesh => AddMesh(source, mesh, vertices, kind),
                _ => false,
            };
            if (ok) added++;
        }

        return added;
    }

    private static bool AddCapsule(NavMeshSource source, CapsuleCollider capsule)
    {
        capsule.GetWorldSegment(out var a, out var b, out float r);
        return source.AddCapsule(a, b, r);
    }

    private static bool AddMesh(NavMeshSource source, MeshCollider mesh, List<Vec3> vertices, NavSourceKind kind)
    {
        vertices.Clear();
        mesh.GetWorldVertices(vertices);
        return source.AddTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), mesh.Indices,
            System.Numerics.Matrix4x4.Identity, kind);
    }
}
