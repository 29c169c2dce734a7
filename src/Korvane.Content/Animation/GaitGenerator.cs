using Korvane.Content.Characters;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>
/// Makes looping gait cycles from a <see cref="GaitProfile"/>: each foot follows a path of plant, roll and swing in
/// the character's space (planted feet travel back exactly at root speed), the legs are solved onto those paths,
/// and the hips, spine, head and arms move with bounce, sway, counter-rotation, lean and swing. Directional cycles
/// turn the legs part way towards the direction and the torso back to face forward, so side steps do not cross
/// the feet.
/// </summary>
public static class GaitGenerator
{
    /// <summary>Keys per cycle; the clips interpolate linearly between them.</summary>
    public const int KeysPerCycle = 32;

    private const float HeelBack = 0.055f, BallForward = 0.13f;

    /// <summary>The cycle of <paramref name="gait"/> moving towards <paramref name="directionDegrees"/> (0 forward, 90 right).</summary>
    public static AnimationClip Cycle(GaitProfile gait, float directionDegrees, string name)
    {
        float speed = gait.SpeedTowards(directionDegrees);
        float period = gait.CycleTime;
        var keys = new List<(float, KeyPose)>(KeysPerCycle + 1);
        for (int k = 0; k <= KeysPerCycle; k++)
        {
            float p = (float)k / KeysPerCycle;
            keys.Add((p * period, PoseAt(gait, directionDegrees, speed, p)));
        }

        return ClipBaker.Bake(name, period, loop: true, keys, RootMotionMode.Travel,
            ClipInterpolation.Linear);
    }

    /// <summary>The pose of the cycle at phase <paramref name="p"/> (0 to 1; the right heel strikes at 0).</summary>
    public static KeyPose PoseAt(GaitProfile gait, float directionDegrees, float speed, float p)
    {
        float theta = KMath.DeltaAngle(0f, directionDegrees);
        bool backwards = MathF.Abs(theta) > 100f;
        float legYaw = 0.55f * (backwards ? theta - 180f * MathF.Sign(theta) : theta);
        var dir = new Vec3(MathF.Sin(Rad(theta)), 0f, MathF.Cos(Rad(theta)));
        float relative = theta - legYaw;
        float period = gait.CycleTime;
        float sweep = speed * gait.StanceFraction * period;
        float armScale = gait.Armed ? 0.35f : 1f;
        float c = MathF.Cos(MathF.Tau * p), s = MathF.Sin(MathF.Tau * p);
        float step = p * 2f % 1f;

        var pose = new KeyPose();
        // Hips: travel, bounce, pelvis turn and drop, lean.
        float bob = -gait.Bob * MathF.Cos(MathF.Tau * (step - gait.LowestAt));
        // The legs are solved with the hips over the root; the travel is added to the hips' key afterwards, and the
        // clip hands it to the character as root motion.
        pose.HipsOffset = new Vec3(0f, -gait.HipsDrop + bob, 0f);
        float hipsPitch = gait.Lean * 0.35f + (gait.Crouched ? 14f : 0f);
        pose.Set(HumanBone.Hips, hipsPitch, legYaw - gait.HipYaw * c, gait.HipRoll * s);

        // Spine chain: the rest of the lean, counter-rotation to face forward, a little settle on each step.
        float chestYaw = gait.ChestCounterYaw * (gait.Armed ? 0.4f : 1f) * c;
        float torsoLean = gait.Lean * 0.65f + (gait.Crouched ? 8f : 0f);
        float settle = 1.5f * MathF.Cos(MathF.Tau * (step - gait.LowestAt));
        pose.Set(HumanBone.Spine, torsoLean * 0.35f - hipsPitch * 0.3f, -legYaw * 0.4f + gait.HipYaw * 0.5f * c, -gait.HipRoll * 0.6f * s);
        pose.Set(HumanBone.Chest, torsoLean * 0.35f + settle * 0.5f, -legYaw * 0.35f + chestYaw * 0.5f, -gait.HipRoll * 0.3f * s);
        pose.Set(HumanBone.UpperChest, torsoLean * 0.3f - settle * 0.3f, -legYaw * 0.25f + chestYaw * 0.5f, 0f);
        // The head keeps the eyes level and looking ahead.
        float totalLean = hipsPitch * 0.7f + torsoLean;
        pose.Set(HumanBone.Neck, -totalLean * 0.35f, -chestYaw * 0.4f, 0f);
        pose.Set(HumanBone.Head, -totalLean * 0.45f - settle * 0.3f, -chestYaw * 0.5f, gait.HipRoll * 0.3f * s);

        // Arms: opposite to the legs (the left arm leads while the right foot is forward).
        float swing = gait.ArmSwing * armScale;
        float leftForward = c, rightForward = -c;
        pose.Set(HumanBone.LeftShoulder, 0f, 0f, 0f);
        pose.Set(HumanBone.RightShoulder, 0f, 0f, 0f);
        pose.Set(HumanBone.LeftUpperArm, -swing * leftForward + gait.Lean * 0.3f, 0f, -8f);
        pose.Set(HumanBone.RightUpperArm, -swing * rightForward + gait.Lean * 0.3f, 0f, 8f);
        pose.Set(HumanBone.LeftLowerArm, -(gait.ElbowBend + gait.ElbowSwing * MathF.Max(0f, leftForward)), 0f, 0f);
        pose.Set(HumanBone.RightLowerArm, -(gait.ElbowBend + gait.ElbowSwing * MathF.Max(0f, rightForward)), 0f, 0f);
        pose.Set(HumanBone.LeftHand, -4f, 0f, 4f);
        pose.Set(HumanBone.RightHand, -4f, 0f, -4f);
        pose.Set(HumanBone.LeftFingers, 0f, 0f, gait.ElbowBend > 40f ? 60f : 25f);
        pose.Set(HumanBone.RightFingers, 0f, 0f, gait.ElbowBend > 40f ? -60f : -25f);

        // Legs onto their foot paths.
        var kin = new PoseKinematics(pose);
        var legForward = new Vec3(MathF.Sin(Rad(legYaw)), 0f, MathF.Cos(Rad(legYaw)));
        var legRight = new Vec3(legForward.Z, 0f, -legForward.X);
        float spread = gait.FootSpread + 0.05f * MathF.Abs(MathF.Sin(Rad(relative)));
        bool rollFeet = Vec3.Dot(dir, legForward) > 0.3f;
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            float contact = left ? 0.5f : 0f;
            float q = KMath.Repeat(p - contact, 1f);
            var baseXZ = legRight * (left ? -spread : spread) + legForward * gait.StanceCentre;
            FootAt(gait, q, speed, sweep, baseXZ, dir, legYaw, legRight * (left ? -1f : 1f), rollFeet,
                out var ankle, out float footPitch, out float toePitch);
            var footRotation = KMath.Euler(footPitch, legYaw, 0f);
            // Knees point where the legs face, a little outwards.
            var knee = Vec3.Normalize(legForward + legRight * (left ? -0.12f : 0.12f));
            kin.SolveLeg(left, ankle, knee, footRotation);
            pose.Set(left ? HumanBone.LeftToes : HumanBone.RightToes, toePitch);
        }

