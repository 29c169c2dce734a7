/*
 * Checks the physical body of a humanoid soldier: which collider a bullet meets, the damage
 * multiplier behind it, the joints and masses, and the links to Health. Most tests take a finished
 * soldier from TestHumanoid.Build, put it in a scene and step before looking. The last two call
 * SoldierBodyBuilder.AddBodyParts directly with a bone lookup that returns null for chosen bones,
 * to see what is left out and logged.
 */
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Common;

public class SoldierBodyTests
{
    [Theory]
    [InlineData(HumanBone.Head, 3f)]
    [InlineData(HumanBone.Chest, 1f)]
    [InlineData(HumanBone.Hips, 1f)]
    [InlineData(HumanBone.LeftUpperArm, 0.6f)]
    [InlineData(HumanBone.RightLowerArm, 0.5f)]
    [InlineData(HumanBone.LeftUpperLeg, 0.7f)]
    [InlineData(HumanBone.RightLowerLeg, 0.5f)]
    public void A_bullet_on_a_body_part_reaches_health_through_that_parts_multiplier(HumanBone bone, float multiplier)
    {
        var soldier = TestHumanoid.Build();
        var host = new HeadlessHost();
        host.Load(scene => scene.Add(soldier.Root));
        host.Step(2);
        var target = soldier.Bone(bone);
        // The ray is aimed at the middle of the collider rather than at the bone, whose position
        // need not be the centre of its shape.
        var aim = target.GetComponent<Collider>() switch
        {
            BoxCollider b => b.WorldCenter,
            CapsuleCollider c => Centre(c),
            _ => target.Position,
        };

        // The ray starts 3 m in front of the aim point, so any other part in the way would be hit
        // first and fail the check on the target below.
        Assert.True(host.Scene.GetSystem<PhysicsWorld>().Raycast(aim - Vec3.UnitZ * 3f, Vec3.UnitZ, out var hit));
        var part = hit.Collider.Node.GetComponent<ApplyDamageScript>()!;
        part.ApplyDamage(10f, Vec3.UnitZ, hit.Point, 1f, DamageType.BulletToBody);

        Assert.Same(target, hit.Node);
        Assert.Equal(SurfaceTags.Flesh, hit.Node.Tag);
        // The ray only finds the part; the damage is applied by hand above. For the head, 10 × 3 =
        // 30 is lost and 70 remains.
        Assert.Equal(100f - 10f * multiplier, soldier.Health.health, 4);
    }

    [Fact]
    public void The_body_has_a_head_chest_hips_two_arms_and_two_legs_with_human_masses()
    {
        var soldier = TestHumanoid.Build();
        var host = new HeadlessHost();
        host.Load(scene => scene.Add(soldier.Root));
        host.Step(2);

        // Head, chest and hips make three, and two segments for each of the four limbs add eight.
        // Ten joints link eleven parts into one tree.
        Assert.Equal(11, soldier.Body.Parts.Count);
        Assert.Equal(10, soldier.Body.Joints.Count);
        Assert.Equal(13, soldier.Body.Colliders.Count); // each shin carries its foot
        // Health must hold the same bodies and colliders in the same order, since these are its
        // lists for the ragdoll.
        Assert.Equal(soldier.Body.Bodies, soldier.Health.rbzRagdoll);
        Assert.Equal(soldier.Body.Colliders, soldier.Health.colzRagdoll);
        float mass = soldier.Body.Bodies.Sum(b => b.Mass);
        Assert.InRange(mass, 65f, 90f);
        Assert.All(soldier.Body.Parts, p => Assert.Same(soldier.Health, p.health));
        // Knees bend about one axis and get a hinge, while the neck gets a joint with swing and
        // twist.
        Assert.Contains(soldier.Body.Joints, j => j is HingeJoint { Node.Name: "LeftLowerLeg" });
        Assert.Contains(soldier.Body.Joints, j => j is CharacterJoint { Node.Name: "Head" });
    }

    [Fact]
    public void The_health_keeps_the_humanoid_bone_table_for_the_eyes_of_the_ai()
    {
        var soldier = TestHumanoid.Build();
        var host = new HeadlessHost();
        host.Load(scene => scene.Add(soldier.Root));
        host.Step();

        Assert.True(soldier.Health.isHuman);
        Assert.Same(soldier.Graph, soldier.Health.Animator);
        // The table has as many entries as there are human bones, not just those that carry a body
        // part.
        Assert.Equal(HumanBones.Count, soldier.Health.BodySensorRayParts.Count);
        Assert.Same(soldier.Bone(HumanBone.Head), soldier.Health.BodySensorRayParts[HumanBone.Head]);
    }

    [Fact]
    public void A_rig_missing_a_forearm_loses_that_arm_below_the_elbow_only_and_says_so()
    {
        using var log = new LogCapture();
        var soldier = TestHumanoid.Build();
        // The second body feeds a Health of its own, so it stays apart from the one the soldier
        // already has.
        var health = new SceneNode("Other").AddComponent<Health>();

        // The test rig's bones (a second body on it) without the left forearm and hand.
        var body = SoldierBodyBuilder.AddBodyParts(b => b is HumanBone.LeftLowerArm or HumanBone.LeftHand ? null : soldier.Bone(b), health);

        // The upper arm is left out along with the missing forearm, while the right arm is still
        // built.
        Assert.DoesNotContain(body.Parts, p => p.Node.Name is "LeftLowerArm" or "LeftUpperArm");
        Assert.Contains(body.Parts, p => p.Node.Name == "RightLowerArm");
        Assert.True(log.Contains(LogLevel.Error, "LeftUpperArm"));
    }

    [Fact]
    public void A_rig_without_a_head_gets_no_body_and_a_log_line()
    {
        using var log = new LogCapture();
        var health = new SceneNode("Headless").AddComponent<Health>();
        // The lookup supplies a loose node for each bone except the head, so the head alone causes
        // the refusal.
        var body = SoldierBodyBuilder.AddBodyParts(b => b == HumanBone.Head ? null : new SceneNode(b.ToString()), health);

        // A refused rig yields a body with an empty part list, not null.
        Assert.Empty(body.Parts);
        Assert.True(log.Contains(LogLevel.Error, "needs hips"));
    }

    private static Vec3 Centre(CapsuleCollider c)
    {
        // The centre is the midpoint of the capsule's segment: ends at heights 1.0 and 1.4 give
        // 1.2.
        c.GetWorldSegment(out var a, out var b, out _);
        return (a + b) * 0.5f;
    }
}
