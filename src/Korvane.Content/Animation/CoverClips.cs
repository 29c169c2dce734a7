using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>
/// The cover set: back to the wall crouched and standing, looking to either side (idle), the side switch, the edge
/// peek stepping out round the wall's end and the up peek rising over its top (both turned to aim), entering and
/// leaving. The slide along the wall is the soldier's strafe cycle (see <see cref="SlideClip"/>). Every cover clip
/// keeps the hips in the pose: the cover system places the body on the wall itself.
/// </summary>
public static class CoverClips
{
    /// <summary>How far an edge peek steps out past the wall's end.</summary>
    public const float EdgePeekStep = 0.45f;

    /// <summary>How far the hips turn towards the wall's end in an edge peek, degrees.</summary>
    public const float EdgePeekTurn = 115f;

    /// <summary>How far the hips turn round to face over the wall in an up peek, degrees.</summary>
    public const float UpPeekTurn = 155f;

    /// <summary>The clip names, by side ("Right"/"Left") where there is one.</summary>
    public static string Name(string what, bool crouched, float side) =>
        $"Cover {(crouched ? "Crouch" : "Stand")} {what}{(side > 0f ? " Right" : side < 0f ? " Left" : "")}";

    /// <summary>The strafe cycle that slides along the wall towards <paramref name="side"/>.</summary>
    public static AnimationClip SlideClip(SoldierClips clips, bool crouched, float side) =>
        clips.Gaits[SoldierClips.GaitName(crouched ? SoldierGaits.CrouchWalk : SoldierGaits.Walk, false, side > 0f ? 90f : -90f)];

    /// <summary>The slide's pace along the wall in metres per second (what the cover system moves the body at).</summary>
    public static float SlideSpeed(bool crouched) => (crouched ? SoldierGaits.CrouchWalk : SoldierGaits.Walk).SpeedTowards(90f);

    /// <summary>Back to the wall, looking towards <paramref name="side"/>; a slow breathing loop.</summary>
    public static AnimationClip Idle(bool crouched, float side) =>
        ClipBaker.BakeNormalized(Name("Idle", crouched, side), crouched ? 2.8f : 3.2f, loop: true, new[]
        {
            (0f, Back(crouched, side, 0f)), (0.5f, Back(crouched, side, 1f)), (1f, Back(crouched, side, 0f)),
        });

    /// <summary>From a stance into the cover pose.</summary>
    public static AnimationClip Enter(bool crouched) =>
        ClipBaker.BakeNormalized(Name("Enter", crouched, 0f), 0.45f, loop: false, new[]
        {
            (0f, crouched ? BodyPoses.Crouch() : BodyPoses.Stand()), (0.6f, Back(crouched, 1f, 0.6f, settle: 1.6f)), (1f, Back(crouched, 1f, 0f)),
        });

    /// <summary>From the cover pose back to a stance.</summary>
    public static AnimationClip Leave(bool crouched) =>
        ClipBaker.BakeNormalized(Name("Leave", crouched, 0f), 0.35f, loop: false, new[]
        {
            (0f, Back(crouched, 1f, 0f)), (1f, crouched ? BodyPoses.Crouch() : BodyPoses.Stand()),
        });

    /// <summary>The turn of the head and shoulders from <paramref name="fromSide"/> to the other side, with a small dip.</summary>
    public static AnimationClip SwitchSide(bool crouched, float fromSide) =>
        ClipBaker.BakeNormalized(Name("Switch Side From", crouched, fromSide), 0.5f, loop: false, new[]
        {
            (0f, Back(crouched, fromSide, 0f)), (0.5f, Back(crouched, 0f, 0.5f, dip: 0.05f)), (1f, Back(crouched, -fromSide, 0f)),
        });

    /// <summary>Stepped out past the wall's end on <paramref name="side"/>, turned to aim round it (the weapon layers hold the gun).</summary>
    public static AnimationClip EdgePeek(bool crouched, float side) =>
        ClipBaker.BakeNormalized(Name("Edge Peek", crouched, side), 1.6f, loop: true, new[]
        {
            (0f, EdgePeekPose(crouched, side, 0f)), (0.5f, EdgePeekPose(crouched, side, 1f)), (1f, EdgePeekPose(crouched, side, 0f)),
        });

