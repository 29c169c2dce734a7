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

    /// <summary>
    /// Cartridges a reload of the current gun can use: every bag of the gun's caliber (a reload takes another type of
    /// that caliber when the loaded one runs out, so counting only the loaded type's bag could read 0 while reloads
    /// still succeed); 0 without a current gun.
    /// </summary>
    public int GetTotalAmmoCount() => HasCurrentForHud() ? CountOfCaliber(cGunAtt!.firableProjectileCaliber) : 0;

    /// <summary>The secondary part's loaded type's HUD picture, or null.</summary>
    public UiSprite? GetSecCurrentBulletSprite() => HudSecondaryPart()?.currentProjectilePrefab?.hudSprite;

    /// <summary>The secondary part's loaded type's name, or "".</summary>
    public string GetSecCurrentBulletName() => HudSecondaryPart()?.currentProjectilePrefab?.projectileName ?? "";

    /// <summary>Rounds in the secondary part, or 0.</summary>
    public int GetSecCurrentClip() => HudSecondaryPart()?.currentClipCapacity ?? 0;

    /// <summary>Rounds the secondary part's reload can use: every bag of the part's caliber, or 0.</summary>
    public int GetSecTotalAmmoCount()
    {
        var part = HudSecondaryPart();
        return part == null ? 0 : CountOfCaliber(part.currentProjectilePrefab?.bulletCaliber ?? part.firableBulletCaliber);
    }

    private int CountOfCaliber(float caliber)
    {
        var bags = player?.ammoBag;
        if (bags == null) return 0;
        int total = 0;
        foreach (var bag in bags)
            if (bag?.projectilePrefab != null && bag.projectilePrefab.bulletCaliber == caliber && bag.haveCount > 0)
                total += bag.haveCount;
        return total;
    }

    private GPSecondaryFire? HudSecondaryPart() =>
        HasCurrentForHud() ? cGunAtt!.Node.GetComponent<ModifiableGun>()?.SecFireGp : null;
}
