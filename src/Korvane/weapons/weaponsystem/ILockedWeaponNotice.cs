namespace Korvane;

/// <summary>The in-level screen's notice that the gun in hand is not owned yet (it cannot be fired until it is bought).</summary>
public interface ILockedWeaponNotice
{
    /// <summary>Shows the notice (and hides the fire button) when <paramref name="val"/> is true; hides it otherwise.</summary>
    void ShowHideLockWeapon(bool val);
}
