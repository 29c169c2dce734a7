using Korvane.Platform.Animation;
using Korvane.Player;

namespace Korvane.Content.Animation;

/// <summary>
/// The jump set: take-offs, the airborne poses, and the landings. The body's flight comes from physics, so these
/// clips keep the hips in the pose; only the roll travels.
/// </summary>
public static class JumpClips
{
    /// <summary>
    /// Bakes every clip of the jump set, keyed by its state name. The rise is timed to the flight of the player's
    /// jumps (about 0.3 s from the push to the top): the top pose plays at the top, not on the way down.
    /// </summary>
    public static Dictionary<string, AnimationClip> Build()
    {
        var clips = new Dictionary<string, AnimationClip>
        {
            [PlayerAnimStates.IdleJumpStart] = Clip(PlayerAnimStates.IdleJumpStart, 0.38f, false,
                (0f, BodyPoses.Stand()), (0.55f, Gather()), (1f, Extend())),
            [PlayerAnimStates.RunJumpStart] = Clip(PlayerAnimStates.RunJumpStart, 0.24f, false,
                (0f, RunPush(0f)), (1f, RunPush(1f))),
            [PlayerAnimStates.IdleToRise] = Clip(PlayerAnimStates.IdleToRise, 0.12f, false, (0f, Extend()), (1f, Rise())),
            [PlayerAnimStates.RiseToTop] = Clip(PlayerAnimStates.RiseToTop, 0.16f, false, (0f, Rise()), (1f, Top(0f))),
            [PlayerAnimStates.TopPose] = Clip(PlayerAnimStates.TopPose, 0.6f, true, (0f, Top(0f)), (0.5f, Top(1f)), (1f, Top(0f))),
            [PlayerAnimStates.TopToFall] = Clip(PlayerAnimStates.TopToFall, 0.25f, false, (0f, Top(0f)), (1f, Fall(0f))),
            [PlayerAnimStates.Fall] = Clip(PlayerAnimStates.Fall, 0.7f, true, (0f, Fall(0f)), (0.5f, Fall(1f)), (1f, Fall(0f))),
            [PlayerAnimStates.FootOnGround] = Clip(PlayerAnimStates.FootOnGround, 0.22f, false, (0f, Fall(0f)), (0.4f, Impact(1f)), (1f, Impact(0.8f))),
            [PlayerAnimStates.ToIdle] = Clip(PlayerAnimStates.ToIdle, 0.4f, false, (0f, Impact(0.8f)), (1f, BodyPoses.Stand())),
            [PlayerAnimStates.HandOnGround] = Clip(PlayerAnimStates.HandOnGround, 0.3f, false, (0f, Fall(0f)), (0.5f, HandDown(1.1f)), (1f, HandDown(1f))),
            [PlayerAnimStates.HandOnGroundWait] = Clip(PlayerAnimStates.HandOnGroundWait, 0.4f, false, (0f, HandDown(1f)), (1f, HandDown(0.95f))),
            [PlayerAnimStates.HandOnGroundToIdle] = Clip(PlayerAnimStates.HandOnGroundToIdle, 0.65f, false,
                (0f, HandDown(0.95f)), (0.45f, Impact(0.9f)), (1f, BodyPoses.Stand())),
        };
        clips[PlayerAnimStates.Roll] = RollClip();
        clips[PlayerAnimStates.ToRun] = ToRunClip();
        return clips;
    }

    private static AnimationClip Clip(string name, float length, bool loop, params (float, KeyPose)[] keys) =>
        ClipBaker.BakeNormalized(name, length, loop, keys);

    // Knees bent, arms swung back: loading the jump.
    private static KeyPose Gather()
    {
        var p = BodyPoses.Stand(0.5f, 14f);
        p.MoveHips(0f, -0.2f, -0.03f);
        p.Set(HumanBone.Hips, 18f);
        p.Set(HumanBone.Spine, 10f).Set(HumanBone.Chest, 8f).Set(HumanBone.Neck, -14f).Set(HumanBone.Head, -12f);
        p.Set(HumanBone.LeftUpperArm, 35f, 0f, -12f).Set(HumanBone.RightUpperArm, 35f, 0f, 12f);
        p.Set(HumanBone.LeftLowerArm, -20f).Set(HumanBone.RightLowerArm, -20f);
        BodyPoses.Plant(p, new Vec3(-0.12f, 0f, 0.04f), 4f, new Vec3(0.12f, 0f, -0.02f), -4f);
        return p;
    }

    // Pushing off: legs straight, on the toes, arms driving up.
    private static KeyPose Extend()
    {
        var p = BodyPoses.Stand(0.5f);
        p.MoveHips(0f, 0.04f, 0.02f);
        p.Set(HumanBone.Hips, -2f).Set(HumanBone.Spine, -3f).Set(HumanBone.Head, 4f);
        p.Set(HumanBone.LeftUpperArm, -70f, 0f, -14f).Set(HumanBone.RightUpperArm, -70f, 0f, 14f);
        p.Set(HumanBone.LeftLowerArm, -25f).Set(HumanBone.RightLowerArm, -25f);
        BodyPoses.Plant(p, new Vec3(-0.12f, 0f, 0.02f), 4f, new Vec3(0.12f, 0f, 0f), -4f, 30f, 30f);
        return p;
    }

