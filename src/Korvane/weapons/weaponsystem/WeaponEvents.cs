using Korvane.Common;

namespace Korvane.Player;

/// <summary>
/// What the player's weapon system did, for the HUD and the crosshair. Each event is raised only when it has
/// subscribers; subscribing or unsubscribing during a dispatch does not change that dispatch.
/// </summary>
public sealed class WeaponEvents
{
    /// <summary>A switch to another gun was requested (old, new).</summary>
    public event DoubleParamHandler? onWeaponSwitch;

    /// <summary>The current gun is being drawn.</summary>
    public event SingleGunAttParamHandler? onWeaponPullOut;

    /// <summary>The hand left the gun while holstering.</summary>
    public event SingleGunAttParamHandler? onWeaponHolster;

    /// <summary>Hip-fire aim started.</summary>
    public event SingleGunAttParamHandler? onWeaponHipFireAim;

    /// <summary>Sight aim started (also when switching from the hip).</summary>
    public event SingleGunAttParamHandler? onWeaponSightAim;

    /// <summary>Any aim started; raised after the hip-fire or sight event.</summary>
    public event SingleGunAttParamHandler? onWeaponAim;

    /// <summary>Aiming ended.</summary>
    public event SingleGunAttParamHandler? onWeaponUnAim;

    /// <summary>A shot left the gun.</summary>
    public event SingleGunAttParamHandler? onWeaponFire;

    /// <summary>The clip or the secondary part was refilled.</summary>
    public event SingleGunAttParamHandler? onReloadDone;

    /// <summary>A gun was dropped (dropped, next; next is always empty).</summary>
    public event DoubleParamHandler? onDropWeapon;

    /// <summary>A gun was picked up.</summary>
    public event SingleGunAttParamHandler? onWeaponCollect;

    /// <summary>Ammunition or throwables were taken.</summary>
    public event CollectHandler? onSupplyCollect;

    /// <summary>Raises <see cref="onWeaponSwitch"/>.</summary>
    public void InvokeWeaponSwitch(GunAtt? oldGun, GunAtt? newGun) => onWeaponSwitch?.Invoke(oldGun, newGun);

    /// <summary>Raises <see cref="onWeaponPullOut"/>.</summary>
    public void InvokeWeaponPullOut(GunAtt? gun) => onWeaponPullOut?.Invoke(gun);

    /// <summary>Raises <see cref="onWeaponHolster"/>.</summary>
    public void InvokeWeaponHolster(GunAtt? gun) => onWeaponHolster?.Invoke(gun);

    /// <summary>Raises <see cref="onWeaponHipFireAim"/>, then <see cref="onWeaponAim"/>.</summary>
    public void InvokeWeaponHipFireAim(GunAtt? gun)
    {
        onWeaponHipFireAim?.Invoke(gun);
        onWeaponAim?.Invoke(gun);
    }

    /// <summary>Raises <see cref="onWeaponSightAim"/>, then <see cref="onWeaponAim"/>.</summary>
    public void InvokeWeaponSightAim(GunAtt? gun)
    {
        onWeaponSightAim?.Invoke(gun);
        onWeaponAim?.Invoke(gun);
    }

    /// <summary>Raises <see cref="onWeaponUnAim"/>.</summary>
    public void InvokeWeaponUnAim(GunAtt? gun) => onWeaponUnAim?.Invoke(gun);

    /// <summary>Raises <see cref="onWeaponFire"/>.</summary>
    public void InvokeWeaponFire(GunAtt? gun) => onWeaponFire?.Invoke(gun);

    /// <summary>Raises <see cref="onReloadDone"/>.</summary>
    public void InvokeWeaponReloadDone(GunAtt? gun) => onReloadDone?.Invoke(gun);

    /// <summary>Raises <see cref="onDropWeapon"/>.</summary>
    public void InvokeWeaponDrop(GunAtt? dropped, GunAtt? next) => onDropWeapon?.Invoke(dropped, next);

    /// <summary>Raises <see cref="onWeaponCollect"/>.</summary>
    public void InvokeWeaponCollect(GunAtt? gun) => onWeaponCollect?.Invoke(gun);

    /// <summary>Raises <see cref="onSupplyCollect"/>.</summary>
    public void InvokeSupplyCollect() => onSupplyCollect?.Invoke();
}
