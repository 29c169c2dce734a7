using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The clip check around a player's trigger pull: a loaded gun fires and clears a pending reload request; an empty
/// one clicks (its dry-shot sounds) and requests a reload instead. Soldiers do not use it: they fire regardless of the
/// clip and let their planner reload.
/// </summary>
public static class GunTriggerPull
{
    /// <summary>
    /// Fires <paramref name="gun"/> through <see cref="GunAtt.Fire"/> when its clip holds a cartridge and returns true;
    /// otherwise plays a dry shot, sets <paramref name="reloadDown"/> and returns false with no recoil.
    /// </summary>
    public static bool Pull(GunAtt gun, SceneNode? owner, SceneNode? target, Vec3 firingToPos, Quat xq, LayerMask bulletMask,
        float rayCastProjectileDamage, ref bool reloadDown, out Vec2 weaponBodyBob, out float randomHandTwistSign)
    {
        if (gun.currentClipCapacity <= 0)
        {
            gun.PlayRandomSoundAsWeaponChild(gun.sounds?.dryShots, owner);
            reloadDown = true;
            weaponBodyBob = Vec2.Zero;
            randomHandTwistSign = 0f;
            return false;
        }

        gun.Fire(owner, target, firingToPos, out weaponBodyBob, out randomHandTwistSign, xq, bulletMask, rayCastProjectileDamage);
        reloadDown = false;
        return true;
    }

    /// <summary>
    /// <see cref="Pull(GunAtt, SceneNode?, SceneNode?, Vec3, Quat, LayerMask, float, ref bool, out Vec2, out float)"/>
    /// for a gun with parts: a loaded gun fires through <see cref="ModifiableGun.Fire"/>, with the parts' effects.
    /// </summary>
    public static bool Pull(ModifiableGun modifiable, GunAtt gun, SceneNode? owner, SceneNode? target, Vec3 firingToPos, Quat xq,
        LayerMask bulletMask, float rayCastProjectileDamage, ref bool reloadDown, out Vec2 weaponBodyBob, out float randomHandTwistSign)
    {
        if (gun.currentClipCapacity <= 0)
        {
            gun.PlayRandomSoundAsWeaponChild(gun.sounds?.dryShots, owner);
            reloadDown = true;
            weaponBodyBob = Vec2.Zero;
            randomHandTwistSign = 0f;
            return false;
        }

        modifiable.Fire(owner, target, firingToPos, out weaponBodyBob, out randomHandTwistSign, xq, bulletMask, rayCastProjectileDamage);
        reloadDown = false;
        return true;
    }
}
