/*
 * Checks joints between rigid bodies: a five-part ragdoll on character joints, its switch from
 * kinematic triggers to solid falling bodies, a limited hinge and a fixed joint. BuildRagdoll
 * creates the parts with Part, parents first, and then links them with Joint, which needs the
 * bodies of both ends to exist. The alive flag chooses between kinematic bodies with trigger
 * colliders and dynamic solid ones. The tests step the host and read the joints' own measures,
 * such as AnchorError, SwingAngle and TwistAngle, or the nodes' positions.
 */
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

public class RagdollTests
{
    /// <summary>Pelvis, torso, head and two thighs, each its own body, nested as the bones are, joined by character joints.</summary>
    private static SceneNode BuildRagdoll(Scene scene, Vec3 at, bool alive)
    {
        // Offsets are world positions above the given point, not relative to the parent, so a
        // parent's later move would carry its children along.
        var pelvis = Part(scene, "Pelvis", null, at + new Vec3(0, 1.0f, 0), 10f, alive, n =>
            n.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.35f, 0.2f, 0.2f)));
        var torso = Part(scene, "Torso", pelvis, at + new Vec3(0, 1.35f, 0), 20f, alive, n =>
            n.AddComponent<CapsuleCollider>(c => { c.Radius = 0.15f; c.Height = 0.6f; }));
        Part(scene, "Head", torso, at + new Vec3(0, 1.8f, 0), 5f, alive, n =>
            n.AddComponent<SphereCollider>(s => s.Radius = 0.12f));
        Part(scene, "ThighL", pelvis, at + new Vec3(-0.12f, 0.7f, 0), 8f, alive, n =>
            n.AddComponent<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.46f; }));
        Part(scene, "ThighR", pelvis, at + new Vec3(0.12f, 0.7f, 0), 8f, alive, n =>
            n.AddComponent<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.46f; }));

        // Anchors are in the child's own space. The torso's lands at 1.35 − 0.27 = 1.08, just
        // inside the pelvis box, whose top is at 1.1.
        Joint(torso, pelvis, new Vec3(0, -0.27f, 0), Vec3.UnitY, swing: 30f, low: -20f, high: 20f);
        Joint(torso.FindChild("Head")!, torso, new Vec3(0, -0.12f, 0), Vec3.UnitY, swing: 40f, low: -40f, high: 40f);
        // The thigh's anchor lands at 0.7 + 0.2 = 0.9, the pelvis's lower face. The axis points
        // down, along the limb, so swing is the limb's lean away from it and twist is its turning
        // about it.
        Joint(pelvis.FindChild("ThighL")!, pelvis, new Vec3(0, 0.2f, 0), -Vec3.UnitY, swing: 70f, low: -30f, high: 30f);
        Joint(pelvis.FindChild("ThighR")!, pelvis, new Vec3(0, 0.2f, 0), -Vec3.UnitY, swing: 70f, low: -30f, high: 30f);
        return pelvis;
    }

    private static SceneNode Part(Scene scene, string name, SceneNode? parent, Vec3 position, float mass,
        bool alive, Action<SceneNode> shape)
    {
        var node = scene.CreateNode(name, parent);
        // Set after parenting and in world space, so the parent must already be in place.
        node.Position = position;
        node.AddComponent<RigidBody>(rb =>
        {
            rb.Mass = mass;
            rb.IsKinematic = alive;
        });
        shape(node);
        // Must follow shape, which adds the collider; a shape that added none would fail here when
        // alive. Only the one collider that GetComponent returns becomes a trigger.
        if (alive) node.GetComponent<Collider>()!.IsTrigger = true;
        return node;
    }

    private static void Joint(SceneNode node, SceneNode parent, Vec3 anchor, Vec3 axis, float swing, float low, float high) =>
        node.AddComponent<CharacterJoint>(j =>
        {
            // The parent needs its body by now; Part has added it before Joint is called.
            j.ConnectedBody = parent.GetComponent<RigidBody>();
            j.Anchor = anchor;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.LowTwistLimit = low;
            j.HighTwistLimit = high;
        });

    [Fact]
    public void A_ragdoll_of_five_bodies_falls_and_keeps_its_joints_within_their_limits()
    {
        SceneNode? pelvis = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            pelvis = BuildRagdoll(scene, Vec3.Zero, alive: false);
        });
        var joints = pelvis!.GetComponentsInChildren<CharacterJoint>();
        var bodies = pelvis.GetComponentsInChildren<RigidBody>();
        Assert.Equal(4, joints.Count);
        // Five bodies for four joints: the search includes the pelvis it starts from, which has a
        // body but no joint.
        Assert.Equal(5, bodies.Count);
        host.Step();
        Assert.All(joints, j => Assert.True(j.IsBuilt));

        // On the 20 kg torso this is 3 m/s along X and 1.25 m/s along Z, so the fall bends the
        // joints in two directions.
        pelvis.FindChild("Torso")!.GetComponent<RigidBody>()!.AddForce(new Vec3(60, 0, 25), ForceMode.Impulse);
        // Worst values over all 240 steps, so a brief overshoot is caught even if the final pose
        // is fine. Starting at 0 means a joint within its limits adds nothing.
        float worstSwingExcess = 0f, worstTwistExcess = 0f, worstGap = 0f, lowest = float.MaxValue;
        host.Step(240, (_, _) =>
        {
            foreach (var j in joints)
            {
                worstSwingExcess = MathF.Max(worstSwingExcess, j.SwingAngle - j.SwingLimit);
                // Whichever side is exceeded gives the positive term: with limits −20 and 20, a
                // twist of −22 gives 2 and a twist of 21 gives 1.
                worstTwistExcess = MathF.Max(worstTwistExcess, MathF.Max(j.LowTwistLimit - j.TwistAngle, j.TwistAngle - j.HighTwistLimit));
                worstGap = MathF.Max(worstGap, j.AnchorError);
            }

            foreach (var b in bodies)
            {
                // Stops at the first step where a position turns NaN or infinite, rather than at
                // the summary checks.
                Assert.True(float.IsFinite(b.Node.Position.Y));
                lowest = MathF.Min(lowest, b.Node.Position.Y);
            }
        });

        Assert.True(pelvis.Position.Y < 0.4f, $"it fell: pelvis at {pelvis.Position.Y}");
        // Limits are enforced by the solver, so a hard landing may run a few degrees past before it is pulled back.
        Assert.True(worstSwingExcess < 3f, $"swing went {worstSwingExcess}° past its limit");
        Assert.True(worstTwistExcess < 3f, $"twist went {worstTwistExcess}° past its limit");
        Assert.True(worstGap < 0.03f, $"a joint opened by {worstGap} m");
        // This measures node positions, which are the parts' centres here, so a value below zero
        // means a centre went under the floor.
        Assert.True(lowest > -0.05f, $"a part sank to {lowest}");
    }

    [Fact]
    public void The_bulk_switch_turns_a_kinematic_trigger_body_into_a_falling_solid_ragdoll()
    {
        SceneNode? pelvis = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            pelvis = BuildRagdoll(scene, Vec3.Zero, alive: true);
        });
        host.StepSeconds(0.5f);
        Assert.Equal(1.0f, pelvis!.Position.Y, 4); // kinematic: held where the animation puts it
        // The ray runs at the head's height, 1.8, above the torso's top at 1.65, so the head is
        // the first part it can meet.
        Assert.True(host.World().Raycast(new Vec3(0, 1.8f, -2), Vec3.UnitZ, out var hit)); // triggers still take bullets
        Assert.Equal("Head", hit.Collider.Node.Name);

        Ragdoll.Switch(pelvis, on: true);

        Assert.All(pelvis.GetComponentsInChildren<RigidBody>(), rb => Assert.False(rb.IsKinematic));
        Assert.All(pelvis.GetComponentsInChildren<Collider>(), c => Assert.False(c.IsTrigger));
        host.StepSeconds(3f);
        Assert.True(pelvis.Position.Y < 0.4f, $"it fell: pelvis at {pelvis.Position.Y}");
        // Had the colliders stayed triggers, the ground would not hold the parts and the pelvis
        // would drop below zero.
        Assert.True(pelvis.Position.Y > 0f);

        // Changes only the kinematic side, in mid-simulation; the pelvis must then keep its exact
        // position, without a tolerance.
        Ragdoll.SetKinematic(pelvis, true);
        var frozen = pelvis.Position;
        host.StepSeconds(0.5f);
        Assert.Equal(frozen, pelvis.Position);
    }

    [Fact]
    public void Switching_offset_limb_colliders_from_trigger_to_solid_keeps_the_joint_closed()
    {
        // A limb bone's collider hangs below its node, as a thigh's capsule does below the hip joint.
        SceneNode? thigh = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            var pelvis = Part(scene, "Pelvis", null, new Vec3(0, 1.0f, 0), 10f, alive: true, n =>
                n.AddComponent<BoxCollider>(b => { b.Size = new Vec3(0.35f, 0.2f, 0.2f); b.Center = new Vec3(0, 0.1f, 0); }));
            // The capsule's centre is 0.23 below the node, half its height, so the node sits at
            // the top end, where the joint is anchored.
            thigh = Part(scene, "Thigh", pelvis, new Vec3(0, 0.9f, 0), 8f, alive: true, n =>
                n.AddComponent<CapsuleCollider>(c => { c.Radius = 0.08f; c.Height = 0.46f; c.Center = new Vec3(0, -0.23f, 0); }));
            Joint(thigh, pelvis, Vec3.Zero, -Vec3.UnitY, swing: 70f, low: -30f, high: 30f);
        });
        host.Step(5);
        var joint = thigh!.GetComponent<CharacterJoint>()!;
        // Read while the colliders are still triggers. A centre of mass that left triggers out
        // would jump by up to 0.23 m at the switch, and the comparison below would show it.
        var centreWhileAlive = thigh.GetComponent<RigidBody>()!.CenterOfMass;

        // Starts from the pelvis, so both ends of the joint switch together.
        Ragdoll.Switch(thigh.Parent!, on: true);
        // Two steps only, so a gap opened by the switch would have little time to be pulled shut
        // before the check.
        host.Step(2);

        Assert.Equal(centreWhileAlive, thigh.GetComponent<RigidBody>()!.CenterOfMass);
        Assert.True(joint.AnchorError < 0.01f, $"the hip opened by {joint.AnchorError} m");
    }

    [Fact]
    public void A_hinge_swings_only_about_its_axis_and_stops_at_its_limit()
    {
        HingeJoint? hinge = null;
        RigidBody? door = null;
        var host = PhysicsScene.Load(scene =>
        {
            var node = scene.CreateNode("Door");
            node.Position = new Vec3(0.5f, 1, 0);
            door = node.AddComponent<RigidBody>(rb => rb.Mass = 10f);
            node.AddComponent<BoxCollider>(b => b.Size = new Vec3(1, 2, 0.05f));
            hinge = node.AddComponent<HingeJoint>(h =>
            {
                // Puts the hinge line at world x = 0, the door's edge. No connected body is set,
                // so the door hangs from the world.
                h.Anchor = new Vec3(-0.5f, 0, 0);
                h.Axis = Vec3.UnitY;
                h.UseLimits = true;
                h.MinAngle = -45f;
                h.MaxAngle = 45f;
            });
        });
        host.Step();

        // Hits the far edge at the height of the door's centre, so it turns the door without
        // tilting it. About 9 rad/s results, enough to reach 45° within some six steps.
        door!.AddForceAtPosition(new Vec3(0, 0, 30), new Vec3(1, 1, 0), ForceMode.Impulse);
        float widest = 0f;
        // The push turns the door the negative way about Y, hence the absolute value.
        host.Step(120, (_, _) => widest = MathF.Max(widest, MathF.Abs(hinge!.Angle)));

        // The lower bound proves that the door really swung; the upper one lets it run 2.5° past
        // the limit.
        Assert.InRange(widest, 40f, 47.5f);
        Assert.True(hinge!.AnchorError < 0.01f);
        Assert.InRange(door.Node.Position.Y, 0.98f, 1.01f); // held up against gravity by the (slightly soft) hinge
    }

    [Fact]
    public void A_fixed_joint_carries_one_body_with_another()
    {
        RigidBody? a = null, b = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            a = PhysicsScene.DynamicBox(scene, "A", new Vec3(0, 2, 0), new Vec3(0.5f));
            b = PhysicsScene.DynamicBox(scene, "B", new Vec3(0.6f, 2.4f, 0), new Vec3(0.3f));
            b.Node.AddComponent<FixedJoint>(j => j.ConnectedBody = a);
        });
        // Taken before any step, while both boxes are unrotated, so it is also B's place in A's
        // own frame.
        var offset = b!.Node.Position - a!.Node.Position;

        host.StepSeconds(2f);

        Assert.True(a.Node.Position.Y < 1f);
        // Turning the first offset by A's present rotation gives where B must be if the pair moved
        // as one rigid piece.
        var now = Vec3.Transform(offset, a.Node.Rotation);
        Assert.Equal(now, b.Node.Position - a.Node.Position, Vec3Comparer.Within(0.02f));
    }
}
