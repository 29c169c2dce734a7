using Korvane.Platform.UI;

namespace Korvane.Player;

// What the HUD reads about the current gun's ammunition and its secondary-fire part.
public sealed partial class WeaponCSMB
{
    /// <summary>The current gun's loaded type when some bag holds that type, else null.</summary>
    public ProjectileBase? GetCurrentUsedProjectileOnAmmoBag() => GetCurrentUsedBagIndex() >= 0 ? cGunAtt!.currentProjectilePrefab : null;

    /// <summary>Index of the first bag holding the current gun's loaded type, or -1.</summary>
    public int GetCurrentUsedBagIndex() => cGunAtt == null ? -1 : FirstBagOf(cGunAtt.currentProjectilePrefab);

    /// <summary>The loaded type's HUD picture, when a current gun is set.</summary>
    public UiSprite? GetCurrentBulletSprite() => HasCurrentForHud() ? cGunAtt!.currentProjectilePrefab?.hudSprite : null;

    /// <summary>The loaded type's name, or "".</summary>
    public string GetCurrentBulletName() => HasCurrentForHud() ? cGunAtt!.currentProjectilePrefab?.projectileName ?? "" : "";

    /// <summary>Cartridges in the bag the current gun uses, or 0.</summary>
    public int GetTotalAmmoCount()
    {
        if (!HasCurrentForHud()) return 0;
        int index = GetCurrentUsedBagIndex();
        return index >= 0 ? player!.ammoBag[index].haveCount : 0;
    }

    /// <summary>The secondary part's loaded type's HUD picture, or null.</summary>
    public UiSprite? GetSecCurrentBulletSprite() => HudSecondaryPart()?.currentProjectilePrefab?.hudSprite;

    /// <summary>The secondary part's loaded type's name, or "".</summary>
    public string GetSecCurrentBulletName() => HudSecondaryPart()?.currentProjectilePrefab?.projectileName ?? "";

    /// <summary>Rounds in the secondary part, or 0.</summary>
    public int GetSecCurrentClip() => HudSecondaryPart()?.currentClipCapacity ?? 0;

    /// <summary>Rounds in the first bag holding the secondary part's loaded type, or 0.</summary>
    public int GetSecTotalAmmoCount()
    {
        int index = FirstBagOf(HudSecondaryPart()?.currentProjectilePrefab);
        return index >= 0 ? player!.ammoBag[index].haveCount : 0;
    }

    private GPSecondaryFire? HudSecondaryPart() =>
        HasCurrentForHud() ? cGunAtt!.Node.GetComponent<ModifiableGun>()?.SecFireGp : null;
}
