/*
 * Checks the soldier and the gun templates node by node, then the places where they must fit
 * together. The first tests build a soldier or a gun outside any scene and compare the ways of
 * reaching the same node: by field, by name, by tag and by parent. The aiming test works without a
 * scene too, computing bone positions from a pose and laying the rifle into the hand by
 * arithmetic. The last one loads the test yard and runs the player in it.
 */
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Content;

public class SoldierAndGunTests
{
    [Fact]
    public void A_soldier_has_every_bone_a_part_on_it_the_holders_and_human_scale_one()
    {
        var soldier = SoldierBuilder.Build("Soldier", SoldierPalette.Enemy, null);
        var rig = soldier.GetComponent<SoldierRig>()!;
        // The index is cast to HumanBone, which relies on the enum's values running from 0 to
        // Count - 1 without gaps.
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var bone = rig.Bone((HumanBone)b);
            Assert.NotNull(bone);
            // The rig's own lookup and the search from the soldier's root must give the same node,
            // and that node is named after the enum member. Renaming a member therefore means
            // renaming the node as well.
            Assert.Same(bone, SoldierRig.FindBone(soldier, (HumanBone)b));
            Assert.Equal(((HumanBone)b).ToString(), bone!.Name);
            Assert.NotNull(bone.GetComponent<MeshRenderer>());
        }

        var graph = soldier.GetComponent<AnimGraph>()!;
        Assert.Equal(HumanBones.Count, graph.Skeleton!.BoneCount);
        Assert.Equal(1f, graph.Skeleton.HumanScale, 3);
        Assert.Equal(SoldierSkeleton.AnkleHeight, graph.Skeleton.LeftFootBottomHeight, 3);

