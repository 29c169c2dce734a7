using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The yard's armoury, left of the start: guns lying on the ground to be picked up (a rifle with the magnified sight
/// and the suppressor, a rifle with the grenade launcher, a shotgun, a sniper rifle and the rocket launcher) and a
/// heavy supply box with rockets, grenades and the heavy guns' rounds. The player carries two guns, so he drops one
/// to take another; walking past a lying gun of a caliber he carries takes its cartridges.
/// </summary>
public static class YardGunProps
{
    /// <summary>The heavy supply box's node name.</summary>
    public const string HeavySupplyBoxName = "Heavy Supply Box";

    /// <summary>Where the heavy supply box stands.</summary>
    public static readonly Vec3 HeavySupplyBoxPosition = new(-5.2f, 0f, -6.8f);

    /// <summary>Where the lying guns lie, and which: a row on the ground left of the start.</summary>
    public static readonly (string Name, GunKind Kind, Vec3 Position, float Yaw)[] LyingGuns =
    {
        ("Scoped Rifle", GunKind.Rifle, new Vec3(-3.6f, 0.06f, -5.6f), 80f),
        ("Launcher Rifle", GunKind.Rifle, new Vec3(-3.7f, 0.06f, -4.6f), 100f),
        ("Lying Shotgun", GunKind.Shotgun, new Vec3(-3.8f, 0.06f, -3.6f), 75f),
        ("Lying Sniper Rifle", GunKind.SniperRifle, new Vec3(-4.8f, 0.06f, -5.1f), 95f),
        ("Lying Rocket Launcher", GunKind.RocketLauncher, new Vec3(-4.9f, 0.1f, -3.9f), 85f),
    };

    /// <summary>Adds the lying guns and the heavy supply box to the yard.</summary>
    public static void Build(Scene scene)
    {
        var armoury = scene.CreateNode("Armoury");
        foreach (var (name, kind, position, yaw) in LyingGuns)
        {
            var template = GunModels.Build(kind);
            if (name == "Scoped Rifle") Refit(template.Root, RifleParts.Shared.Scope, RifleParts.Shared.Suppressor, null);
            else if (name == "Launcher Rifle") Refit(template.Root, null, null, RifleParts.Shared.Launcher);
            template.Root.Name = name;
            LayDown(scene, armoury, template.Root, position, yaw);
        }

        var ammo = AmmoTypes.Shared;
        SupplyCrate.Build(scene, armoury, HeavySupplyBoxName, HeavySupplyBoxPosition, 10f, new List<AmmoBag>
        {
            AmmoTypes.Bag(ammo.Rocket, 4),
            AmmoTypes.Bag(ammo.Grenade, 6),
            AmmoTypes.Bag(ammo.Shotgun, 24),
            AmmoTypes.Bag(ammo.Sniper, 15),
            AmmoTypes.Bag(ammo.Rifle, 60),
        });
    }

    /// <summary>Teaches the player in <paramref name="scene"/> every rifle part, as if he had seen them all (demos).</summary>
    public static void TeachAllRifleParts(Scene scene)
    {
        var atts = scene.FindWithTag(Player.PlayerNodeNames.PlayerTag)?.GetComponent<PlayerAtts>();
        if (atts == null) return;
        var parts = RifleParts.Shared;
        foreach (var template in new[] { parts.RedDot, parts.Scope, parts.MuzzleBrake, parts.Suppressor, parts.Launcher })
        {
            var part = template.GetComponent<GunPart>()!;
            if (!atts.learnedGunPartPrefabs.Contains(part)) atts.learnedGunPartPrefabs.Add(part);
        }
    }

    // Takes off the factory sight or brake where another is asked for, and fits the asked parts.
    private static void Refit(SceneNode rifle, SceneNode? sight, SceneNode? barrel, SceneNode? underBarrel)
    {
        var parts = RifleParts.Shared;
        foreach (var child in rifle.Children.ToList())
        {
            var template = child.GetComponent<GunPart>()?.partPrefab;
            if ((sight != null && template == parts.RedDot) || (barrel != null && template == parts.MuzzleBrake)) child.SetParent(null, false);
        }

        RifleParts.Mount(rifle, sight, barrel, underBarrel, factory: false);
    }

    // Lying on its side on the ground, collider on and body at rest, as a dropped gun lies once it settled.
    private static void LayDown(Scene scene, SceneNode parent, SceneNode gun, Vec3 position, float yaw)
    {
        gun.LocalPosition = position;
        gun.LocalRotation = KMath.Euler(0f, yaw, 90f);
        var collider = gun.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        var body = gun.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        scene.Add(gun);
        gun.SetParent(parent, worldPositionStays: true);
    }
}
