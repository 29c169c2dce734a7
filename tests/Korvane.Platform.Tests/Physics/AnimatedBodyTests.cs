using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

/// <summary>
/// Kinematic bodies moved by their nodes every frame, as a living character's body parts are: the world places them
/// before the step and re-fits the broad phase in one pass, and does not track trigger pairs nobody listens to.
/// </summary>
public class AnimatedBodyTests
{
    // Moves within the broad phase's margin, and past it.
    public static TheoryData<float> Moves => new() { 0.02f, 0.05f, 0.6f, 3f };

    private static RigidBody KinematicBall(Scene scene, string name, Vec3 position, float radius, bool trigger)
    {
        var node = scene.CreateNode(name);
        node.Position = position;
        var body = node.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
        node.AddComponent<SphereCollider>(s =>
        {
            s.Radius = radius;
            s.IsTrigger = trigger;
        });
        return body;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_body_part_moved_by_its_node_is_hit_where_it_now_is_after_the_next_step(float move)
    {
        RigidBody? part = null;
        var host = PhysicsScene.Load(scene => part = KinematicBall(scene, "Part", new Vec3(0, 1, 0), 0.1f, trigger: true));
        host.Step(3);

        // Walk it along x a step at a time, as animation does, and shoot down just inside its leading edge each time.
        for (int i = 1; i <= 10; i++)
        {
            part!.Node.Position = new Vec3(i * move, 1, 0);
            host.Step();
            float x = i * move + 0.09f;
            Assert.True(host.World().Raycast(new Vec3(x, 3, 0), -Vec3.UnitY, out var hit, 5f), $"missed after move {i}");
            Assert.Same(part.Node, hit.Node);
            Assert.False(host.World().Raycast(new Vec3(x - 0.2f, 3, 0), -Vec3.UnitY, 5f), $"hit behind it after move {i}");
        }
    }

    // Side offsets of a cast passing a ball of 0.1 m with a radius of 0.05 m: it touches while the offset is under 0.15.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.145f, true)]
    [InlineData(-0.145f, true)]
    [InlineData(0.155f, false)]
    [InlineData(0.3f, false)]
    public void Shape_casts_past_a_moved_body_part_hit_it_exactly_when_they_come_within_reach(float offset, bool hits)
    {
        RigidBody? part = null;
        var host = PhysicsScene.Load(scene => part = KinematicBall(scene, "Part", new Vec3(0, 1, 4), 0.1f, trigger: true));
        host.Step(2);
        // Walked a little, as animation does: its broad-phase box now has room around it.
        part!.Node.Position = new Vec3(0, 1, 5);
        host.Step();
        var world = host.World();

        bool sphere = world.SphereCast(new Vec3(offset, 1, 0), 0.05f, Vec3.UnitZ, out var sphereHit, 10f);
        bool capsule = world.CapsuleCast(new Vec3(offset, 0.2f, 0), new Vec3(offset, 1.8f, 0), 0.05f, Vec3.UnitZ, out var capsuleHit, 10f);
        // Sideways too: the capsule lies across the path and sweeps its length past the ball.
        bool across = world.CapsuleCast(new Vec3(-1, 1 + offset, 0), new Vec3(1, 1 + offset, 0), 0.05f, Vec3.UnitZ, out var acrossHit, 10f);

        Assert.Equal(hits, sphere);
        Assert.Equal(hits, capsule);
        Assert.Equal(hits, across);
        if (!hits) return;
        Assert.Same(part.Node, sphereHit.Node);
        Assert.Same(part.Node, capsuleHit.Node);
        Assert.Same(part.Node, acrossHit.Node);
        float expected = 5f - MathF.Sqrt(0.15f * 0.15f - offset * offset);
        Assert.InRange(capsuleHit.Distance, expected - 0.01f, expected + 0.01f);
        Assert.InRange(sphereHit.Distance, expected - 0.01f, expected + 0.01f);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_body_part_moved_into_a_listening_zone_enters_in_the_step_it_arrives(float move)
    {
        RigidBody? part = null;
        ContactRecorder? onZone = null;
        var host = PhysicsScene.Load(scene =>
        {
            onZone = PhysicsScene.Box(scene, "Zone", Vec3.Zero, new Vec3(2, 2, 2), trigger: true).Node.AddComponent<ContactRecorder>();
            part = KinematicBall(scene, "Part", new Vec3(-6, 0, 0), 0.25f, trigger: true);
        });
        host.Step(3);

        // The ball's surface reaches the zone's face at x = -1 when its centre passes -1.25.
        float x = -6f;
        int steps = 0;
        while (x + move <= -1.25f)
        {
            x += move;
            part!.Node.Position = new Vec3(x, 0, 0);
            host.Step();
            steps++;
            Assert.True(steps < 1000);
        }

        Assert.Empty(onZone!.Journal);
        part!.Node.Position = new Vec3(x + move, 0, 0);
        host.Step();
        Assert.Equal(new[] { "TriggerEnter Part" }, onZone.Journal);

        part.Node.Position = new Vec3(6, 0, 0);
        host.Step();
        Assert.Equal(new[] { "TriggerEnter Part", "TriggerExit Part" }, onZone.Journal);
    }

    [Fact]
    public void A_trigger_pair_nobody_hears_is_heard_from_the_step_after_a_listener_joins()
    {
        RigidBody? part = null;
        BoxCollider? zone = null;
        var host = PhysicsScene.Load(scene =>
        {
            zone = PhysicsScene.Box(scene, "Zone", Vec3.Zero, new Vec3(2, 2, 2), trigger: true);
            part = KinematicBall(scene, "Part", new Vec3(0.5f, 0, 0), 0.25f, trigger: true);
        });
        host.Step(10);

        var onPart = part!.Node.AddComponent<ContactRecorder>();
        host.Step(3);
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerStay Zone", "TriggerStay Zone" }, onPart.Journal);

        // Gone again: the pair goes on being tracked only while someone hears it, and its end reaches no one.
        host.Scene.Destroy(onPart);
        host.Step(2);
        var onZone = zone!.Node.AddComponent<ContactRecorder>();
        host.Step(2);
        Assert.Equal(new[] { "TriggerEnter Part", "TriggerStay Part" }, onZone.Journal);
    }

    [Fact]
    public void A_listener_on_the_rigid_bodys_node_alone_hears_the_trigger_of_its_child()
    {
        ContactRecorder? onCharacter = null;
        SceneNode? character = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Box(scene, "Crate", new Vec3(3, 0.5f, 0), new Vec3(1, 1, 1));
            character = scene.CreateNode("Character");
            character.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            onCharacter = character.AddComponent<ContactRecorder>();
            var hand = scene.CreateNode("Hand", character);
            hand.LocalPosition = new Vec3(0, 0.5f, 0);
            hand.AddComponent<SphereCollider>(s =>
            {
                s.Radius = 0.2f;
                s.IsTrigger = true;
            });
        });
        host.Step(3);
        Assert.Empty(onCharacter!.Journal);

        character!.Position = new Vec3(2.4f, 0, 0);
        host.Step(2);

        Assert.Equal(new[] { "TriggerEnter Crate", "TriggerStay Crate" }, onCharacter.Journal);
    }
}

