namespace Korvane.Platform.Animation;

/// <summary>
/// A set of humanoid bones: the bones a layer writes. One bit per <see cref="HumanBone"/>.
/// </summary>
public readonly struct BoneMask : IEquatable<BoneMask>
{
    /// <summary>Creates a mask from raw bits (bit n is the bone with value n).</summary>
    public BoneMask(uint bits) => Bits = bits & AllBits;

    private const uint AllBits = (1u << HumanBones.Count) - 1u;

    /// <summary>The raw bits.</summary>
    public uint Bits { get; }

    /// <summary>Every bone.</summary>
    public static BoneMask All => new(AllBits);

    /// <summary>No bone.</summary>
    public static BoneMask None => new(0u);

    /// <summary>Spine, chest, upper chest, neck, head, shoulders, arms, hands and fingers: everything above the hips.</summary>
    public static BoneMask UpperBody => Of(HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest, HumanBone.Neck,
        HumanBone.Head).With(LeftArm).With(RightArm);

    /// <summary>Hips, legs, feet and toes.</summary>
    public static BoneMask LowerBody => Of(HumanBone.Hips, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg,
        HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, HumanBone.LeftFoot, HumanBone.RightFoot, HumanBone.LeftToes,
        HumanBone.RightToes);

    /// <summary>Left shoulder, arm, hand and fingers.</summary>
    public static BoneMask LeftArm => Of(HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm,
        HumanBone.LeftHand, HumanBone.LeftFingers);

    /// <summary>Right shoulder, arm, hand and fingers.</summary>
    public static BoneMask RightArm => Of(HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
        HumanBone.RightHand, HumanBone.RightFingers);

    /// <summary>A mask of the given bones.</summary>
    public static BoneMask Of(params HumanBone[] bones)
    {
        uint bits = 0;
        foreach (var b in bones) bits |= Bit(b);
        return new BoneMask(bits);
    }

    /// <summary>True when the mask holds <paramref name="bone"/>.</summary>
    public bool Contains(HumanBone bone) => (Bits & Bit(bone)) != 0;

    internal bool Contains(int bone) => (Bits & (1u << bone)) != 0;

    /// <summary>This mask plus <paramref name="bone"/>.</summary>
    public BoneMask With(HumanBone bone) => new(Bits | Bit(bone));

    /// <summary>This mask plus every bone of <paramref name="other"/>.</summary>
    public BoneMask With(BoneMask other) => new(Bits | other.Bits);

    /// <summary>This mask without <paramref name="bone"/>.</summary>
    public BoneMask Without(HumanBone bone) => new(Bits & ~Bit(bone));

    /// <summary>This mask without the bones of <paramref name="other"/>.</summary>
    public BoneMask Without(BoneMask other) => new(Bits & ~other.Bits);

    /// <inheritdoc />
    public bool Equals(BoneMask other) => Bits == other.Bits;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is BoneMask m && Equals(m);

    /// <inheritdoc />
    public override int GetHashCode() => (int)Bits;

    /// <summary>Equality.</summary>
    public static bool operator ==(BoneMask a, BoneMask b) => a.Bits == b.Bits;

    /// <summary>Inequality.</summary>
    public static bool operator !=(BoneMask a, BoneMask b) => a.Bits != b.Bits;

    private static uint Bit(HumanBone bone) => (uint)bone < HumanBones.Count ? 1u << (int)bone : 0u;
}
