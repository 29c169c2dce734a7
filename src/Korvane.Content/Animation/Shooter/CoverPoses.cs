using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation.Shooter;

/// <summary>
/// Key poses of a soldier in cover. He sits with his back to the wall (his root faces away from it), so a peek turns
/// the hips round toward the wall and the enemy beyond it; the weapon layer then raises the gun.
/// </summary>
public static class CoverPoses
{
    /// <summary>Risen over the top of low cover, body turned to the wall; <paramref name="breath"/> 0 to 1.</summary>
    public static KeyPose PeekOver(float breath)
    {
        var pose = BodyPoses.Stand(breath);
        pose.MoveHips(0f, -0.08f, 0f);
        pose.Set(HumanBone.Hips, 4f, 180f, 0f);
        pose.Set(HumanBone.Spine, 6f, 0f, 0f);
        // Feet planted turned round with the hips (ground points in the root's axes), knees a little bent.
        BodyPoses.Plant(pose, new Vec3(0.14f, 0f, -0.06f), 184f, new Vec3(-0.14f, 0f, 0.08f), 174f);
        return pose;
    }

    /// <summary>
    /// Crouched and leaning out round an edge, body turned to the wall; <paramref name="left"/> leans to the
    /// soldier's left (as he sits with his back to the wall).
    /// </summary>
    public static KeyPose PeekRound(bool left, float breath)
    {
        float side = left ? -1f : 1f;
        var pose = BodyPoses.Crouch(breath);
        pose.MoveHips(0.28f * side, 0.05f, 0f);
        pose.Set(HumanBone.Hips, 18f, 180f - 35f * side, -8f * side);
        pose.Set(HumanBone.Spine, 4f, 0f, 10f * side);
        pose.Set(HumanBone.Chest, 2f, 0f, 8f * side);
        BodyPoses.Plant(pose, new Vec3(0.1f + 0.18f * side, 0f, -0.15f), 180f - 30f * side,
            new Vec3(-0.12f + 0.2f * side, 0f, 0.2f), 180f - 40f * side, rightHeelUp: 20f);
        return pose;
    }

    /// <summary>One shuffle of the feet on the spot, turning toward <paramref name="direction"/> (−1 left, 1 right).</summary>
    public static IReadOnlyList<(float At, KeyPose Pose)> StepOnTheSpot(float direction)
    {
        var rest = BodyPoses.Stand();
        var leftUp = BodyPoses.Stand();
        BodyPoses.Plant(leftUp, new Vec3(-0.12f, 0f, 0.05f), 4f + 25f * direction, new Vec3(0.12f, 0f, -0.04f), -6f);
        var kin = new PoseKinematics(leftUp);
        BodyPoses.PlantFoot(kin, true, new Vec3(-0.14f, 0f, 0.06f), 4f + 25f * direction, lift: 0.08f);
        var rightUp = BodyPoses.Stand();
        var kin2 = new PoseKinematics(rightUp);
        BodyPoses.PlantFoot(kin2, false, new Vec3(0.14f, 0f, -0.03f), -6f + 25f * direction, lift: 0.08f);
        return new[] { (0f, rest), (0.25f, leftUp), (0.5f, rest), (0.75f, rightUp), (1f, rest) };
    }
}