    /// <summary>Risen over the top, turned round towards <paramref name="side"/> to aim over the wall.</summary>
    public static AnimationClip UpPeek(float side) =>
        ClipBaker.BakeNormalized($"Cover Up Peek{(side > 0f ? " Right" : " Left")}", 1.6f, loop: true, new[]
        {
            (0f, UpPeekPose(side, 0f)), (0.5f, UpPeekPose(side, 1f)), (1f, UpPeekPose(side, 0f)),
        });

    // Back flat against the wall: shoulders back, the head turned to the side (none for side 0), hands in.
    private static KeyPose Back(bool crouched, float side, float breath, float settle = 1f, float dip = 0f)
    {
        var pose = crouched ? BodyPoses.Crouch(breath) : BodyPoses.Stand(breath);
        float s = MathF.Sign(side);
        if (crouched)
        {
            pose.Set(HumanBone.Spine, -2f, 0f, 0f);
            pose.Set(HumanBone.Chest, -4f - 1.5f * breath, 6f * s, 0f);
            pose.Set(HumanBone.UpperChest, -3f, 6f * s, 0f);
        }
        else
        {
            pose.Set(HumanBone.Chest, -3f - 1.2f * breath, 5f * s, 0f);
            pose.Set(HumanBone.UpperChest, -2f, 5f * s, 0f);
        }

        pose.Set(HumanBone.Neck, crouched ? -6f : 2f, 22f * s * settle, 0f);
        pose.Set(HumanBone.Head, crouched ? -6f : 1f, 30f * s * settle, -4f * s);
        pose.MoveHips(0f, -dip, -0.03f);
        return pose;
    }

    private static KeyPose EdgePeekPose(bool crouched, float side, float breath)
    {
        float s = MathF.Sign(side);
        var pose = crouched ? BodyPoses.Crouch(breath) : BodyPoses.Stand(breath);
        pose.Set(HumanBone.Neck, 0f, 0f, 0f);
        pose.Set(HumanBone.Head, 0f, 0f, 0f);
        Turn(pose, EdgePeekTurn * s, new Vec3(EdgePeekStep * s, 0f, 0.05f), crouched);
        return pose;
    }

    private static KeyPose UpPeekPose(float side, float breath)
    {
        float s = MathF.Sign(side);
        var pose = BodyPoses.Stand(breath);
        pose.Set(HumanBone.Neck, 0f, 0f, 0f);
        pose.Set(HumanBone.Head, 0f, 0f, 0f);
        pose.MoveHips(0f, -0.04f, 0f); // knees soft behind the wall
        Turn(pose, UpPeekTurn * s, new Vec3(0.1f * s, 0f, 0f), crouched: false);
        return pose;
    }

    // Turns the whole body about the hips by a yaw and moves it by a step, feet planted again where the turned
    // stance puts them.
    private static void Turn(KeyPose pose, float yaw, Vec3 step, bool crouched)
    {
        var turn = KMath.Euler(0f, yaw, 0f);
        pose[HumanBone.Hips] = turn * pose[HumanBone.Hips];
        pose.MoveHips(step.X, 0f, step.Z);
        var hipsFlat = new Vec3(pose.HipsOffset.X, 0f, pose.HipsOffset.Z);
        Vec3 Foot(Vec3 local) => hipsFlat + Vec3.Transform(local, turn);
        if (crouched)
            BodyPoses.Plant(pose, Foot(new Vec3(-0.14f, 0f, 0.2f)), 10f + yaw, Foot(new Vec3(0.15f, 0f, -0.2f)), -2f + yaw, rightHeelUp: 28f);
        else
            BodyPoses.Plant(pose, Foot(new Vec3(-0.13f, 0f, 0.06f)), 6f + yaw, Foot(new Vec3(0.13f, 0f, -0.05f)), -8f + yaw);
    }
}
