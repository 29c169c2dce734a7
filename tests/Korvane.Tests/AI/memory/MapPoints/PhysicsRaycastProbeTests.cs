/*
 * Tests the ray probe backed by the physics world through PatrolRoute.StickToGround. Five patrol
 * points start at y 5 above different kinds of collider, and only solid, static ones on a layer
 * that rays can hit may stop them. The scene is loaded and stepped once before the probe is
 * created and the route settled.
 */
using Korvane.AIGeneralLogic;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.AI;

public class PhysicsRaycastProbeTests
{
    [Fact]
    public void Patrol_points_settle_on_the_static_ground_through_triggers_bodies_and_ignored_layers_and_stay_above_nothing()
    {
        var host = new HeadlessHost();
        PatrolRoute route = null!;
        host.Load(scene =>
        {
            Box(scene, "Ground", new Vec3(0f, -0.5f, 0f), new Vec3(10f, 1f, 10f));
            // The top lies at 1 + 0.1 = 1.1, and the point settles 0.1 above it at 1.2. The
            // ground's top is at y 0.
            Box(scene, "Platform", new Vec3(3f, 1f, 0f), new Vec3(2f, 0.2f, 2f));
            Box(scene, "Trigger", new Vec3(-3f, 1f, 0f), new Vec3(2f, 2f, 2f)).GetComponent<BoxCollider>()!.IsTrigger = true;
            Box(scene, "Shell", new Vec3(0f, 1f, 3f), new Vec3(1f, 0.2f, 1f)).Layer = LayerMask.IgnoreRaycast;
            var soldier = Box(scene, "Soldier", new Vec3(0f, 0.9f, 0f), new Vec3(0.6f, 1.8f, 0.6f));
            soldier.AddComponent<RigidBody>(b => b.IsKinematic = true);
            route = scene.CreateNode("Route").AddComponent<PatrolRoute>();
            // The order matches the assertions below. The ground reaches only to x 5, so the last
            // point has nothing under it.
            route.patrolPoints = [new Vec3(0f, 5f, 0f), new Vec3(3f, 5f, 0f), new Vec3(-3f, 5f, 0f), new Vec3(0f, 5f, 3f), new Vec3(20f, 5f, 0f)];
        });
        host.Step();
        var probe = new PhysicsRaycastProbe(host.Scene.GetSystem<PhysicsWorld>());

        route.StickToGround(probe);

        Near(new Vec3(0f, 0.1f, 0f), route.patrolPoints[0]); // under the soldier
        Near(new Vec3(3f, 1.2f, 0f), route.patrolPoints[1]); // on the platform
        Near(new Vec3(-3f, 0.1f, 0f), route.patrolPoints[2]); // through the trigger
        Near(new Vec3(0f, 0.1f, 3f), route.patrolPoints[3]); // through the shell on "Ignore Raycast"
        Assert.Equal(new Vec3(20f, 5f, 0f), route.patrolPoints[4]); // above nothing: unchanged
    }

    /// <summary>
    /// Allows a small error because settled heights are sums of floats. The untouched point is
    /// compared exactly instead.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Returns the node so that the caller can turn the box into a trigger, change its layer or
    /// give it a body.
    /// </summary>
    private static SceneNode Box(Scene scene, string name, Vec3 centre, Vec3 size)
    {
        var node = scene.CreateNode(name);
        node.Position = centre;
        node.AddComponent<BoxCollider>(c => c.Size = size);
        return node;
    }
}