    // A running take-off: the right leg pushes, the left knee drives up, arms opposed.
    private static KeyPose RunPush(float t)
    {
        var p = new KeyPose();
        p.MoveHips(0f, -0.04f + 0.06f * t, 0f);
        p.Set(HumanBone.Hips, 8f).Set(HumanBone.Spine, 4f).Set(HumanBone.Chest, 3f).Set(HumanBone.Head, -8f);
        p.Set(HumanBone.LeftUpperLeg, -30f - 40f * t, 0f, -3f).Set(HumanBone.LeftLowerLeg, 80f - 10f * t);
        p.Set(HumanBone.RightUpperLeg, 10f + 15f * t, 0f, 3f).Set(HumanBone.RightLowerLeg, 30f - 20f * t);
        p.Set(HumanBone.RightFoot, 10f + 25f * t).Set(HumanBone.LeftFoot, 15f);
        p.Set(HumanBone.LeftUpperArm, 30f, 0f, -10f).Set(HumanBone.RightUpperArm, -55f - 20f * t, 0f, 10f);
        p.Set(HumanBone.LeftLowerArm, -80f).Set(HumanBone.RightLowerArm, -85f);
        Fists(p);
        return p;
    }

    // Leaving the ground: knees start to come up.
    private static KeyPose Rise()
    {
        var p = new KeyPose();
        p.MoveHips(0f, 0.02f, 0f);
        p.Set(HumanBone.Hips, 4f).Set(HumanBone.Spine, 2f).Set(HumanBone.Head, -4f);
        p.SetPair(HumanBone.LeftUpperLeg, -30f, 0f, 4f);
        p.Set(HumanBone.LeftLowerLeg, 50f).Set(HumanBone.RightLowerLeg, 45f);
        p.Set(HumanBone.LeftFoot, 25f).Set(HumanBone.RightFoot, 25f);
        p.SetPair(HumanBone.LeftUpperArm, -60f, 0f, 25f);
        p.Set(HumanBone.LeftLowerArm, -35f).Set(HumanBone.RightLowerArm, -35f);
        Fists(p);
        return p;
    }

    // The top: knees tucked, arms out for balance; s breathes the pose a little.
    private static KeyPose Top(float s)
    {
        var p = new KeyPose();
        p.MoveHips(0f, 0.02f, 0f);
        p.Set(HumanBone.Hips, 6f + 2f * s).Set(HumanBone.Spine, 4f).Set(HumanBone.Chest, 2f).Set(HumanBone.Head, -8f);
        p.Set(HumanBone.LeftUpperLeg, -55f - 4f * s, 0f, -5f).Set(HumanBone.RightUpperLeg, -40f + 3f * s, 0f, 5f);
        p.Set(HumanBone.LeftLowerLeg, 85f).Set(HumanBone.RightLowerLeg, 70f + 4f * s);
        p.Set(HumanBone.LeftFoot, 20f).Set(HumanBone.RightFoot, 20f);
        p.SetPair(HumanBone.LeftUpperArm, -35f - 5f * s, 0f, 40f);
        p.Set(HumanBone.LeftLowerArm, -40f).Set(HumanBone.RightLowerArm, -40f);
        Fists(p);
        return p;
    }

    // Falling: legs reaching down for the ground, arms up and out.
    private static KeyPose Fall(float s)
    {
        var p = new KeyPose();
        p.Set(HumanBone.Hips, 4f).Set(HumanBone.Spine, 2f).Set(HumanBone.Chest, -2f * s).Set(HumanBone.Head, -10f);
        p.Set(HumanBone.LeftUpperLeg, -22f - 4f * s, 0f, -6f).Set(HumanBone.RightUpperLeg, -12f + 4f * s, 0f, 6f);
        p.Set(HumanBone.LeftLowerLeg, 38f + 5f * s).Set(HumanBone.RightLowerLeg, 30f - 4f * s);
        p.Set(HumanBone.LeftFoot, 10f).Set(HumanBone.RightFoot, 12f);
        p.Set(HumanBone.LeftUpperArm, -40f - 8f * s, 0f, -50f).Set(HumanBone.RightUpperArm, -45f + 8f * s, 0f, 52f);
        p.Set(HumanBone.LeftLowerArm, -30f).Set(HumanBone.RightLowerArm, -30f);
        p.Set(HumanBone.LeftFingers, 0f, 0f, 10f).Set(HumanBone.RightFingers, 0f, 0f, -10f);
        return p;
    }

