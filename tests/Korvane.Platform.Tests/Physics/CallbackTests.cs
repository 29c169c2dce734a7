/*
 * Checks the collision and trigger callbacks that physics sends to components, by running small
 * scenes headless and reading what was heard. A typical test builds its scene through
 * PhysicsScene.Load, attaches a ContactRecorder to one or both parties, steps the host and
 * compares the journal with the expected enter, stay and exit entries. Squeezed() merges equal
 * neighbours, so order can be checked without step counts; Journal.Count serves where the number
 * of calls matters. Hosts from Load run one step per 1/60 s frame, so 2 s means 120 steps.
 */
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

public class CallbackTests
{
    [Fact]
    public void Collision_enter_stay_and_exit_arrive_in_order_with_the_approach_velocity()
    {
        RigidBody? ball = null;
        ContactRecorder? onBall = null, onGround = null;
        var host = PhysicsScene.Load(scene =>
        {
            onGround = PhysicsScene.Ground(scene).Node.AddComponent<ContactRecorder>();
            ball = PhysicsScene.DynamicSphere(scene, "Ball", new Vec3(0, 3, 0), 0.5f);
            onBall = ball.Node.AddComponent<ContactRecorder>();
        });

        // The drop takes about 0.7 s, so 1.5 s leaves time for the enter and a run of stays.
        host.StepSeconds(1.5f);
        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionStay Ground" }, onBall!.Squeezed());
        Assert.Equal(new[] { "CollisionEnter Ball", "CollisionStay Ball" }, onGround!.Squeezed());
        // Falling 2.5 m gives about 7 m/s: the ground's velocity minus the ball's points up.
        Assert.InRange(onBall.RelativeVelocities[0].Y, 6.5f, 7.5f);
        // Both sides hear of the same impact from their own end, so velocity and normal change
        // sign between the two recorders.
        Assert.InRange(onGround.RelativeVelocities[0].Y, -7.5f, -6.5f);
        Assert.True(onBall.ContactCounts[0] > 0);
        // Index 0 belongs to the enter, because the recorder appends to its lists once per
        // collision callback. The normal points from the other collider towards the listener's
        // own: up for the ball, down for the ground.
        Assert.Equal(Vec3.UnitY, onBall.FirstNormals[0], Vec3Comparer.Within(1e-3f));
        Assert.Equal(-Vec3.UnitY, onGround.FirstNormals[0], Vec3Comparer.Within(1e-3f));

        // This counts the whole journal, the enter included; only the growth matters, and 2 s must
        // add exactly 120 entries.
        int staysBefore = onBall.Journal.Count;
        host.StepSeconds(2f); // asleep by now: the contact still "stays"
        Assert.True(ball!.IsSleeping);
        Assert.Equal(staysBefore + 120, onBall.Journal.Count);

        // The push must also wake the sleeping ball. At 8 m/s it is still about 2.8 m up after 0.5
        // s, so the journal ends with the exit and holds no second enter.
        ball.AddForce(new Vec3(0, 8, 0), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionStay Ground", "CollisionExit Ground" }, onBall.Squeezed());
        Assert.Equal("CollisionExit Ball", onGround.Journal[^1]);
    }

    [Fact]
    public void Trigger_enter_stay_and_exit_arrive_in_order_on_both_sides_and_the_trigger_pushes_nothing()
    {
        RigidBody? runner = null;
        ContactRecorder? onZone = null, onRunner = null;
        var host = PhysicsScene.Load(scene =>
        {
            onZone = PhysicsScene.Box(scene, "Zone", Vec3.Zero, new Vec3(2, 2, 2), trigger: true).Node.AddComponent<ContactRecorder>();
            runner = PhysicsScene.DynamicSphere(scene, "Runner", new Vec3(-3, 0, 0), 0.25f);
            runner.UseGravity = false;
            runner.Velocity = new Vec3(3, 0, 0);
            onRunner = runner.Node.AddComponent<ContactRecorder>();
        });

        // At 3 m/s the runner goes from x = −3 to x = 4.5, so it has both entered (at −1.25) and
        // left (at 1.25) before the checks.
        host.StepSeconds(2.5f);

        Assert.Equal(new[] { "TriggerEnter Runner", "TriggerStay Runner", "TriggerExit Runner" }, onZone!.Squeezed());
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerStay Zone", "TriggerExit Zone" }, onRunner!.Squeezed());
        Assert.Equal(3f, runner!.Velocity.X, 3); // went straight through
        // Inside while its centre is within 1.25 of the zone's centre: about 2.5 m at 3 m/s, some 50 steps.
        Assert.InRange(onZone.Journal.Count(e => e != "TriggerExit Runner"), 46, 54);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_is_still_inside()
    {
        RigidBody? crate = null;
        ContactRecorder? onZone = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            onZone = PhysicsScene.Box(scene, "Zone", new Vec3(0, 1, 0), new Vec3(3, 2, 3), trigger: true).Node.AddComponent<ContactRecorder>();
            crate = PhysicsScene.DynamicBox(scene, "Crate", new Vec3(0, 0.8f, 0), new Vec3(0.5f));
        });

        host.StepSeconds(5f);

        Assert.True(crate!.IsSleeping);
        Assert.Equal(new[] { "TriggerEnter Crate", "TriggerStay Crate" }, onZone!.Squeezed());
        // The crate starts inside the zone, so the first step gives the enter and the other 299
        // give stays. The zone's underside also meets the ground at y = 0, but two static
        // colliders must not report each other, or the count and the sequence above would be off.
        Assert.Equal(300, onZone.Journal.Count); // one call per step, asleep or not
    }

