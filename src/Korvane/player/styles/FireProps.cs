using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>Tuning of the weapon system for one style.</summary>
[Serializable]
public sealed class FireProps
{
    /// <summary>Run-time right-hand aim rotation.</summary>
    public Quat rHandAimRot = Quat.Identity;

    /// <summary>Run-time right-hand aim position.</summary>
    public Vec3 rHandAim;

    /// <summary>Run-time left-hand aim position.</summary>
    public Vec3 lHandAim;

    /// <summary>Layers bullets hit.</summary>
    public LayerMask rayCBulletLayerMask;

    /// <summary>Right-hand IK rise rate.</summary>
    public float rightHandSmooth = 3f;

    /// <summary>Right-hand IK fall rate.</summary>
    public float rightHandBackSmooth = 4f;

    /// <summary>Left-hand IK rise rate.</summary>
    public float leftHandSmooth = 4f;

    /// <summary>Left-hand IK fall rate.</summary>
    public float leftHandBackSmooth = 4.5f;

    /// <summary>Spread multiplier.</summary>
    public Vec2 immutedWeaponSpreadAgentMultiplier = new(1f, 1f);

    /// <summary>Spread change rate.</summary>
    public float immutedSpreadChangeSpeed = 2f;

    /// <summary>Visual hand spread multipliers.</summary>
    public Vec3 visualHandSpreadAgentMultipliers = new(2f, 2f, 2f);

    /// <summary>Spread recovery multiplier.</summary>
    public float weaponSpreadRecoverAgentMultiplier = 1f;

    /// <summary>Aim position correction.</summary>
    public Vec3 aimPositionFixer = new(0.02f, 0.06f, -0.12f);

    /// <summary>Aim rotation correction.</summary>
    public Vec3 aimRotationFixer = new(2.38f, 22f, 0f);

    /// <summary>Right-arm layer rise rate.</summary>
    public float rightArmLayerEnableSpeed = 2f;

    /// <summary>Right-arm layer fall rate.</summary>
    public float rightArmLayerDisableSpeed = 2f;

    /// <summary>Left-arm layer rise rate.</summary>
    public float leftArmLayerEnableSpeed = 2f;

    /// <summary>Left-arm layer fall rate.</summary>
    public float leftArmLayerDisableSpeed = 2f;

    /// <summary>Camera while hip-fire aiming.</summary>
    public Korvane.Player.ThirdPersonCameraParams camModifiersHipFireAim = new();

    /// <summary>Camera while sight aiming.</summary>
    public Korvane.Player.ThirdPersonCameraParams camModifiersSightAim = new();

    /// <summary>Sideways look multiplier.</summary>
    public float lookIKRightMultiplier;

    /// <summary>Vertical look multiplier.</summary>
    public float lookIKUpMultiplier;

    /// <summary>Body bob multiplier.</summary>
    public Vec2 bodyBobAgentMultiplierVertHor = new(1f, 1f);

    /// <summary>Body recovery multiplier.</summary>
    public Vec2 bodyRecoverSpeedAgentMultiplierVertHor = new(1f, 1f);

    /// <summary>Camera while modifying the weapon.</summary>
    public Korvane.Player.FocusCameraSerializedFields focusCamModifierWeaponModify = new();

    /// <summary>Sound templates played when ammunition is collected.</summary>
    public List<SceneNode> collectAmmoSoundPrefabs = new();
}