    // Absorbing a landing: depth 1 is the deepest point.
    private static KeyPose Impact(float depth)
    {
        var p = BodyPoses.Stand(0.5f, 16f);
        p.MoveHips(0f, -0.26f * depth, -0.02f * depth);
        p.Set(HumanBone.Hips, 22f * depth);
        p.Set(HumanBone.Spine, 8f * depth).Set(HumanBone.Chest, 6f * depth);
        p.Set(HumanBone.Neck, -16f * depth).Set(HumanBone.Head, -14f * depth);
        p.Set(HumanBone.LeftUpperArm, -30f * depth, 0f, -16f - 10f * depth).Set(HumanBone.RightUpperArm, -30f * depth, 0f, 16f + 10f * depth);
        p.Set(HumanBone.LeftLowerArm, -30f).Set(HumanBone.RightLowerArm, -30f);
        BodyPoses.Plant(p, new Vec3(-0.14f, 0f, 0.06f), 6f, new Vec3(0.14f, 0f, -0.04f), -6f);
        return p;
    }

    // A hard landing: deep squat, right hand down on the ground ahead.
    private static KeyPose HandDown(float depth)
    {
        var p = BodyPoses.Stand(0.5f, 16f);
        p.MoveHips(0f, -0.44f * depth, -0.05f);
        p.Set(HumanBone.Hips, 26f * depth);
        p.Set(HumanBone.Spine, 12f * depth).Set(HumanBone.Chest, 10f * depth);
        p.Set(HumanBone.Neck, -22f * depth).Set(HumanBone.Head, -20f * depth);
        p.Set(HumanBone.LeftUpperArm, -35f, 0f, -30f).Set(HumanBone.LeftLowerArm, -40f);
        BodyPoses.Plant(p, new Vec3(-0.17f, 0f, 0.1f), 12f, new Vec3(0.16f, 0f, -0.12f), -8f, rightHeelUp: 25f);
        var kin = new PoseKinematics(p);
        var hand = new Vec3(0.16f, 0.08f, 0.42f);
        kin.SolveArm(false, hand, new Vec3(1f, 0.2f, -0.5f), Platform.LinearMath.KMath.Euler(-10f, 0f, 10f));
        p.Set(HumanBone.RightFingers, 0f, 0f, -5f);
        return p;
    }

    /// <summary>Speed (m/s) at which a landing into the run carries on: the run's own.</summary>
    public const float ToRunSpeed = 4f;

    // Out of a landing straight into the run: it travels at running speed so the stride is not broken.
    private static AnimationClip ToRunClip()
    {
        const float length = 0.22f;
        var from = Impact(0.6f);
        var to = RunPush(0f);
        to.HipsOffset += new Vec3(0f, 0f, ToRunSpeed * length);
        return ClipBaker.Bake(PlayerAnimStates.ToRun, length, loop: false, new List<(float, KeyPose)> { (0f, from), (length, to) },
            RootMotionMode.Travel, ClipInterpolation.Linear);
    }

    // A forward shoulder roll out of a fast, hard landing: tuck, turn over, come up running.
    private static AnimationClip RollClip()
    {
        const float length = 0.8f, distance = 1.6f;
        var keys = new List<(float, KeyPose)>();
        for (int k = 0; k <= 16; k++)
        {
            float t = k / 16f;
            var p = Tuck();
            float over = 360f * Ease(Math.Clamp((t - 0.1f) / 0.75f, 0f, 1f));
            // The hips drop to a third of a metre off the ground while the body turns over, then come back up.
            float u = Math.Clamp((t - 0.1f) / 0.75f, 0f, 1f);
            p.HipsOffset = new Vec3(0f, -0.35f - 0.33f * MathF.Sin(MathF.PI * u), distance * t);
            p[HumanBone.Hips] = Platform.LinearMath.KMath.Euler(over + 30f * MathF.Sin(MathF.PI * t), 0f, 12f * MathF.Sin(MathF.PI * t));
            keys.Add((t * length, p));
        }

        return ClipBaker.Bake(PlayerAnimStates.Roll, length, loop: false, keys, RootMotionMode.Travel, ClipInterpolation.Linear);
    }

    private static KeyPose Tuck()
    {
        var p = new KeyPose();
        p.Set(HumanBone.Spine, 20f).Set(HumanBone.Chest, 20f).Set(HumanBone.UpperChest, 10f).Set(HumanBone.Neck, 20f).Set(HumanBone.Head, 15f);
        p.SetPair(HumanBone.LeftUpperLeg, -110f, 0f, 8f);
        p.Set(HumanBone.LeftLowerLeg, 130f).Set(HumanBone.RightLowerLeg, 125f);
        p.Set(HumanBone.LeftFoot, 20f).Set(HumanBone.RightFoot, 20f);
        p.SetPair(HumanBone.LeftUpperArm, -60f, 0f, 20f);
        p.Set(HumanBone.LeftLowerArm, -100f).Set(HumanBone.RightLowerArm, -100f);
        Fists(p);
        return p;
    }

    private static void Fists(KeyPose p)
    {
        p.Set(HumanBone.LeftFingers, 0f, 0f, 70f).Set(HumanBone.RightFingers, 0f, 0f, -70f);
    }

    private static float Ease(float u) => u * u * (3f - 2f * u);
}
