using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>One fixer node per <see cref="WeaponFixerTypes"/>, in the enum's order.</summary>
[Serializable]
public sealed class DefaultWeaponFixers
{
    /// <summary>The pose of the right-hand hold node the gun is attached to.</summary>
    public SceneNode? animRightHand;

    /// <summary>The weapon IK pose over the sight.</summary>
    public SceneNode? aimSight;

    /// <summary>The weapon IK pose from the hip.</summary>
    public SceneNode? aimHipFire;

    /// <summary>The weapon IK pose from cover.</summary>
    public SceneNode? aimCover;

    /// <summary>Where the left hand grips.</summary>
    public SceneNode? leftHandle;

    /// <summary>Where a clip sits in the left hand.</summary>
    public SceneNode? leftHandClip;

    /// <summary>The node of <paramref name="fixerType"/>, or null for a type outside the enum.</summary>
    public SceneNode? Get(WeaponFixerTypes fixerType) => fixerType switch
    {
        WeaponFixerTypes.AnimRightHand => animRightHand,
        WeaponFixerTypes.AimSight => aimSight,
        WeaponFixerTypes.AimHipFire => aimHipFire,
        WeaponFixerTypes.AimCover => aimCover,
        WeaponFixerTypes.LeftHandle => leftHandle,
        WeaponFixerTypes.LeftHandClip => leftHandClip,
        _ => null,
    };

    /// <summary>Stores <paramref name="node"/> in the slot of <paramref name="fixerType"/>; a type outside the enum changes nothing.</summary>
    public void Set(WeaponFixerTypes fixerType, SceneNode? node)
    {
        switch (fixerType)
        {
            case WeaponFixerTypes.AnimRightHand: animRightHand = node; break;
            case WeaponFixerTypes.AimSight: aimSight = node; break;
            case WeaponFixerTypes.AimHipFire: aimHipFire = node; break;
            case WeaponFixerTypes.AimCover: aimCover = node; break;
            case WeaponFixerTypes.LeftHandle: leftHandle = node; break;
            case WeaponFixerTypes.LeftHandClip: leftHandClip = node; break;
        }
    }
}
