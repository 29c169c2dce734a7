/*
 * Checks how rigid bodies move: falling and sleeping, kinematic pushing, forces and explosions,
 * frozen rotation, teleporting through the node, compound bodies and repeatable runs. Tests build
 * a scene with PhysicsScene.Load, act on the bodies between steps or in a per-step callback, then
 * compare poses and velocities with values worked out by hand. Several take a step before acting,
 * so that the bodies are in the world first. QuatComparer, at the end, gives rotation checks a
 * tolerance.
 */
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

public class DynamicsTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_falls_asleep()
    {
        RigidBody? box = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            box = PhysicsScene.DynamicBox(scene, "Box", new Vec3(0, 3, 0), Vec3.One, mass: 5f);
        });

        // Free fall covers about 1.2 m in 0.5 s, which puts the centre near 1.77, under the 2.0
        // checked next. The later 3 s cover landing, settling and falling asleep at a centre
        // height of half the box, 0.5.
        host.StepSeconds(0.5f);
        Assert.True(box!.Node.Position.Y < 2.0f, "it falls");
        host.StepSeconds(3f);

        Assert.InRange(box.Node.Position.Y, 0.47f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(box.IsSleeping);
        Assert.Equal(Quat.Identity, box.Node.Rotation, QuatComparer.Within(1e-3f));
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        RigidBody? pusher = null, ball = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            pusher = PhysicsScene.DynamicBox(scene, "Pusher", new Vec3(-2, 0.5f, 0), new Vec3(1, 1, 2), mass: 1f);
            // Kinematic, so its 1 kg against the crate's 50 kg must not matter: the crate cannot
            // slow it or shift it.
            pusher.IsKinematic = true;
            ball = PhysicsScene.DynamicBox(scene, "Crate", new Vec3(0, 0.5f, 0), new Vec3(1, 1, 1), mass: 50f);
        });

        float x = -2f;
        host.Step(90, (_, _) =>
        {
            // This is 2 m/s, so 90 steps carry the target 3 m, from −2 to 1. The callback updates
            // the captured x, which the assertions below then use as the expected position.
            x += 2f / 60f;
            pusher!.MovePosition(new Vec3(x, 0.5f, 0));
        });
        host.Step(); // the last move is carried out by the next step

        Assert.Equal(x, pusher!.Node.Position.X, 3);       // right where it was sent, crate or not
        Assert.Equal(0.5f, pusher.Node.Position.Y, 3);
        // The half widths add up to 1 m, so a crate in touch sits at x + 1; 0.9 allows up to 0.1 m
        // of overlap.
        Assert.True(ball!.Node.Position.X > x + 0.9f, $"the crate was pushed ahead: crate {ball.Node.Position.X}, pusher {x}");
        Assert.True(ball.Node.Position.X > 0.5f);
    }

    /// <summary>
    /// The body weighs 2 kg and a step lasts 1/60 s, so Force gives 120 / 60 / 2 = 1 m/s and
    /// Acceleration 60 / 60 = 1 m/s whatever the mass. The steps argument works only as a flag: 0
    /// means the velocity changes inside the call, 1 that it changes during the next step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 0f, 1f)]          // J/m at once
    [InlineData(ForceMode.VelocityChange, 2f, 0f, 2f)]   // v at once
    [InlineData(ForceMode.Force, 120f, 1f, 1f)]          // F·dt/m over the next step
    [InlineData(ForceMode.Acceleration, 60f, 1f, 1f)]    // a·dt over the next step
    public void Each_force_mode_gives_the_expected_change_of_velocity(ForceMode mode, float amount, int steps, float expected)
    {
        RigidBody? body = null;
        var host = PhysicsScene.Load(scene =>
        {
            body = PhysicsScene.DynamicSphere(scene, "Ball", new Vec3(0, 5, 0), 0.5f, mass: 2f);
            // Gravity and drag are off so that the velocity holds its value between steps and the
            // added force is the only cause of change.
            body.UseGravity = false;
            body.Drag = 0f;
        });
        host.Step(); // in the world and settled

        body!.AddForce(new Vec3(amount, 0, 0), mode);
        Assert.Equal(steps == 0 ? expected : 0f, body.Velocity.X, 4); // forces wait for the step
        host.Step();
        Assert.Equal(expected, body.Velocity.X, 3);
        host.Step();
        Assert.Equal(expected, body.Velocity.X, 3); // a force acts for one step only
    }

    [Fact]
    public void A_force_at_an_off_centre_point_also_spins_the_body()
    {
        RigidBody? body = null;
        var host = PhysicsScene.Load(scene =>
        {
            body = PhysicsScene.DynamicBox(scene, "Plank", Vec3.Zero, new Vec3(2, 0.2f, 0.2f), mass: 1f);
            body.UseGravity = false;
        });
        host.Step();

        // The arm (1, 0, 0) crossed with the impulse (0, 0, 1) gives an angular impulse of −1
        // about Y. A uniform box of this size has an inertia of about 0.337 there, so it spins at
        // about −2.97 rad/s.
        body!.AddForceAtPosition(new Vec3(0, 0, 1), new Vec3(1, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, body.Velocity.Z, 3);
        Assert.True(body.AngularVelocity.Y < -1f, $"spins about −Y, got {body.AngularVelocity}");
        // Adding 3 rad/s leaves only about +0.03, so the sign check passes by a small margin;
        // changing the plank's size or mass would upset it.
        body.AddTorque(new Vec3(0, 3, 0), ForceMode.VelocityChange);
        Assert.True(body.AngularVelocity.Y > 0f);
    }

    [Fact]
    public void An_explosion_throws_a_near_body_harder_than_a_far_one_and_leaves_one_outside_the_radius_alone()
    {
        RigidBody? near = null, far = null, outside = null;
        var host = PhysicsScene.Load(scene =>
        {
            near = PhysicsScene.DynamicSphere(scene, "Near", new Vec3(2, 0, 0), 0.5f, mass: 2f);
            far = PhysicsScene.DynamicSphere(scene, "Far", new Vec3(0, 0, 5), 0.5f, mass: 2f);
            // Its nearest surface point is 8.5 m from the centre, beyond the 8 m radius, so it
            // must get exactly zero.
            outside = PhysicsScene.DynamicSphere(scene, "Outside", new Vec3(-9, 0, 0), 0.5f, mass: 2f);
            near.UseGravity = far.UseGravity = outside.UseGravity = false;
        });
        host.Step();

        foreach (var b in new[] { near!, far!, outside! }) b.AddExplosionForce(100f, Vec3.Zero, 8f, upwardsModifier: 1f);

        Assert.Equal(Vec3.Zero, outside!.Velocity);
        // Magnitude: 100·(1 − d/8)/m, with d measured to the nearest surface point (centre distance − 0.5).
        Assert.Equal(100f * (1f - 1.5f / 8f) / 2f, near!.Velocity.Length(), 2);
        // The expected speeds are 40.625 for the near body and 21.875 for the far one. The upward
        // modifier appears in neither, so it may turn the push but not strengthen it.
        Assert.Equal(100f * (1f - 4.5f / 8f) / 2f, far!.Velocity.Length(), 2);
        Assert.True(near.Velocity.X > 0f && far.Velocity.Z > 0f, "away from the centre");
        Assert.True(near.Velocity.Y > 0f && far.Velocity.Y > 0f, "the upward modifier lifts them");
    }

    [Fact]
    public void A_body_with_frozen_rotation_stays_upright_when_pushed_off_centre()
    {
        RigidBody? capsule = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            var node = scene.CreateNode("Player");
            // The capsule's lower end is at the node's origin, so it starts 1 cm above the ground
            // and lands during the ten steps before the push.
            node.Position = new Vec3(0, 0.01f, 0);
            capsule = node.AddComponent<RigidBody>(rb =>
            {
                rb.Mass = 80f;
                rb.Constraints = RigidBodyConstraints.FreezeRotation;
            });
            node.AddComponent<CapsuleCollider>(c =>
            {
                c.Center = new Vec3(0, 0.9f, 0);
                c.Height = 1.8f;
                c.Radius = 0.3f;
            });
        });
        host.Step(10);

        // The push gives 400 / 80 = 5 m/s and acts 0.8 m above the centre of mass, which would
        // topple a body that was free to turn.
        capsule!.AddForceAtPosition(new Vec3(400, 0, 0), capsule.Node.Position + new Vec3(0, 1.7f, 0), ForceMode.Impulse);
        host.StepSeconds(1f);

        Assert.Equal(Quat.Identity, capsule.Node.Rotation, QuatComparer.Within(1e-4f));
        Assert.True(capsule.Node.Position.X > 1f, "it slid instead of toppling");
        Assert.Equal(0.9f, capsule.CenterOfMass.Y, 3);
    }

    [Fact]
    public void Setting_a_nodes_transform_teleports_its_body_and_moving_a_static_collider_moves_what_rays_hit()
    {
        RigidBody? body = null;
        BoxCollider? wall = null;
        var host = PhysicsScene.Load(scene =>
        {
            body = PhysicsScene.DynamicSphere(scene, "Ball", Vec3.Zero, 0.5f);
            body.UseGravity = false;
            wall = PhysicsScene.Box(scene, "Wall", new Vec3(0, 0, 5), new Vec3(4, 4, 1));
        });
        var world = host.World();
        host.Step();

        body!.Node.Position = new Vec3(10, 0, 0);
        wall!.Node.Position = new Vec3(0, 0, 8);
        // Both node writes come before this step, and the queries after it must see the new
        // places.
        host.Step();

        Assert.Equal(new Vec3(10, 0, 0), body.WorldCenterOfMass, Vec3Comparer.Within(1e-4f));
        Assert.Equal(new Vec3(10, 0, 0), body.Node.Position, Vec3Comparer.Within(1e-4f));
        // This ray starts where the ball used to be, so a body left behind would spoil it. The
        // moved wall's near face is at 8 − 0.5 = 7.5; the old one was at 4.5.
        Assert.True(world.Raycast(Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        // At x = 10 the ray passes the wall, which reaches only to x = 2, and can meet only the
        // teleported ball.
        Assert.True(world.Raycast(new Vec3(10, 0, -5), Vec3.UnitZ, out hit));
        Assert.Same(body, hit.RigidBody);
    }

    [Fact]
    public void A_compound_body_is_made_of_the_colliders_of_its_children_and_tumbles_as_one()
    {
        RigidBody? body = null;
        SceneNode? arm = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            var root = scene.CreateNode("L");
            root.Position = new Vec3(0, 2, 0);
            body = root.AddComponent<RigidBody>(rb => rb.Mass = 3f);
            root.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.4f, 0.4f, 0.4f));
            arm = scene.CreateNode("Arm", root);
            arm.LocalPosition = new Vec3(1, 0, 0);
            arm.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.4f, 0.4f, 0.4f));
        });

        // Read before any step, so the mass properties must already include the child's collider.
        Assert.Equal(0.5f, body!.CenterOfMass.X, 3); // midway between two equal boxes
        Assert.Same(body, arm!.GetComponent<BoxCollider>()!.AttachedRigidBody);
        host.StepSeconds(3f);

        // Both boxes must lie flat, with centres at half of 0.4; the distance of 1 between them
        // shows the arm did not drift from its parent.
        Assert.InRange(body.Node.Position.Y, 0.17f, 0.22f);
        Assert.InRange(arm.Position.Y, 0.17f, 0.22f);
        Assert.Equal(1f, Vec3.Distance(body.Node.Position, arm.Position), 3);
    }

    [Fact]
    public void The_same_scene_and_step_count_give_identical_poses_run_to_run()
    {
        // Builds a fresh host and pile on each call, so the two runs share no state and a
        // difference can only come from the simulation.
        static List<Vec3> Run()
        {
            var bodies = new List<RigidBody>();
            var host = PhysicsScene.Load(scene =>
            {
                PhysicsScene.Ground(scene);
                for (int i = 0; i < 24; i++)
                {
                    // Four columns and three rows of depth, each body 0.45 higher than the last: i
                    // = 5 gives (−0.25, 2.85, 0.4). From i = 12 the footprint repeats above
                    // earlier bodies, so they collide as they fall.
                    var pos = new Vec3((i % 4) * 0.55f - 0.8f, 0.6f + i * 0.45f, (i / 4 % 3) * 0.4f);
                    bodies.Add(i % 2 == 0
                        ? PhysicsScene.DynamicBox(scene, $"B{i}", pos, new Vec3(0.5f), mass: 1 + i % 3)
                        : PhysicsScene.DynamicSphere(scene, $"S{i}", pos, 0.25f, mass: 2));
                }
            });
            bodies[3].AddForce(new Vec3(30, 0, 10), ForceMode.Impulse);
            host.Step(240);
            // W is left out because X, Y and Z fix it up to its sign in a unit quaternion.
            return bodies.SelectMany(b => new[] { b.Node.Position, new Vec3(b.Node.Rotation.X, b.Node.Rotation.Y, b.Node.Rotation.Z) }).ToList();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second); // exact, bit for bit
    }
}

/// <summary>Compares rotations within a tolerance (q and −q are the same rotation).</summary>
internal sealed class QuatComparer : IEqualityComparer<Quat>
{
    /// <summary>
    /// Bounds 1 − |dot|, not an angle. For a small angle θ that is about θ²/8, so 1e-3 allows
    /// roughly 5° and 1e-4 roughly 1.6°.
    /// </summary>
    private readonly float _tolerance;

    private QuatComparer(float tolerance) => _tolerance = tolerance;

    public static QuatComparer Within(float tolerance) => new(tolerance);

    /// <summary>
    /// Expects unit quaternions. A NaN component makes the comparison false, so a broken pose does
    /// not pass as equal.
    /// </summary>
    public bool Equals(Quat a, Quat b) => 1f - MathF.Abs(Quat.Dot(a, b)) <= _tolerance;

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the components, so one constant
    /// keeps equal values on equal hashes, at the price of linear lookups in a hashed collection.
    /// </summary>
    public int GetHashCode(Quat q) => 0;
}