    [Fact]
    public void Turning_a_resting_body_by_its_node_keeps_its_contact_staying()
    {
        RigidBody? crate = null;
        ContactRecorder? onCrate = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            crate = PhysicsScene.DynamicBox(scene, "Crate", new Vec3(0, 0.5f, 0), new Vec3(1f));
            // Turning about Y stays free because the test drives it; locking X and Z keeps the
            // crate from tipping.
            crate.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
            onCrate = crate.Node.AddComponent<ContactRecorder>();
        });
        host.Step(10);

        // Writing the node's rotation turns the body from outside the solver, 0.05 rad a frame or
        // about 3 rad in all. If a write dropped the contact, an exit and a second enter would
        // break up the squeezed journal.
        host.Step(60, (_, frame) => crate!.Node.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, frame * 0.05f));

        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionStay Ground" }, onCrate!.Squeezed());
        Assert.InRange(crate!.Node.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void A_trigger_on_a_child_node_reports_to_the_child_and_to_its_rigid_bodys_node()
    {
        ContactRecorder? onChecker = null, onCharacter = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.DynamicBox(scene, "Gun", new Vec3(1, 0.1f, 0), new Vec3(0.6f, 0.2f, 0.2f));
            var character = scene.CreateNode("Character");
            character.Position = new Vec3(0, 0.05f, 0);
            character.AddComponent<RigidBody>(rb => rb.Constraints = RigidBodyConstraints.FreezeRotation);
            character.AddComponent<CapsuleCollider>(c => c.Center = new Vec3(0, 1, 0));
            onCharacter = character.AddComponent<ContactRecorder>();
            // The checker has no body of its own, so its trigger belongs to the Character's body,
            // and recorders on both nodes must hear it.
            var checker = scene.CreateNode("ItemChecker", character);
            checker.LocalPosition = new Vec3(0, 0.5f, 0);
            checker.AddComponent<BoxCollider>(b =>
            {
                // Centred at y = 0.55, the box reaches down to 0.05 at the start, while the gun's
                // top is at 0.2, so the two overlap from the beginning.
                b.Size = new Vec3(3, 1, 3);
                b.IsTrigger = true;
            });
            onChecker = checker.AddComponent<ContactRecorder>();
        });

        host.StepSeconds(2f);

        Assert.Contains("TriggerEnter Gun", onChecker!.Journal);
        Assert.Contains("TriggerEnter Gun", onCharacter!.Journal);
        // Looking only at the gun's entries keeps other colliders, such as the ground, from
        // deciding the result; a last entry of stay means no exit followed.
        Assert.Equal("TriggerStay Gun", onChecker.Journal.Last(e => e.Contains("Gun")));
        Assert.DoesNotContain(onChecker.Journal, e => e.Contains("Character")); // not its own body
    }

    [Fact]
    public void Disabling_a_collider_while_touching_ends_the_contact_with_an_exit()
    {
        ContactRecorder? onZone = null;
        BoxCollider? visitor = null;
        var host = PhysicsScene.Load(scene =>
        {
            onZone = PhysicsScene.Box(scene, "Zone", Vec3.Zero, new Vec3(2, 2, 2), trigger: true).Node.AddComponent<ContactRecorder>();
            var v = PhysicsScene.DynamicBox(scene, "Visitor", Vec3.Zero, new Vec3(0.5f));
            v.UseGravity = false;
            visitor = v.Node.GetComponent<BoxCollider>();
        });
        host.Step(3);

        // Nothing moves here: the visitor floats at the zone's centre, so the exit can only come
        // from the disabling.
        visitor!.Enabled = false;
        host.Step(2);

        Assert.Equal(new[] { "TriggerEnter Visitor", "TriggerStay Visitor", "TriggerExit Visitor" }, onZone!.Squeezed());
    }

    [Fact]
    public void The_layer_collision_matrix_lets_two_layers_pass_through_each_other()
    {
        RigidBody? debris = null, crate = null;
        ContactRecorder? onDebris = null;
        var host = PhysicsScene.Load(scene =>
        {
            scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(8, 9);
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Shelf", new Vec3(0, 1, 0), new Vec3(2, 0.2f, 2), layer: 9);
            PhysicsScene.Box(scene, "Sensor", new Vec3(0, 2, 0), new Vec3(2, 0.5f, 2), layer: 9, trigger: true);
            debris = PhysicsScene.DynamicBox(scene, "Debris", new Vec3(0, 3, 0), new Vec3(0.4f), layer: 8);
            onDebris = debris.Node.AddComponent<ContactRecorder>();
            // The crate is the control. Layer 0 is outside the ignored pair, so it must rest at
            // 1.3: shelf top 1.1 plus half its 0.4 height. The 0.6 offsets keep it clear of the
            // debris falling beside it.
            crate = PhysicsScene.DynamicBox(scene, "Crate", new Vec3(0.6f, 3, 0.6f), new Vec3(0.4f), layer: 0);
        });

        host.StepSeconds(2f);

        // The pair was set as (8, 9) and is read as (9, 8), so the matrix must be symmetric.
        Assert.True(host.World().GetIgnoreLayerCollision(9, 8));
        Assert.InRange(debris!.Node.Position.Y, 0.15f, 0.25f); // fell through the shelf onto the ground
        Assert.InRange(crate!.Node.Position.Y, 1.25f, 1.35f);  // stopped by the shelf
        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionStay Ground" }, onDebris!.Squeezed()); // no shelf, no sensor
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_hear()
    {
        // Built directly because PhysicsScene.Load offers no way to turn strict exceptions off;
        // the throw has to be counted by the runtime rather than end the test.
        var host = new HeadlessHost(strictExceptions: false);
        ContactRecorder? quiet = null;
        host.Load(scene =>
        {
            PhysicsScene.Ground(scene).Node.AddComponent<Thrower>();
            var ball = PhysicsScene.DynamicSphere(scene, "Ball", new Vec3(0, 0.6f, 0), 0.5f);
            quiet = ball.Node.AddComponent<ContactRecorder>();
        });

        host.StepSeconds(0.5f);

        Assert.True(host.Runtime.ExceptionCount > 0);
        Assert.Contains("CollisionEnter Ground", quiet!.Journal);
    }

    /// <summary>
    /// Sits on the ground while the recorder sits on the ball, so one contact reaches both a
    /// failing and a working listener. It throws on enter only.
    /// </summary>
    private sealed class Thrower : Component, ICollisionListener
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("listener fault");
    }
}
