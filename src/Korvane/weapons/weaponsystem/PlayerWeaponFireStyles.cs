using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane;

/// <summary>
/// The player's weapon fire style records: hip and sight camera modifiers per kind of gun, and bullets that hit the
/// world and enemies but never the player. The guns' aim fixers already hold the right wrist's aim pose, so these
/// records add no aim position or rotation correction of their own.
/// </summary>
public static class PlayerWeaponFireStyles
{
    /// <summary>
    /// Every layer except "Ignore Raycast" and <paramref name="playerLayer"/>: what the player's bullets and aim ray
    /// may hit. A negative <paramref name="playerLayer"/> leaves only "Ignore Raycast" out.
    /// </summary>
    public static LayerMask BulletMask(int playerLayer)
    {
        int mask = LayerMask.AllBut(LayerMask.IgnoreRaycast);
        if (playerLayer is >= 0 and < 32) mask &= ~(1 << playerLayer);
        return new LayerMask(mask);
    }

    /// <summary>The record for long guns (rifles, shotguns, launchers): the camera closes in over the right shoulder.</summary>
    public static WeaponFireStyle LongGun(LayerMask bulletMask, params int[] gunStyles) => new()
    {
        bindedWeaponStyles = new List<int>(gunStyles),
        fireProps = Props(bulletMask,
            hip: new ThirdPersonCameraParams { AddedThirdPersonOffset = new Vec3(0.25f, -0.05f, 1.1f), AddedFieldOfView = -5f },
            sight: new ThirdPersonCameraParams { AddedThirdPersonOffset = new Vec3(0.42f, -0.04f, 1.9f), AddedFieldOfView = -20f }),
    };

    /// <summary>The record for pistols: a lighter zoom, and the arms settle faster.</summary>
    public static WeaponFireStyle Pistol(LayerMask bulletMask, params int[] gunStyles)
    {
        var style = new WeaponFireStyle
        {
            bindedWeaponStyles = new List<int>(gunStyles),
            fireProps = Props(bulletMask,
                hip: new ThirdPersonCameraParams { AddedThirdPersonOffset = new Vec3(0.2f, -0.05f, 0.9f), AddedFieldOfView = -4f },
                sight: new ThirdPersonCameraParams { AddedThirdPersonOffset = new Vec3(0.25f, -0.08f, 1.5f), AddedFieldOfView = -12f }),
        };
        style.fireProps.rightHandSmooth = 5f;
        style.fireProps.leftHandSmooth = 5f;
        return style;
    }

    private static FireProps Props(LayerMask bulletMask, ThirdPersonCameraParams hip, ThirdPersonCameraParams sight) => new()
    {
        rayCBulletLayerMask = bulletMask,
        aimPositionFixer = Vec3.Zero,
        aimRotationFixer = Vec3.Zero,
        camModifiersHipFireAim = hip,
        camModifiersSightAim = sight,
        // The modification view: the camera stands off the character's right front, below the shoulder, and looks at the gun.
        focusCamModifierWeaponModify = new FocusCameraSerializedFields
        {
            LerpedTransformOffset = new Vec3(0.62f, 1.2f, 0.9f),
            LerpPosSpeed = 4f,
            LerpRotSpeed = 6f,
        },
    };
}
