using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>
/// Upper-body poses that hold a gun: the torso bladed for the style, the gun placed in the character's space, and
/// both arms solved so the right hand closes on the grip and the left on the gun's left-hand grip (or wherever a
/// reload sends it). Gun placements are chosen so a long gun's stock sits in the right shoulder and the sight line
/// at eye height when aimed.
/// </summary>
public static class WeaponPoses
{
    /// <summary>Where the right elbow points while holding a gun.</summary>
    private static readonly Vec3 RightElbow = Vec3.Normalize(new Vec3(1f, -1.1f, -0.35f));

    /// <summary>Where the left elbow points.</summary>
    private static readonly Vec3 LeftElbow = Vec3.Normalize(new Vec3(-0.45f, -1f, -0.1f));

    /// <summary>The torso for holding a gun of <paramref name="style"/>: bladed by <paramref name="blade"/> degrees, head facing forward.</summary>
    public static KeyPose Torso(float blade, float headPitch = 0f, float lean = 0f)
    {
        var pose = new KeyPose();
        pose.Set(HumanBone.Spine, lean * 0.4f, blade * 0.3f, 0f);
        pose.Set(HumanBone.Chest, lean * 0.35f, blade * 0.35f, 0f);
        pose.Set(HumanBone.UpperChest, lean * 0.25f, blade * 0.35f, 0f);
        pose.Set(HumanBone.Neck, -lean * 0.4f + headPitch * 0.4f, -blade * 0.45f, 0f);
        pose.Set(HumanBone.Head, -lean * 0.5f + headPitch * 0.6f, -blade * 0.55f, 0f);
        // The left shoulder reaches forward towards a long gun's handguard.
        pose.Set(HumanBone.LeftShoulder, 0f, blade * 0.3f, 0f);
        return pose;
    }

    /// <summary>
    /// Both hands on <paramref name="gun"/> placed at <paramref name="placement"/>, over <paramref name="torso"/>.
    /// </summary>
    public static KeyPose Hold(KeyPose torso, GunBlueprint gun, GunPlacement placement) =>
        Hold(torso, gun, placement, LeftWrist(gun, placement), LeftWristRotation(gun, placement));

    /// <summary>The right hand on the grip, the left wrist at a given pose.</summary>
    public static KeyPose Hold(KeyPose torso, GunBlueprint gun, GunPlacement placement, Vec3 leftWrist, Quat leftRotation,
        float leftFingerCurl = 70f)
    {
        var pose = torso.Clone();
        var kin = new PoseKinematics(pose);
        RightOnGrip(kin, placement);
        kin.SolveArm(true, leftWrist, LeftElbow, leftRotation);
        pose.Set(HumanBone.RightFingers, 0f, 0f, -78f);
        pose.Set(HumanBone.LeftFingers, 0f, 0f, leftFingerCurl);
        return pose;
    }

    /// <summary>The right hand on the grip and the left arm at its own angles (hanging, reaching).</summary>
    public static KeyPose RightOnly(KeyPose torso, GunPlacement placement, Action<KeyPose> leftArm)
    {
        var pose = torso.Clone();
        leftArm(pose);
        var kin = new PoseKinematics(pose);
        RightOnGrip(kin, placement);
        pose.Set(HumanBone.RightFingers, 0f, 0f, -78f);
        return pose;
    }

    /// <summary>The left wrist pose that grips the gun's left-hand grip.</summary>
    public static Vec3 LeftWrist(GunBlueprint gun, GunPlacement placement) => placement.Transform(gun.LeftHandlePosition);

    /// <summary>The left hand's rotation on the gun's left-hand grip.</summary>
    public static Quat LeftWristRotation(GunBlueprint gun, GunPlacement placement) => placement.Rotation * gun.LeftHandleRotation;

    /// <summary>
    /// The left wrist pose that puts a clip held in the left hand at <paramref name="clipPosition"/> with
    /// <paramref name="clipRotation"/> (character space).
    /// </summary>
    public static (Vec3 Wrist, Quat Rotation) LeftWristForClip(Vec3 clipPosition, Quat clipRotation)
    {
        var hold = KMath.Euler(SoldierBuilder.LeftHoldAngles);
        var hand = clipRotation * Quat.Inverse(hold);
        return (clipPosition - Vec3.Transform(SoldierBuilder.LeftHoldPosition, hand), hand);
    }

    /// <summary>Where the right wrist must be, and how turned, for the grip to sit at <paramref name="placement"/>.</summary>
    public static (Vec3 Wrist, Quat Rotation) RightWristFor(GunPlacement placement)
    {
        var hold = KMath.Euler(SoldierBuilder.RightHoldAngles);
        var hand = placement.Rotation * Quat.Inverse(hold);
        return (placement.Position - Vec3.Transform(SoldierBuilder.RightHoldPosition, hand), hand);
    }

    private static void RightOnGrip(PoseKinematics kin, GunPlacement placement)
    {
        var (wrist, rotation) = RightWristFor(placement);
        kin.SolveArm(false, wrist, RightElbow, rotation);
    }
}
