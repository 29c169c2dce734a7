using Korvane.Platform.Animation;

namespace Korvane.Tests.Content;

/// <summary>
/// How far each of the soldier's joints may turn from its bind rotation: a cone for ball joints, a bend range for
/// the hinges (knees bend back, elbows forward) with little twist off the hinge.
/// </summary>
public static class JointLimits
{
    /// <summary>Largest turn from bind, degrees, for ball joints (the hips are the root and turn freely).</summary>
    public static float MaxTurn(HumanBone bone) => bone switch
    {
        HumanBone.Hips => 360f,
        HumanBone.Spine or HumanBone.Chest or HumanBone.UpperChest => 40f,
        HumanBone.Neck => 45f,
        HumanBone.Head => 60f,
        HumanBone.LeftShoulder or HumanBone.RightShoulder => 35f,
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => 160f,
        HumanBone.LeftHand or HumanBone.RightHand => 170f,
        HumanBone.LeftFingers or HumanBone.RightFingers => 100f,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => 125f,
        HumanBone.LeftFoot or HumanBone.RightFoot => 70f,
        HumanBone.LeftToes or HumanBone.RightToes => 60f,
        _ => 180f,
    };

    /// <summary>Knees bend back (positive pitch) up to 150°, elbows forward (negative pitch) up to 155°.</summary>
    public static bool IsHinge(HumanBone bone, out float maxBend, out bool bendsForward)
    {
        bendsForward = bone is HumanBone.LeftLowerArm or HumanBone.RightLowerArm;
        bool knee = bone is HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg;
        maxBend = bendsForward ? 155f : 150f;
        return knee || bendsForward;
    }

    /// <summary>How far a hinge may bend the wrong way or twist out of its bending plane, degrees.</summary>
    public const float HingeSlack = 4f;

    /// <summary>
    /// Checks one local rotation; returns null when it is within limits, else what is wrong.
    /// </summary>
    public static string? Check(HumanBone bone, Quat local)
    {
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y) || !float.IsFinite(local.Z) || !float.IsFinite(local.W))
            return "not a number";
        if (IsHinge(bone, out float max, out bool forward))
        {
            // The limb hangs along -Y; the bend is how far the rotation swings it towards its natural side.
            var d = Vec3.Transform(-Vec3.UnitY, local);
            float bend = MathF.Atan2(forward ? d.Z : -d.Z, -d.Y) * 180f / MathF.PI;
            float offPlane = MathF.Asin(Math.Clamp(d.X, -1f, 1f)) * 180f / MathF.PI;
            if (bend < -HingeSlack || bend > max) return $"bends {bend:0.0}° (allowed 0..{max})";
            if (MathF.Abs(offPlane) > HingeSlack) return $"leaves its hinge by {offPlane:0.0}°";
            return null;
        }

        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quat.Normalize(local).W), 0f, 1f)) * 180f / MathF.PI;
        return angle > MaxTurn(bone) ? $"turns {angle:0.0}° (allowed {MaxTurn(bone)})" : null;
    }
}
