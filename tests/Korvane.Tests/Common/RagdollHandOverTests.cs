/*
 * Follows a test humanoid through the change from animated character to ragdoll. Standing puts the
 * soldier on the ground and runs a few frames; a test then kills it, either by ApplyDamage on a
 * part or by setting its health, and steps on so that HandOver reacts. The tests check the body
 * while alive, that the change happens once, the velocity the ragdoll inherits and how the joints
 * hold while it falls.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;

namespace Korvane.Tests.Common;

public class RagdollHandOverTests
{
    private static (HeadlessHost Host, TestHumanoid Soldier) Standing(AnimationClip? clip = null)
    {
        var soldier = TestHumanoid.Build(clip);
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            TestHumanoid.Ground(scene);
            scene.Add(soldier.Root);
        });
        host.Step(3);
        return (host, soldier);
    }

    [Fact]
    public void While_alive_the_parts_follow_the_bones_as_kinematic_triggers_that_still_take_bullets()
    {
        var (host, soldier) = Standing();
        host.StepSeconds(0.5f);

        Assert.All(soldier.Body.Bodies, rb => Assert.True(rb.IsKinematic));
        Assert.All(soldier.Body.Colliders, c => Assert.True(c.IsTrigger));
        // The hips are still at 0.98 m after half a second, so gravity does not act on the
        // kinematic parts.
        Assert.Equal(0.98f, soldier.Bone(HumanBone.Hips).Position.Y, 3);
        var world = host.Scene.GetSystem<PhysicsWorld>();
        // The ray starts 3 m away at head height and has to report a trigger collider, since that
        // is what the parts are while the soldier lives.
        Assert.True(world.Raycast(new Vec3(0f, 1.69f, -3f), Vec3.UnitZ, out var hit));
        Assert.Same(soldier.Part(HumanBone.Head), hit.Collider.Node.GetComponent<ApplyDamageScript>());
    }

    [Fact]
    public void Death_happens_once_and_switches_the_body_to_a_ragdoll()
    {
        var (host, soldier) = Standing();
        int handOvers = 0;
        soldier.HandOver.onRagdoll += _ => handOvers++;

        // 150 damage exceeds the full health of 100. The asserts follow directly, so the hand-over
        // must happen within this same step.
        host.Step(1, (_, _) =>
            soldier.Part(HumanBone.Chest).ApplyDamage(150f, Vec3.UnitZ, new Vec3(0f, 1.3f, -0.1f), 40f, DamageType.BulletToBody));

        Assert.Equal(1, handOvers);
        Assert.True(soldier.HandOver.IsRagdoll);
        // A running graph would keep writing poses to the bones that physics now moves.
        Assert.False(soldier.Graph.Enabled);
        Assert.All(soldier.Body.Bodies, rb => Assert.False(rb.IsKinematic));
        Assert.All(soldier.Body.Colliders, c => Assert.False(c.IsTrigger));

        // The head was not the part that died, so it can still take a hit of its own; even so, no
        // second hand-over may follow.
        host.Step(1, (_, _) =>
            soldier.Part(HumanBone.Head).ApplyDamage(50f, Vec3.UnitZ, new Vec3(0f, 1.7f, 0f), 40f, DamageType.BulletToBody));
        host.StepSeconds(1f);
        Assert.Equal(1, handOvers);
    }

    [Fact]
    public void The_ragdoll_takes_over_the_velocity_the_bones_had()
    {
        const float speed = 1.5f;
        var (host, soldier) = Standing(TestHumanoid.Walk(speed));
        host.StepSeconds(0.5f);
        // 1.5 m/s for 0.5 s is nominally 0.75 m. If the body had not moved, the velocity check
        // below would prove nothing.
        Assert.True(soldier.Root.Position.Z > 0.4f, $"the walk carries the body forward (at {soldier.Root.Position.Z})");

        // Health is set directly, with no hit and so no push, which leaves the walk as the source
        // of the forward speed.
        soldier.Health.health = 0f;
        host.Step();

        var hips = soldier.Bone(HumanBone.Hips).GetComponent<RigidBody>()!;
        Assert.True(soldier.HandOver.IsRagdoll);
        Assert.InRange(hips.Velocity.Z, speed - 0.3f, speed + 0.3f);
    }

    [Fact]
    public void The_ragdoll_falls_settles_on_the_ground_and_keeps_its_joints_within_their_limits()
    {
        var (host, soldier) = Standing(TestHumanoid.Walk(1.2f));
        host.StepSeconds(0.4f);
        host.Step(1, (_, _) => soldier.Part(HumanBone.Chest)
            .ApplyDamage(200f, Vec3.UnitZ, soldier.Bone(HumanBone.Chest).Position, 300f, DamageType.BulletToBody));
        var sockets = soldier.Root.GetComponentsInChildren<CharacterJoint>();
        var hinges = soldier.Root.GetComponentsInChildren<HingeJoint>();
        Assert.Equal(6, sockets.Count);
        Assert.Equal(4, hinges.Count);
        // The excesses start at zero, so angles inside their limits, which give negative
        // differences, leave them at zero.
        float swingExcess = 0f, twistExcess = 0f, hingeExcess = 0f, gap = 0f, lowest = float.MaxValue, fastest = 0f;
        Assert.True(soldier.HandOver.IsRagdoll);
        // The extremes are gathered in each of the 300 steps, so a joint that opens briefly and
        // closes again is still caught.
        host.Step(300, (_, _) =>
        {
            foreach (var j in sockets)
            {
                swingExcess = MathF.Max(swingExcess, j.SwingAngle - j.SwingLimit);
                // Twist has a separate limit on each side. With a low limit of -20° and an angle
                // of -25°, the first term gives 5° of excess.
                twistExcess = MathF.Max(twistExcess, MathF.Max(j.LowTwistLimit - j.TwistAngle, j.TwistAngle - j.HighTwistLimit));
                gap = MathF.Max(gap, j.AnchorError);
            }

            foreach (var h in hinges)
            {
                hingeExcess = MathF.Max(hingeExcess, MathF.Max(h.MinAngle - h.Angle, h.Angle - h.MaxAngle));
                gap = MathF.Max(gap, h.AnchorError);
            }

            // Going by collider can visit a body twice, which does not alter a maximum, and it
            // also requires each collider to be attached to a body.
            foreach (var c in soldier.Body.Colliders)
            {
                var rb = c.AttachedRigidBody!;
                Assert.True(float.IsFinite(rb.Node.Position.Y));
                fastest = MathF.Max(fastest, rb.Velocity.Length());
            }

            foreach (var rb in soldier.Body.Bodies) lowest = MathF.Min(lowest, rb.WorldCenterOfMass.Y);
        });

        Assert.True(soldier.Bone(HumanBone.Hips).Position.Y < 0.35f, $"it fell: hips at {soldier.Bone(HumanBone.Hips).Position.Y}");
        Assert.True(lowest > 0f, $"a part sank to {lowest}");
        Assert.True(fastest < 8f, $"a part flew off at {fastest} m/s");
        Assert.True(gap < 0.04f, $"a joint opened by {gap} m");
        Assert.True(swingExcess < 4f, $"a swing went {swingExcess}° past its limit");
        Assert.True(twistExcess < 4f, $"a twist went {twistExcess}° past its limit");
        Assert.True(hingeExcess < 4f, $"a knee or elbow went {hingeExcess}° past its limit");
        // Only the state after the last step counts here, when the body must be nearly at rest;
        // the fall itself is bounded by fastest.
        Assert.All(soldier.Body.Bodies, rb => Assert.True(rb.Velocity.Length() < 0.3f, $"{rb} still moves at {rb.Velocity.Length()} m/s"));
    }
}