        // The hold sits two levels below the hand bone: bone, then tagged holder, then hold. The
        // holder carries the tag and the fixer child, so a level added or removed here breaks the
        // lookups.
        Assert.Same(rig.Bone(HumanBone.RightHand), rig.RightHandHold!.Parent!.Parent);
        Assert.Equal(PlayerNodeNames.RightHandHoldTag, rig.RightHandHold.Parent!.Tag);
        Assert.NotNull(rig.RightHandHold.Parent.FindChild(PlayerNodeNames.PosRotFixer2));
        Assert.Same(rig.Bone(HumanBone.LeftHand), rig.LeftHandHold!.Parent!.Parent);
        Assert.Equal(PlayerNodeNames.LeftHandHoldTag, rig.LeftHandHold.Parent!.Tag);
        Assert.Equal(PlayerNodeNames.WeaponIKTag, rig.WeaponIK!.Parent!.Tag);
    }

    [Fact]
    public void Bones_are_found_again_on_a_clone()
    {
        var template = SoldierBuilder.Build("Soldier", SoldierPalette.Player, null);
        var host = new HeadlessHost();
        SceneNode? clone = null;
        host.Load(scene => clone = scene.Instantiate(template, new Vec3(3f, 0f, 0f), Quat.Identity));
        var rig = clone!.GetComponent<SoldierRig>()!;
        // The template is never loaded into the host, so a rig on the clone that still pointed at
        // the template's bones would be caught here. The next check makes sure that rig and graph
        // agree on the clone's bones.
        Assert.True(rig.Bone(HumanBone.Head)!.Scene != null);
        Assert.Same(clone.GetComponent<AnimGraph>()!.GetBoneTransform(HumanBone.LeftFoot), rig.Bone(HumanBone.LeftFoot));
    }

    /// <summary>
    /// Style is coarser than kind: shotgun and sniper rifle share the rifle's style, so the kind
    /// can't be told from the style.
    /// </summary>
    [Theory]
    [InlineData(GunKind.Rifle, GunStyles.Rifle)]
    [InlineData(GunKind.Pistol, GunStyles.Pistol)]
    [InlineData(GunKind.Shotgun, GunStyles.Rifle)]
    [InlineData(GunKind.SniperRifle, GunStyles.Rifle)]
    [InlineData(GunKind.RocketLauncher, GunStyles.Launcher)]
    public void Each_gun_template_carries_the_nodes_a_gun_needs(GunKind kind, int style)
    {
        var gun = GunModels.Build(kind);
        Assert.Equal(style, gun.Blueprint.Style);
        // A template belongs to no scene.
        Assert.Null(gun.Root.Scene);
        Assert.NotNull(gun.Root.GetComponent<MeshRenderer>()!.Mesh);
        // The template's fields must point at the very nodes that a search by name finds, since a
        // gun can be reached either way.
        Assert.Same(gun.Spawn, gun.Root.FindChild(GunTemplate.Names.Spawn));
        Assert.Same(gun.Clip, gun.Root.FindChild(GunTemplate.Names.Clip));
        Assert.NotNull(gun.Clip.GetComponent<MeshRenderer>());
        Assert.NotNull(gun.ClipTemplate.GetComponent<MeshRenderer>());
        Assert.Same(gun.Root, gun.LeftHandle.Parent);
        foreach (var n in new[] { gun.ShellExit, gun.MuzzleFlash, gun.TracerExit }) Assert.Same(gun.Root, n.Parent);
        foreach (var n in new[] { gun.AnimRightHand, gun.AimSight, gun.AimHipFire, gun.AimCover, gun.LeftHandClip })
            Assert.Equal(GunTemplate.Names.Fixers, n.Parent!.Name);
        // The muzzle is ahead of the grip, and the tracer leaves ahead of the muzzle.
        Assert.True(gun.Spawn.LocalPosition.Z > 0.1f);
        Assert.True(gun.TracerExit.LocalPosition.Z > gun.Spawn.LocalPosition.Z);
    }

    [Fact]
    public void The_sight_aim_fixer_puts_the_right_wrist_where_the_aim_clip_holds_it_with_the_rifle_at_eye_height()
    {
        var rifle = GunModels.Build(GunKind.Rifle);
        var pose = SoldierClips.Shared.WeaponSets[0].AimSightPose;
        var kin = new PoseKinematics(pose);
        var chest = kin.PositionOf(HumanBone.UpperChest);
        // The fixer's position is an offset in the upper chest's frame, so it is turned by the
        // chest's rotation and then added to the chest's position. The result must meet the wrist
        // of the aim pose within 0.002.
        var wrist = chest + Vec3.Transform(rifle.AimSight.LocalPosition, kin.RotationOf(HumanBone.UpperChest));
        Assert.True(Vec3.Distance(wrist, kin.PositionOf(HumanBone.RightHand)) < 0.002f);
        // Grip from the wrist, then the sight line and the stock.
        var handRotation = kin.RotationOf(HumanBone.RightHand);
        // The hold's angles apply inside the hand's frame, hence hand rotation first in the
        // product. The grip below uses the same frame for its offset.
        var gunRotation = handRotation * Korvane.Platform.LinearMath.KMath.Euler(SoldierBuilder.RightHoldAngles);
        var grip = kin.PositionOf(HumanBone.RightHand) + Vec3.Transform(SoldierBuilder.RightHoldPosition, handRotation);
        var forward = Vec3.Transform(Vec3.UnitZ, gunRotation);
        // For a unit vector, Z above 0.99 means less than about 8 degrees away from straight
        // ahead.
        Assert.True(forward.Z > 0.99f, $"the rifle points along {forward}");
        // The eye is a fixed offset in the head's frame, so tilting the head in the aim pose moves
        // it.
        var eye = kin.PositionOf(HumanBone.Head) + Vec3.Transform(new Vec3(0.035f, 0.1f, 0.09f), kin.RotationOf(HumanBone.Head));
        float sightHeight = grip.Y + rifle.Blueprint.SightHeight;
        // Compares heights alone: the eye may be up to 0.02 below the sight line or 0.09 above it.
        Assert.InRange(eye.Y - sightHeight, -0.02f, 0.09f);
        var butt = grip + Vec3.Transform(new Vec3(0f, 0.05f, rifle.Blueprint.StockBack), gunRotation);
        var shoulder = kin.PositionOf(HumanBone.RightUpperArm);
        Assert.InRange(Vec3.Distance(butt, shoulder), 0f, 0.22f);
        // And the left hand is on the handguard.
        var leftTarget = grip + Vec3.Transform(rifle.Blueprint.LeftHandlePosition, gunRotation);
        Assert.True(Vec3.Distance(leftTarget, kin.PositionOf(HumanBone.LeftHand)) < 0.01f);
    }

    [Fact]
    public void The_test_yard_has_the_nodes_the_player_systems_look_up_and_plays_headless()
    {
        var host = new HeadlessHost();
        host.Load(new TestYard());
        var scene = host.Scene;
        var player = scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        Assert.NotNull(player.GetComponent<AnimGraph>());
        Assert.NotNull(scene.FindWithTag(PlayerNodeNames.EnvFxTag));
        var rig = scene.FindNode(TestYard.CameraRigName)!;
        Assert.NotNull(rig.FindChild(PlayerNodeNames.MainCamera)!.GetComponent<Camera>());
        Assert.NotNull(rig.FindChild(PlayerNodeNames.MoveReference));
        Assert.NotNull(rig.FindDescendant(PlayerNodeNames.TurnToReference));
        var targets = new List<SceneNode>();
        rig.FindDescendantsWithTag(PlayerNodeNames.TargetTag, targets);
        Assert.NotNull(Assert.Single(targets).FindChild(PlayerNodeNames.FireReference));
        // The player carries a SoldierRig too, hence one less than the number found.
        Assert.Equal(TestYard.EnemyPosts.Length, scene.FindComponents<SoldierRig>().Count - 1);
        var start = player.Position;
        // The callback holds the stick forward for the whole run. The distance asked for is low
        // for three seconds of running, which leaves time to start moving.
        host.StepSeconds(3f, (input, _) => input.SetAxis("VerticalL", 1f));
        Assert.True(Vec3.Distance(start, player.Position) > 2f, "the player runs where the stick points");
    }
}