/// <summary>Objects switched off and on again (pooled effects) or moved in the tree: their colliders and bodies come back as they were, on the right body.</summary>
public class ReenabledBodyTests
{
    // A shell as the gun effects build it: the collider comes before the body on the node.
    private static RigidBody Shell(Scene scene, Vec3 position, Vec3 size)
    {
        var node = scene.CreateNode("Shell");
        node.Position = position;
        node.AddComponent<BoxCollider>(b => b.Size = size);
        return node.AddComponent<RigidBody>(rb => rb.Mass = 0.01f);
    }

    // How many times it is woken, and the physics steps it sleeps in between (none, one: the step in which a body
    // told to sleep still runs, and a long rest).
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 0)]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(2, 90)]
    public void A_shell_woken_again_falls_as_one_body_and_lands_on_the_ground(int wakes, int stepsOff)
    {
        RigidBody? shell = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            shell = Shell(scene, new Vec3(0, 2, 0), new Vec3(0.1f, 0.1f, 0.3f));
        });
        int bodies = host.World().RigidBodyCount;
        var statics = new List<Collider>();
        host.World().GetStaticColliders(statics);
        int staticCount = statics.Count;

        for (int i = 0; i < wakes; i++)
        {
            host.Step(20);
            shell!.Node.SetActive(false);
            host.Step(stepsOff);
            shell.Node.Position = new Vec3(i, 2, 0);
            shell.Node.SetActive(true);
            // Awake again and in one piece: its collider rides on its body, not on a static holder of its own.
            Assert.Same(shell, shell.Node.GetComponent<BoxCollider>()!.AttachedRigidBody);
            Assert.True(shell.IsInWorld);
            Assert.Equal(bodies, host.World().RigidBodyCount);
            statics.Clear();
            host.World().GetStaticColliders(statics);
            Assert.Equal(staticCount, statics.Count);
        }

        host.Step();
        Assert.True(shell!.Node.Position.Y < 2f, "it did not fall");
        host.StepSeconds(2f);
        Assert.InRange(shell.Node.Position.Y, 0.03f, 0.2f);
        var above = shell.Node.Position + Vec3.UnitY;
        Assert.True(host.World().Raycast(above, -Vec3.UnitY, out var hit, 2f));
        Assert.Same(shell.Node, hit.Node);
    }

    [Fact]
    public void A_collider_resized_while_switched_off_comes_back_at_its_new_size()
    {
        BoxCollider? box = null;
        var host = PhysicsScene.Load(scene => box = PhysicsScene.Box(scene, "Crate", Vec3.Zero, new Vec3(1, 1, 1)));
        host.Step();
        Assert.False(host.World().Raycast(new Vec3(1.5f, 5, 0), -Vec3.UnitY, 10f));

        box!.Node.SetActive(false);
        box.Size = new Vec3(4, 1, 4);
        box.Node.SetActive(true);
        host.Step();

        Assert.True(host.World().Raycast(new Vec3(1.5f, 5, 0), -Vec3.UnitY, out var hit, 10f));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_body_part_made_solid_again_weighs_its_shapes_anew()
    {
        RigidBody? part = null;
        var host = PhysicsScene.Load(scene =>
        {
            var node = scene.CreateNode("Part");
            node.Position = new Vec3(0, 1, 0);
            part = node.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            var child = scene.CreateNode("Shin", node);
            child.LocalPosition = new Vec3(0, -0.4f, 0);
            child.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.1f, 0.4f, 0.1f));
            node.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vec3(0.1f, 0.4f, 0.1f);
                b.IsTrigger = true;
            });
        });
        host.Step();
        // Only the solid shin weighs: the centre sits on it.
        Assert.Equal(-0.4f, part!.CenterOfMass.Y, 3);

        Ragdoll.SetTrigger(part.Node, false);
        host.Step();
        Assert.Equal(-0.2f, part.CenterOfMass.Y, 3);

        Ragdoll.SetTrigger(part.Node, true);
        host.Step();
        Assert.Equal(-0.2f, part.CenterOfMass.Y, 3); // all triggers: weighed as if solid
    }

    [Fact]
    public void A_collider_whose_parent_node_moves_to_another_body_goes_with_it()
    {
        RigidBody? cart = null, truck = null;
        BoxCollider? plank = null;
        var host = PhysicsScene.Load(scene =>
        {
            cart = PhysicsScene.DynamicBox(scene, "Cart", new Vec3(0, 5, 0), Vec3.One);
            truck = PhysicsScene.DynamicBox(scene, "Truck", new Vec3(10, 5, 0), Vec3.One);
            cart.UseGravity = truck.UseGravity = false;
            var rack = scene.CreateNode("Rack", cart.Node);
            rack.LocalPosition = new Vec3(2, 0, 0);
            plank = PhysicsScene.Box(scene, "Plank", Vec3.Zero, new Vec3(1, 0.2f, 1), parent: rack);
            plank.Node.LocalPosition = Vec3.Zero;
        });
        host.Step(5);
        Assert.Same(cart, plank!.AttachedRigidBody);

        // The plank's own node stays where it is in the tree; its parent changes hands.
        plank.Node.Parent!.SetParent(truck!.Node);
        host.Step();
        Assert.Same(truck, plank.AttachedRigidBody);
        Assert.Equal(0f, cart!.CenterOfMass.X, 3);
        truck.Velocity = new Vec3(0, 0, 2);
        host.Step(30);
        Assert.Equal(1f, plank.Node.Position.Z, 2);
        Assert.Equal(0f, cart.Node.Position.Z, 3);
    }
}
