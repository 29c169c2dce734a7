namespace Korvane.Common;

/// <summary>The postures and grips a gun carries a fixer node for, per character.</summary>
public enum WeaponFixerTypes
{
    /// <summary>The pose of the right-hand hold node the gun is attached to.</summary>
    AnimRightHand = 0,

    /// <summary>The weapon IK pose while aiming over the sight.</summary>
    AimSight = 1,

    /// <summary>The weapon IK pose while aiming from the hip.</summary>
    AimHipFire = 2,

    /// <summary>The weapon IK pose while aiming from cover.</summary>
    AimCover = 3,

    /// <summary>Where the left hand grips the gun.</summary>
    LeftHandle = 4,

    /// <summary>Where a clip sits in the left hand.</summary>
    LeftHandClip = 5,
}
