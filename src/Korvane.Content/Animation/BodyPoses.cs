using Korvane.Content.Characters;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>
/// Whole-body key poses that clips start from: standing and crouching at rest (with a breathing phase), and the
/// helper that plants both feet on the ground.
/// </summary>
public static class BodyPoses
{
    /// <summary>How far the hips sit below standing height when crouched.</summary>
    public const float CrouchDrop = 0.4f;

    /// <summary>Standing at ease; <paramref name="breath"/> from 0 (exhaled) to 1 (inhaled).</summary>
    public static KeyPose Stand(float breath = 0f, float armOut = 9f)
    {
        var pose = new KeyPose();
        pose.MoveHips(0.008f * breath, -0.012f - 0.004f * breath, 0f);
        pose.Set(HumanBone.Hips, 1f, 2f, 1.5f);
        pose.Set(HumanBone.Spine, 0f, -1f, -1f);
        pose.Set(HumanBone.Chest, -1.2f * breath, -1f, -0.5f);
        pose.Set(HumanBone.UpperChest, -0.8f * breath, 0f, 0f);
        pose.Set(HumanBone.Neck, 1f, 0f, 0f);
        pose.Set(HumanBone.Head, 0.5f + 1.2f * breath, 0f, -1f);
        pose.Set(HumanBone.LeftShoulder, 0f, 0f, -1.5f * breath);
        pose.Set(HumanBone.RightShoulder, 0f, 0f, 1.5f * breath);
        pose.Set(HumanBone.LeftUpperArm, -3f, 6f, -armOut);
        pose.Set(HumanBone.RightUpperArm, -2f, -6f, armOut);
        pose.Set(HumanBone.LeftLowerArm, -14f, 0f, 0f);
        pose.Set(HumanBone.RightLowerArm, -12f, 0f, 0f);
        pose.Set(HumanBone.LeftHand, -6f, 0f, 3f);
        pose.Set(HumanBone.RightHand, -6f, 0f, -3f);
        pose.Set(HumanBone.LeftFingers, 0f, 0f, 28f);
        pose.Set(HumanBone.RightFingers, 0f, 0f, -28f);
        Plant(pose, new Vec3(-0.12f, 0f, 0.05f), 4f, new Vec3(0.12f, 0f, -0.04f), -6f);
        return pose;
    }

    /// <summary>Crouched at rest, left foot forward; <paramref name="breath"/> from 0 to 1.</summary>
    public static KeyPose Crouch(float breath = 0f)
    {
        var pose = new KeyPose();
        pose.MoveHips(0f, -CrouchDrop - 0.005f * breath, -0.02f);
        pose.Set(HumanBone.Hips, 22f, 8f, 0f);
        pose.Set(HumanBone.Spine, 6f, -3f, 0f);
        pose.Set(HumanBone.Chest, 5f - 1.5f * breath, -3f, 0f);
        pose.Set(HumanBone.UpperChest, 2f - breath, -2f, 0f);
        pose.Set(HumanBone.Neck, -12f, 0f, 0f);
        pose.Set(HumanBone.Head, -14f + breath, 0f, 0f);
        pose.Set(HumanBone.LeftUpperArm, -28f, 8f, -10f);
        pose.Set(HumanBone.RightUpperArm, -22f, -8f, 12f);
        pose.Set(HumanBone.LeftLowerArm, -40f, 0f, 0f);
        pose.Set(HumanBone.RightLowerArm, -35f, 0f, 0f);
        pose.Set(HumanBone.LeftHand, -10f, 0f, 0f);
        pose.Set(HumanBone.RightHand, -10f, 0f, 0f);
        pose.Set(HumanBone.LeftFingers, 0f, 0f, 35f);
        pose.Set(HumanBone.RightFingers, 0f, 0f, -35f);
        Plant(pose, new Vec3(-0.14f, 0f, 0.2f), 10f, new Vec3(0.15f, 0f, -0.2f), -2f, rightHeelUp: 28f);
        return pose;
    }

    /// <summary>
    /// Solves both legs so the soles stand flat at the given ground points (x, z; y is the ground height) turned by the
    /// given yaws, knees forward; a heel-up angle rolls that foot onto its ball.
    /// </summary>
    public static void Plant(KeyPose pose, Vec3 leftGround, float leftYaw, Vec3 rightGround, float rightYaw,
        float leftHeelUp = 0f, float rightHeelUp = 0f)
    {
        var kin = new PoseKinematics(pose);
        PlantFoot(kin, true, leftGround, leftYaw, leftHeelUp);
        PlantFoot(kin, false, rightGround, rightYaw, rightHeelUp);
    }

    /// <summary>Solves one leg onto a ground point (see <see cref="Plant"/>).</summary>
    public static void PlantFoot(PoseKinematics kin, bool left, Vec3 ground, float yaw, float heelUp = 0f, float lift = 0f)
    {
        var footRotation = KMath.Euler(heelUp, yaw, 0f);
        Vec3 ankle;
        if (heelUp > 0f)
        {
            const float ball = 0.13f;
            var yawRotation = KMath.Euler(0f, yaw, 0f);
            var ballPoint = ground + Vec3.Transform(new Vec3(0f, 0f, ball), yawRotation);
            ankle = ballPoint + Vec3.Transform(new Vec3(0f, SoldierSkeleton.AnkleHeight, -ball), footRotation);
        }
        else ankle = ground + new Vec3(0f, SoldierSkeleton.AnkleHeight, 0f);

        ankle.Y += lift;
        var knee = Vec3.Transform(Vec3.Normalize(new Vec3(left ? -0.15f : 0.15f, 0f, 1f)), KMath.Euler(0f, yaw, 0f));
        kin.SolveLeg(left, ankle, knee, footRotation);
        kin.Pose[left ? HumanBone.LeftToes : HumanBone.RightToes] = KMath.Euler(-heelUp, 0f, 0f);
        kin.Refresh();
    }
}
