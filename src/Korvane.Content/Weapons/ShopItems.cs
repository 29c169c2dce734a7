namespace Korvane.Content.Weapons;

/// <summary>What the shop sells: shop item k (1-based) is entry k − 1. Item 1 is always owned; item 5 is the grenades.</summary>
public static class ShopItems
{
    /// <summary>One shop item: its gun (null for the grenades), name, price and a line about it.</summary>
    public sealed record Item(GunKind? Gun, string Name, int Price, string About);

    /// <summary>The five items, in shop order.</summary>
    public static readonly IReadOnlyList<Item> All =
    [
        new(GunKind.Rifle, "Assault Rifle", 0, "Automatic, steady, the soldier's friend."),
        new(GunKind.Shotgun, "Shotgun", 1500, "Eight pellets at close range: clears a room."),
        new(GunKind.SniperRifle, "Sniper Rifle", 3000, "One shot through a crate at a hundred metres."),
        new(GunKind.RocketLauncher, "Rocket Launcher", 5000, "One rocket, one blast, everything around it."),
        new(null, "Grenades", 2000, "Ten grenades at the start of every mission."),
    ];

    /// <summary>
    /// The guns the player carries into a mission: the rifle and the best gun he owns after it (the pistol when he
    /// owns none), at most two as he carries.
    /// </summary>
    public static List<GunKind> MissionGuns(Func<int, bool> owns)
    {
        var guns = new List<GunKind> { GunKind.Rifle };
        for (int k = 4; k >= 2; k--)
        {
            if (!owns(k) || All[k - 1].Gun is not { } gun) continue;
            guns.Add(gun);
            return guns;
        }

        guns.Add(GunKind.Pistol);
        return guns;
    }
}
