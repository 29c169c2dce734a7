/*
 * Runs each sphere overlap twice on one world, once by the tree walk and once over the registered
 * colliders, and requires equal lists. Yard builds the shared kind of scene and hands its bodies
 * back through the caller's lists; Overlap picks the path with WideOverlapsFromRegistry and
 * returns names; AssertSameAsTreeWalk repeats that over a table of queries. Each test then changes
 * the yard in one way, by moving, disabling, relayering, destroying or letting crates fall, and
 * compares again, often both before and after a step, so that stale bookkeeping in either path
 * shows up.
 */
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

/// <summary>
/// A wide sphere overlap (an agent's eyes) runs over the registered colliders instead of down the broad-phase tree; it
/// must give the very list the tree walk gives, in the same order, whatever happened to the colliders since.
/// </summary>
public class WideOverlapTests
{
    private const int LevelLayer = 0;
    private const int CharacterLayer = 8;
    private const int OtherLayer = 9;
    /// <summary>
    /// Masks hold one bit per layer: this one is 1 &lt;&lt; 8 = 256, and the wider one below is 256
    /// | 512 = 768.
    /// </summary>
    private const int CharacterMask = 1 << CharacterLayer;
    private const int CharacterAndOtherMask = (1 << CharacterLayer) | (1 << OtherLayer);