        pose.HipsOffset += dir * (speed * p * period);
        return pose;
    }

    /// <summary>Where one ankle is at foot phase <paramref name="q"/> (0 = its heel strike), and how the foot is pitched.</summary>
    private static void FootAt(GaitProfile gait, float q, float speed, float sweep, Vec3 baseXZ, Vec3 dir, float legYaw,
        Vec3 outward, bool rollFeet, out Vec3 ankle, out float footPitch, out float toePitch)
    {
        float beta = gait.StanceFraction;
        float strike = rollFeet ? gait.HeelStrike : 0f;
        float toeOff = rollFeet ? gait.ToeOff : 8f;
        if (q < beta)
        {
            StanceAnkle(gait, q, speed, sweep, baseXZ, dir, legYaw, strike, toeOff, out ankle, out footPitch, out toePitch);
            return;
        }

        // Swing: from the toe-off pose to the next heel strike, lifted and bowed a little outwards.
        float u = (q - beta) / (1f - beta);
        StanceAnkle(gait, beta, speed, sweep, baseXZ, dir, legYaw, strike, toeOff, out var from, out float fromPitch, out _);
        StanceAnkle(gait, 0f, speed, sweep, baseXZ, dir, legYaw, strike, toeOff, out var to, out float toPitch, out _);
        float e = u * u * (3f - 2f * u);
        float lift = gait.StepHeight * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f));
        ankle = Vec3.Lerp(from, to, e) + Vec3.UnitY * lift + outward * (0.02f * MathF.Sin(MathF.PI * u));
        footPitch = KMath.LerpUnclamped(fromPitch, toPitch, e) - 10f * MathF.Sin(MathF.PI * u) * (strike > 0f ? 1f : 0.3f);
        toePitch = KMath.LerpUnclamped(-fromPitch * 0.6f, 0f, MathF.Min(1f, u * 2.5f));
    }

    private static void StanceAnkle(GaitProfile gait, float q, float speed, float sweep, Vec3 baseXZ, Vec3 dir, float legYaw,
        float strike, float toeOff, out Vec3 ankle, out float footPitch, out float toePitch)
    {
        float beta = gait.StanceFraction;
        // The point of ground under the ankle when the foot is flat travels back at exactly the root speed.
        var ground = baseXZ + dir * (sweep * 0.5f - speed * gait.CycleTime * q);
        var heelOff = 1f - gait.HeelOffShare;
        float strikeEnd = 0.15f;
        var yaw = KMath.Euler(0f, legYaw, 0f);
        toePitch = 0f;
        if (strike > 0f && q < strikeEnd * beta)
        {
            // Rolling down from the heel.
            float t = q / (strikeEnd * beta);
            footPitch = -strike * (1f - t * t);
            var heel = ground + Vec3.Transform(new Vec3(0f, 0f, -HeelBack), yaw);
            ankle = heel + Vec3.Transform(new Vec3(0f, SoldierSkeleton.AnkleHeight, HeelBack), KMath.Euler(footPitch, legYaw, 0f));
            return;
        }

        if (q > heelOff * beta)
        {
            // Rolling up onto the ball of the foot; the toes stay on the ground.
            float t = (q - heelOff * beta) / ((1f - heelOff) * beta);
            footPitch = toeOff * t * t;
            toePitch = -footPitch;
            var ball = ground + Vec3.Transform(new Vec3(0f, 0f, BallForward), yaw);
            ankle = ball + Vec3.Transform(new Vec3(0f, SoldierSkeleton.AnkleHeight, -BallForward), KMath.Euler(footPitch, legYaw, 0f));
            return;
        }

        footPitch = 0f;
        ankle = ground + new Vec3(0f, SoldierSkeleton.AnkleHeight, 0f);
    }

    private static float Rad(float degrees) => degrees * (MathF.PI / 180f);
}
