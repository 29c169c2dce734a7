namespace Korvane.Platform.Animation;

/// <summary>
/// The bones of the humanoid skeleton. Fingers are one bone per hand. The numeric values index pose arrays and
/// <see cref="BoneMask"/> bits, so they are kept dense and below 32.
/// </summary>
public enum HumanBone
{
    /// <summary>The pelvis; the root of the skeleton and the carrier of root motion.</summary>
    Hips = 0,
    /// <summary>Lower spine.</summary>
    Spine,
    /// <summary>Chest.</summary>
    Chest,
    /// <summary>Upper chest (optional).</summary>
    UpperChest,
    /// <summary>Neck.</summary>
    Neck,
    /// <summary>Head.</summary>
    Head,
    /// <summary>Left shoulder (clavicle).</summary>
    LeftShoulder,
    /// <summary>Right shoulder (clavicle).</summary>
    RightShoulder,
    /// <summary>Left upper arm.</summary>
    LeftUpperArm,
    /// <summary>Right upper arm.</summary>
    RightUpperArm,
    /// <summary>Left forearm.</summary>
    LeftLowerArm,
    /// <summary>Right forearm.</summary>
    RightLowerArm,
    /// <summary>Left hand (wrist).</summary>
    LeftHand,
    /// <summary>Right hand (wrist).</summary>
    RightHand,
    /// <summary>Left thigh.</summary>
    LeftUpperLeg,
    /// <summary>Right thigh.</summary>
    RightUpperLeg,
    /// <summary>Left shin.</summary>
    LeftLowerLeg,
    /// <summary>Right shin.</summary>
    RightLowerLeg,
    /// <summary>Left foot (ankle).</summary>
    LeftFoot,
    /// <summary>Right foot (ankle).</summary>
    RightFoot,
    /// <summary>Left toes (optional).</summary>
    LeftToes,
    /// <summary>Right toes (optional).</summary>
    RightToes,
    /// <summary>All fingers of the left hand as one bone (optional).</summary>
    LeftFingers,
    /// <summary>All fingers of the right hand as one bone (optional).</summary>
    RightFingers,
}
