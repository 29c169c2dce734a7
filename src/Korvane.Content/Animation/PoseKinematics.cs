using Korvane.Content.Characters;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>
/// Forward kinematics of a <see cref="KeyPose"/> on the soldier's skeleton, in the character's own space, and the
/// limb solvers that key poses use at bake time: a foot put on a point of the ground, a hand put on a grip. Solving
/// once here keeps the baked clips exact (feet that plant, hands that hold) without any work per frame.
/// </summary>
public sealed class PoseKinematics
{
    private readonly Vec3[] _positions = new Vec3[HumanBones.Count];
    private readonly Quat[] _rotations = new Quat[HumanBones.Count];

    /// <summary>Computes the world (character-space) transforms of every bone of <paramref name="pose"/>.</summary>
    public PoseKinematics(KeyPose pose)
    {
        Pose = pose;
        Refresh();
    }

    /// <summary>The pose, which the solvers write into.</summary>
    public KeyPose Pose { get; }

    /// <summary>A bone's joint position in character space.</summary>
    public Vec3 PositionOf(HumanBone bone) => _positions[(int)bone];

    /// <summary>A bone's rotation in character space.</summary>
    public Quat RotationOf(HumanBone bone) => _rotations[(int)bone];

    /// <summary>Recomputes the transforms after the pose changed.</summary>
    public void Refresh()
    {
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var parent = SoldierSkeleton.ParentOf(bone);
            var local = Pose[bone];
            if (parent == null)
            {
                _positions[i] = SoldierSkeleton.BindOffset(bone) + Pose.HipsOffset;
                _rotations[i] = local;
                continue;
            }

            int p = (int)parent.Value;
            _positions[i] = _positions[p] + Vec3.Transform(SoldierSkeleton.BindOffset(bone), _rotations[p]);
            _rotations[i] = Quat.Normalize(_rotations[p] * local);
        }
    }

    /// <summary>
    /// Bends a leg so its ankle reaches <paramref name="ankle"/> with the knee pointing along
    /// <paramref name="kneeForward"/>, then turns the foot to <paramref name="footRotation"/> (character space).
    /// A target beyond reach straightens the leg towards it. Returns the ankle position reached.
    /// </summary>
    public Vec3 SolveLeg(bool left, Vec3 ankle, Vec3 kneeForward, Quat footRotation)
    {
        var upper = left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
        var lower = left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg;
        var foot = left ? HumanBone.LeftFoot : HumanBone.RightFoot;
        // The knee goes towards the pole; the shin then swings back from it.
        var reached = SolveLimb(upper, lower, SoldierSkeleton.ThighLength, SoldierSkeleton.ShinLength, ankle, kneeForward, bendForward: false);
        SetWorldRotation(foot, footRotation);
        return reached;
    }

    /// <summary>
    /// Bends an arm so its wrist reaches <paramref name="wrist"/> with the elbow pointing along
    /// <paramref name="elbowOut"/>, then turns the hand to <paramref name="handRotation"/> (character space).
    /// </summary>
    public Vec3 SolveArm(bool left, Vec3 wrist, Vec3 elbowOut, Quat handRotation)
    {
        var upper = left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;
        var lower = left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm;
        var hand = left ? HumanBone.LeftHand : HumanBone.RightHand;
        var reached = SolveLimb(upper, lower, SoldierSkeleton.UpperArmLength, SoldierSkeleton.ForearmLength, wrist, elbowOut, bendForward: true);
        SetWorldRotation(hand, handRotation);
        return reached;
    }

    /// <summary>Gives <paramref name="bone"/> the character-space rotation <paramref name="rotation"/>.</summary>
    public void SetWorldRotation(HumanBone bone, Quat rotation)
    {
        var parent = SoldierSkeleton.ParentOf(bone);
        var parentRotation = parent == null ? Quat.Identity : _rotations[(int)parent.Value];
        Pose[bone] = Quat.Inverse(parentRotation) * rotation;
        Refresh();
    }

    // The limb bones hang along -Y in their own frame and bend about their X axis: the lower bone swings towards +Z
    // of the upper bone's frame for an elbow (bendForward) and towards -Z for a knee.
    private Vec3 SolveLimb(HumanBone upperBone, HumanBone lowerBone, float upperLength, float lowerLength, Vec3 target,
        Vec3 pole, bool bendForward)
    {
        var root = _positions[(int)upperBone];
        var toTarget = target - root;
        float distance = toTarget.Length();
        if (distance < 1e-5f) return _positions[(int)lowerBone] + Vec3.Transform(-Vec3.UnitY * lowerLength, _rotations[(int)lowerBone]);
        var direction = toTarget / distance;
        float reach = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-3f, upperLength + lowerLength - 1e-4f);
        var bend = pole - direction * Vec3.Dot(pole, direction);
        if (bend.LengthSquared() < 1e-8f) bend = Vec3.UnitZ - direction * Vec3.Dot(Vec3.UnitZ, direction);
        bend = Vec3.Normalize(bend);
        float cos = Math.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var mid = root + direction * (upperLength * cos) + bend * (upperLength * sin);
        var end = root + direction * reach;

        // Upper bone frame: -Y along the bone; +Z (elbow) or -Z (knee) towards where the lower bone swings.
        var yAxis = Vec3.Normalize(root - mid);
        var lowerDir = end - mid;
        var swing = lowerDir - (-yAxis) * Vec3.Dot(lowerDir, -yAxis);
        // A straight limb has no swing to read its hinge from; the pole decides then.
        var zAxis = swing.LengthSquared() > 1e-8f
            ? Vec3.Normalize(bendForward ? swing : -swing)
            : Vec3.Normalize(Vec3.Cross(Vec3.Cross(yAxis, bend), yAxis)) * (bendForward ? -1f : 1f);
        var upperRotation = FromAxes(yAxis, zAxis);
        SetWorldRotation(upperBone, upperRotation);

        var lowerY = Vec3.Normalize(mid - end);
        var xAxis = Vec3.Transform(Vec3.UnitX, upperRotation);
        var lowerZ = Vec3.Normalize(Vec3.Cross(xAxis, lowerY));
        SetWorldRotation(lowerBone, FromAxes(lowerY, lowerZ));
        return end;
    }

    /// <summary>The rotation whose +Y and +Z axes are <paramref name="y"/> and (the part of) <paramref name="z"/> perpendicular to it.</summary>
    public static Quat FromAxes(Vec3 y, Vec3 z)
    {
        var forward = Vec3.Normalize(z - y * Vec3.Dot(z, y));
        return KMath.LookRotation(forward, y);
    }
}