    // A level of many static boxes, a squad of kinematic "body parts" on the character layer (some triggers), a few
    // dynamic crates on another layer and a mesh wall.
    private static HeadlessHost Yard(List<RigidBody> parts, List<RigidBody> crates)
    {
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            // The condition holds just where x + z is a multiple of 4, which leaves 43 blocks in a
            // regular diagonal pattern, the same on every run.
            for (int x = -6; x <= 6; x++)
            for (int z = -6; z <= 6; z++)
                if ((x * 7 + z * 3) % 4 == 0)
                    PhysicsScene.Box(scene, $"Block {x},{z}", new Vec3(x * 3f, 1f, z * 3f), new Vec3(1, 2, 1), LevelLayer);

            for (int i = 0; i < 24; i++)
            {
                var node = scene.CreateNode($"Limb {i}");
                node.Layer = CharacterLayer;
                // The limbs form a spiral: limb i stands 2 + i from the y axis, from 2 out to 25,
                // so the radii used in the queries cut it at different places.
                node.Position = new Vec3(MathF.Cos(i * 0.7f) * (2f + i), 1f + (i % 3) * 0.4f, MathF.Sin(i * 0.7f) * (2f + i));
                parts.Add(node.AddComponent<RigidBody>(rb => rb.IsKinematic = true));
                // A for loop has a single i for all its passes, so the callback takes a copy.
                // Limbs 0, 5, 10, 15 and 20 become triggers.
                int index = i;
                node.AddComponent<SphereCollider>(s =>
                {
                    s.Radius = 0.15f;
                    s.IsTrigger = index % 5 == 0;
                });
            }

            for (int i = 0; i < 6; i++)
            {
                var crate = PhysicsScene.DynamicBox(scene, $"Crate {i}", new Vec3(i * 4f - 10f, 3f, 5f), new Vec3(0.5f, 0.5f, 0.5f),
                    layer: OtherLayer);
                crates.Add(crate);
            }

            var wall = scene.CreateNode("Mesh wall");
            wall.Layer = CharacterLayer;
            wall.Position = new Vec3(0, 1, -14);
            var (v, idx) = PhysicsScene.BoxMesh(new Vec3(8, 2, 0.4f));
            wall.AddComponent<MeshCollider>(m => m.SetMesh(v, idx));
        });
        // The world is stepped before anyone queries it, so the tests start from a yard that has
        // already been simulated.
        host.Step(3);
        return host;
    }

    private static List<string> Overlap(PhysicsWorld world, bool fromRegistry, Vec3 centre, float radius, int mask,
        QueryTriggerInteraction triggers)
    {
        var found = new List<Collider>();
        // This switch selects the path for the one query below; it belongs to the world, so it
        // stays in force until it is set again.
        world.WideOverlapsFromRegistry = fromRegistry;
        try
        {
            world.OverlapSphere(centre, radius, found, mask, triggers);
        }
        finally
        {
            // Runs even if the query throws, so a failed tree walk does not leave the world on
            // that path. It sets true and does not restore an earlier value.
            world.WideOverlapsFromRegistry = true;
        }

        // The names stay in the order the query gave, since that order is part of what is
        // compared.
        return found.Select(c => c.Node.Name).ToList();
    }

    // Every query of the table gives the same names in the same order both ways; and it is not vacuous.
    private static void AssertSameAsTreeWalk(PhysicsWorld world, int minimumHits = 1)
    {
        var centres = new[] { Vec3.Zero, new Vec3(10, 1, -5), new Vec3(-12, 2, 12) };
        var radii = new[] { 8f, 12.5f, 50f };
        var masks = new[] { CharacterMask, CharacterAndOtherMask, PhysicsWorld.DefaultRaycastLayers };
        // Tracks the largest result of the 54 queries (3 centres, 3 radii, 3 masks, 2 trigger
        // modes). Without it, two paths that both found nothing would pass.
        int most = 0;
        foreach (var centre in centres)
        foreach (float radius in radii)
        foreach (int mask in masks)
        foreach (var triggers in new[] { QueryTriggerInteraction.Collide, QueryTriggerInteraction.Ignore })
        {
            var tree = Overlap(world, false, centre, radius, mask, triggers);
            var registry = Overlap(world, true, centre, radius, mask, triggers);
            Assert.Equal(tree, registry);
            most = Math.Max(most, tree.Count);
        }

        Assert.True(most >= minimumHits, $"the widest query found only {most} colliders");
    }

    [Fact]
    public void A_wide_overlap_lists_the_colliders_the_tree_walk_lists_in_its_order()
    {
        var host = Yard(new List<RigidBody>(), new List<RigidBody>());
        AssertSameAsTreeWalk(host.World(), minimumHits: 20);
    }

    [Fact]
    public void A_wide_overlap_sees_body_parts_where_animation_moved_them()
    {
        var parts = new List<RigidBody>();
        var host = Yard(parts, new List<RigidBody>());
        var world = host.World();
        for (int frame = 1; frame <= 6; frame++)
        {
            // Small moves stay within the broad phase's margin, large ones leave it; both before and after a step.
            for (int i = 0; i < parts.Count; i++)
                parts[i].Node.Position += new Vec3(i % 2 == 0 ? 0.03f : 1.7f, 0, frame % 2 == 0 ? -0.9f : 0.02f);
            AssertSameAsTreeWalk(world, minimumHits: 10);
            host.Step();
            AssertSameAsTreeWalk(world, minimumHits: 10);
        }
    }

    [Fact]
    public void A_wide_overlap_drops_a_disabled_collider_and_takes_it_back_when_enabled()
    {
        var parts = new List<RigidBody>();
        var host = Yard(parts, new List<RigidBody>());
        var world = host.World();
        // The list is filled in creation order, so parts[3] is "Limb 3"; it is not a trigger, as 3
        // % 5 is not 0.
        var collider = parts[3].Node.GetComponent<SphereCollider>()!;
        // Shows that the limb is within reach beforehand; otherwise its absence after the change
        // would prove nothing.
        Assert.Contains("Limb 3", Overlap(world, true, Vec3.Zero, 50f, CharacterMask, QueryTriggerInteraction.Collide));

        collider.Enabled = false;
        // No step lies between the change and this query: disabling has to take effect at once.
        Assert.DoesNotContain("Limb 3", Overlap(world, true, Vec3.Zero, 50f, CharacterMask, QueryTriggerInteraction.Collide));
        AssertSameAsTreeWalk(world);
        host.Step();
        AssertSameAsTreeWalk(world);

        collider.Enabled = true;
        host.Step();
        Assert.Contains("Limb 3", Overlap(world, true, Vec3.Zero, 50f, CharacterMask, QueryTriggerInteraction.Collide));
        AssertSameAsTreeWalk(world);
    }

    [Fact]
    public void A_wide_overlap_follows_a_node_moved_to_another_layer_at_once()
    {
        var parts = new List<RigidBody>();
        var crates = new List<RigidBody>();
        var host = Yard(parts, crates);
        var world = host.World();
        Assert.Contains("Limb 4", Overlap(world, true, Vec3.Zero, 50f, CharacterMask, QueryTriggerInteraction.Collide));

        // Nothing is stepped before the next query, so a layer remembered from the last step would
        // give the wrong answer here.
        parts[4].Node.Layer = OtherLayer;       // out of the character mask, still in the wider one
        crates[1].Node.Layer = CharacterLayer;  // a crate joins the characters
        var seen = Overlap(world, true, Vec3.Zero, 50f, CharacterMask, QueryTriggerInteraction.Collide);
        Assert.DoesNotContain("Limb 4", seen);
        Assert.Contains("Crate 1", seen);
        AssertSameAsTreeWalk(world);
        host.Step();
        AssertSameAsTreeWalk(world);
    }

    [Fact]
    public void A_wide_overlap_forgets_destroyed_and_sees_new_colliders()
    {
        var parts = new List<RigidBody>();
        var host = Yard(parts, new List<RigidBody>());
        var world = host.World();
        AssertSameAsTreeWalk(world);

        host.Scene.Destroy(parts[5].Node);
        // Limb 5 goes with its whole node, while limb 6 loses only its collider and keeps its node
        // and body; both must vanish from the results.
        host.Scene.Destroy(parts[6].Node.GetComponent<SphereCollider>()!);
        host.Step();
        var seen = Overlap(world, true, Vec3.Zero, 50f, CharacterMask, QueryTriggerInteraction.Collide);
        Assert.DoesNotContain("Limb 5", seen);
        Assert.DoesNotContain("Limb 6", seen);
        AssertSameAsTreeWalk(world);

        var late = host.Scene.CreateNode("Late part");
        late.Layer = CharacterLayer;
        late.Position = new Vec3(1, 1, 1);
        late.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        // Before the step this only requires the two paths to agree about the new collider; that
        // it is listed is asserted after the step.
        AssertSameAsTreeWalk(world);
        host.Step();
        Assert.Contains("Late part", Overlap(world, true, Vec3.Zero, 50f, CharacterMask, QueryTriggerInteraction.Collide));
        AssertSameAsTreeWalk(world);
    }

    [Fact]
    public void A_wide_overlap_sees_falling_and_sleeping_crates_as_the_tree_walk_does()
    {
        var crates = new List<RigidBody>();
        var host = Yard(new List<RigidBody>(), crates);
        var world = host.World();
        for (int second = 0; second < 4; second++)
        {
            // The crates are compared at four moments, after 60, 120, 180 and 240 steps, so the
            // query meets them in different states of motion.
            host.Step(60); // the crates fall, land and may fall asleep
            AssertSameAsTreeWalk(world, minimumHits: 6);
        }
    }
}
