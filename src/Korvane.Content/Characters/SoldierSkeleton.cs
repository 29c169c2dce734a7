using Korvane.Platform.Animation;

namespace Korvane.Content.Characters;

/// <summary>
/// The soldier's bone layout: each bone's parent and its bind position in the parent's space. Every bone node is
/// named after its <see cref="HumanBone"/> and has an identity bind rotation, so a key pose's angles are measured
/// from standing straight with the arms hanging: pitch swings a hanging limb backwards (a knee bends with positive
/// pitch, an elbow with negative), roll swings it sideways (outwards: negative on the left, positive on the right),
/// yaw turns it about its length. The hips stand 1 m above the soles, so the rig's human scale is 1.
/// </summary>
public static class SoldierSkeleton
{
    /// <summary>Height of the hips above the soles in the bind pose.</summary>
    public const float HipsHeight = 1f;

    /// <summary>Height of the ankle (foot bone) above the sole.</summary>
    public const float AnkleHeight = 0.085f;

    /// <summary>Hip joint to knee.</summary>
    public const float ThighLength = 0.43f;

    /// <summary>Knee to ankle.</summary>
    public const float ShinLength = 0.42f;

    /// <summary>Shoulder joint to elbow.</summary>
    public const float UpperArmLength = 0.29f;

    /// <summary>Elbow to wrist.</summary>
    public const float ForearmLength = 0.26f;

    private static readonly HumanBone?[] Parents = new HumanBone?[HumanBones.Count];
    private static readonly Vec3[] Offsets = new Vec3[HumanBones.Count];

    static SoldierSkeleton()
    {
        Bone(HumanBone.Hips, null, 0f, HipsHeight, 0f);
        Bone(HumanBone.Spine, HumanBone.Hips, 0f, 0.09f, 0f);
        Bone(HumanBone.Chest, HumanBone.Spine, 0f, 0.13f, 0f);
        Bone(HumanBone.UpperChest, HumanBone.Chest, 0f, 0.13f, 0f);
        Bone(HumanBone.Neck, HumanBone.UpperChest, 0f, 0.14f, 0f);
        Bone(HumanBone.Head, HumanBone.Neck, 0f, 0.08f, 0.01f);
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            HumanBone B(HumanBone l, HumanBone r) => left ? l : r;
            Bone(B(HumanBone.LeftShoulder, HumanBone.RightShoulder), HumanBone.UpperChest, 0.05f * side, 0.09f, 0f);
            Bone(B(HumanBone.LeftUpperArm, HumanBone.RightUpperArm), B(HumanBone.LeftShoulder, HumanBone.RightShoulder), 0.16f * side, -0.01f, 0f);
            Bone(B(HumanBone.LeftLowerArm, HumanBone.RightLowerArm), B(HumanBone.LeftUpperArm, HumanBone.RightUpperArm), 0f, -UpperArmLength, 0f);
            Bone(B(HumanBone.LeftHand, HumanBone.RightHand), B(HumanBone.LeftLowerArm, HumanBone.RightLowerArm), 0f, -ForearmLength, 0f);
            Bone(B(HumanBone.LeftFingers, HumanBone.RightFingers), B(HumanBone.LeftHand, HumanBone.RightHand), 0f, -0.085f, 0.005f);
            Bone(B(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg), HumanBone.Hips, 0.1f * side, -(HipsHeight - AnkleHeight - ThighLength - ShinLength), 0f);
            Bone(B(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg), B(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg), 0f, -ThighLength, 0f);
            Bone(B(HumanBone.LeftFoot, HumanBone.RightFoot), B(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg), 0f, -ShinLength, 0f);
            Bone(B(HumanBone.LeftToes, HumanBone.RightToes), B(HumanBone.LeftFoot, HumanBone.RightFoot), 0f, -0.06f, 0.13f);
        }
    }

    /// <summary>The parent bone, or null for the hips (whose parent is the character's node).</summary>
    public static HumanBone? ParentOf(HumanBone bone) => Parents[(int)bone];

    /// <summary>The bind position of <paramref name="bone"/> in its parent's space.</summary>
    public static Vec3 BindOffset(HumanBone bone) => Offsets[(int)bone];

    /// <summary>The name of the node that plays <paramref name="bone"/>.</summary>
    public static string NodeName(HumanBone bone) => bone.ToString();

    private static void Bone(HumanBone bone, HumanBone? parent, float x, float y, float z)
    {
        Parents[(int)bone] = parent;
        Offsets[(int)bone] = new Vec3(x, y, z);
    }
}
