using Korvane.Common;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// The physics a gun and its clips carry so they can be dropped: a box around the model and a rigid body, both off
/// while the gun is held (kinematic, collider disabled) and switched on by whoever lets it fall.
/// </summary>
public static class GunPhysics
{
    /// <summary>The mass of a gun of <paramref name="kind"/>, in kilograms.</summary>
    public static float GunMass(GunKind kind) => kind switch
    {
        GunKind.Pistol => 0.9f,
        GunKind.Shotgun => 3.4f,
        GunKind.SniperRifle => 5.5f,
        GunKind.RocketLauncher => 6.5f,
        _ => 3.2f,
    };

    /// <summary>Gives <paramref name="node"/> a held-gun body: a disabled box around <paramref name="mesh"/> and a kinematic body.</summary>
    public static void MakeDroppable(SceneNode node, Mesh mesh, float mass)
    {
        AddBox(node, mesh);
        node.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.IsKinematic = true;
            b.AngularDrag = 0.5f;
        });
    }

    /// <summary>
    /// A clip: a held body like a gun's, and a lifetime that is off until the clip is dropped (a clip in a gun must not
    /// vanish; a dropped one lies for a while, then goes).
    /// </summary>
    public static void MakeDroppableClip(SceneNode node, Mesh mesh)
    {
        MakeDroppable(node, mesh, 0.4f);
        node.AddComponent<Destroy>(d =>
        {
            d.destroyTime = 30f;
            d.Enabled = false;
        });
    }

    private static void AddBox(SceneNode node, Mesh mesh)
    {
        var size = Vec3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vec3(0.02f));
        var center = (mesh.BoundsMax + mesh.BoundsMin) * 0.5f;
        node.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = center;
            c.Enabled = false;
        });
    }
}
