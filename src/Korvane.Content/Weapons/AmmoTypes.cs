using Korvane.Platform.UI;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// The ammunition type templates. Each gun loads the standard type of its caliber; the rifle caliber also comes in an
/// armour-piercing type that any rifle-caliber gun reloads from when the standard bag is empty. Bags and guns name a
/// type by its template, so everything uses the one shared set.
/// </summary>
public sealed class AmmoTypes
{
    private static readonly Lazy<AmmoTypes> SharedSet = new(() => new AmmoTypes());

    /// <summary>The one set of types the game's guns and bags share.</summary>
    public static AmmoTypes Shared => SharedSet.Value;

    /// <summary>Standard rifle rounds.</summary>
    public ProjectileBase Rifle { get; }

    /// <summary>Armour-piercing rifle rounds: the rifle caliber, a little more damage.</summary>
    public ProjectileBase RiflePiercing { get; }

    /// <summary>Pistol rounds.</summary>
    public ProjectileBase Pistol { get; }

    /// <summary>Shotgun shells.</summary>
    public ProjectileBase Shotgun { get; }

    /// <summary>Sniper rounds.</summary>
    public ProjectileBase Sniper { get; }

    /// <summary>Rockets.</summary>
    public ProjectileBase Rocket { get; }

    /// <summary>Grenades of the rifle's under-barrel launcher.</summary>
    public ProjectileBase Grenade { get; }

    private AmmoTypes()
    {
        Rifle = Type("5.56 mm", GunTuning.Calibers.Rifle, extraDamage: 0f, Copper);
        RiflePiercing = Type("5.56 mm AP", GunTuning.Calibers.Rifle, extraDamage: 4f, new UiColor(0.15f, 0.15f, 0.16f));
        Pistol = Type("9 mm", GunTuning.Calibers.Pistol, extraDamage: 0f, Copper);
        Shotgun = Type("12 gauge", GunTuning.Calibers.Shotgun, extraDamage: 0f, new UiColor(0.75f, 0.16f, 0.12f));
        Sniper = Type("7.62 mm", GunTuning.Calibers.Sniper, extraDamage: 0f, new UiColor(0.55f, 0.6f, 0.62f));
        Rocket = Type("Rocket", GunTuning.Calibers.Rocket, extraDamage: null, new UiColor(0.35f, 0.42f, 0.22f));
        Grenade = Type("30 mm grenade", GunTuning.Calibers.Grenade, extraDamage: null, new UiColor(0.42f, 0.48f, 0.26f));
    }

    /// <summary>The standard type <paramref name="kind"/> loads.</summary>
    public ProjectileBase StandardFor(GunKind kind) => kind switch
    {
        GunKind.Pistol => Pistol,
        GunKind.Shotgun => Shotgun,
        GunKind.SniperRifle => Sniper,
        GunKind.RocketLauncher => Rocket,
        _ => Rifle,
    };

    /// <summary>A bag of <paramref name="type"/> holding <paramref name="count"/> (at most 300; rockets and grenades at most 10).</summary>
    public static AmmoBag Bag(ProjectileBase type, int count) =>
        new(type, count, type.bulletCaliber is GunTuning.Calibers.Rocket or GunTuning.Calibers.Grenade ? 10 : 300);

    // Hit-scan types carry their extra damage; the rocket is not a bullet and carries none.
    private static readonly UiColor Copper = new(0.78f, 0.45f, 0.25f);

    private static ProjectileBase Type(string name, float caliber, float? extraDamage, UiColor tip)
    {
        var node = new SceneNode("Ammo " + name);
        var type = node.AddComponent<ProjectileBase>(p =>
        {
            p.projectileName = name;
            p.bulletCaliber = caliber;
            p.hudSprite = GunPictures.Cartridge(name, tip);
        });
        if (extraDamage is float damage) node.AddComponent<RaycastBullet>(b => b.damage = damage);
        return type;
    }
}
