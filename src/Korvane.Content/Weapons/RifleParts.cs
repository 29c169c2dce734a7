using Korvane.Common;
using Korvane.Content.Geometry;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// The rifle's parts and its three holders: a sight rail (a red-dot or a magnified sight, or none), a muzzle (the
/// standard brake or a suppressor; never bare, since a gun with parts flashes only from its barrel part) and an
/// under-barrel rail (a grenade launcher, or none). Every rifle leaves the factory with the red dot and the brake.
/// Feel notes: the red dot steadies the kick a little, the magnified sight more; the suppressor trades a little
/// damage and penetration for a quiet cough, a small flash and a steadier sideways kick; the launcher lobs one
/// grenade and is reloaded from idle.
/// </summary>
public sealed class RifleParts
{
    /// <summary>Node names on a rifle with parts.</summary>
    public static class Names
    {
        /// <summary>Where the camera looks while the sight rail is chosen.</summary>
        public const string SightHolder = "Sight Holder";
        /// <summary>Where the camera looks while the muzzle is chosen.</summary>
        public const string BarrelHolder = "Barrel Holder";
        /// <summary>Where the camera looks while the under-barrel rail is chosen.</summary>
        public const string UnderBarrelHolder = "Under-barrel Holder";
        /// <summary>A barrel part's flash point.</summary>
        public const string Flash = "Part Flash";
        /// <summary>The launcher's muzzle.</summary>
        public const string LauncherSpawn = "Launcher spawn";
    }

    /// <summary>Where each kind of part sits on the rifle.</summary>
    public static readonly Vec3 SightSeat = new(0f, 0.119f, 0.08f), BarrelSeat = new(0f, 0.075f, 0.61f), UnderBarrelSeat = new(0f, 0.035f, 0.3f);

    private static readonly Rgba DarkMetal = Rgba.FromHex(0x1E2022);
    private static readonly Rgba Polymer = Rgba.FromHex(0x26282A);
    private static readonly Rgba Olive = Rgba.FromHex(0x5B653F);
    private static readonly Rgba Glass = Rgba.FromHex(0x2F5F73);
    private static readonly Lazy<RifleParts> Built = new(() => new RifleParts());

    private RifleParts()
    {
        RedDot = BuildRedDot();
        Scope = BuildScope();
        MuzzleBrake = BuildMuzzleBrake();
        Suppressor = BuildSuppressor();
        Launcher = BuildLauncher();
    }

    /// <summary>The shared part templates.</summary>
    public static RifleParts Shared => Built.Value;

    /// <summary>The red-dot sight.</summary>
    public SceneNode RedDot { get; }

    /// <summary>The magnified sight.</summary>
    public SceneNode Scope { get; }

    /// <summary>The standard muzzle brake.</summary>
    public SceneNode MuzzleBrake { get; }

    /// <summary>The suppressor.</summary>
    public SceneNode Suppressor { get; }

    /// <summary>The under-barrel grenade launcher.</summary>
    public SceneNode Launcher { get; }

    /// <summary>
    /// Gives the rifle <paramref name="gun"/> its holders and fits the factory parts (the red dot and the brake), or
    /// the given ones; a null sight or launcher leaves that rail empty.
    /// </summary>
    public static ModifiableGun Mount(SceneNode gun, SceneNode? sight = null, SceneNode? barrel = null, SceneNode? underBarrel = null, bool factory = true)
    {
        var parts = Shared;
        var modifiable = gun.GetComponent<ModifiableGun>() ?? gun.AddComponent<ModifiableGun>();
        var sightHolder = Holder(gun, Names.SightHolder, SightSeat + new Vec3(0f, 0.02f, 0f));
        var barrelHolder = Holder(gun, Names.BarrelHolder, BarrelSeat + new Vec3(0f, 0f, 0.04f));
        var underHolder = Holder(gun, Names.UnderBarrelHolder, UnderBarrelSeat + new Vec3(0f, -0.03f, 0f));
        modifiable.partHolders = new List<PartHolder>
        {
            WithParts(new PartHolder("Sight", PartHolderTypes.SightHolder, sightHolder, allowEmpty: true), SightSeat, parts.RedDot, parts.Scope),
            WithParts(new PartHolder("Muzzle", PartHolderTypes.BarrelHolder, barrelHolder, allowEmpty: false), BarrelSeat, parts.MuzzleBrake, parts.Suppressor),
            WithParts(new PartHolder("Under-barrel", PartHolderTypes.HandleHolder, underHolder, allowEmpty: true), UnderBarrelSeat, parts.Launcher),
        };

        if (factory)
        {
            sight ??= parts.RedDot;
            barrel ??= parts.MuzzleBrake;
        }

        Fit(gun, sight, SightSeat);
        Fit(gun, barrel, BarrelSeat);
        Fit(gun, underBarrel, UnderBarrelSeat);
        return modifiable;
    }

    // A fitted copy built like the template (templates cannot be cloned outside a scene), naming its template.
    private static void Fit(SceneNode gun, SceneNode? template, Vec3 seat)
    {
        if (template == null) return;
        var shared = Shared;
        var part = template == shared.RedDot ? BuildRedDot()
            : template == shared.Scope ? BuildScope()
            : template == shared.MuzzleBrake ? BuildMuzzleBrake()
            : template == shared.Suppressor ? BuildSuppressor()
            : BuildLauncher();
        part.LocalPosition = seat;
        part.SetParent(gun, worldPositionStays: false);
        part.GetComponent<GunPart>()!.partPrefab = template;
    }

    private static PartHolder WithParts(PartHolder holder, Vec3 seat, params SceneNode[] templates)
    {
        foreach (var template in templates)
            holder.compatibleParts.Add(new CompatiblePart(GunBlueprint.Of(GunKind.Rifle).Name) { localPos = seat, localRot = Vec3.Zero, prefab = template });
        return holder;
    }

    private static SceneNode Holder(SceneNode gun, string name, Vec3 position)
    {
        var node = gun.FindChild(name) ?? new SceneNode(name);
        node.LocalPosition = position;
        node.SetParent(gun, worldPositionStays: false);
        return node;
    }

    private static SceneNode Part(string name, string info, PartHolderTypes type, Func<bool, LowPolyBuilder> lay)
    {
        var node = new SceneNode(name);
        var built = lay(false).Build(name);
        var low = lay(true).Build(name + " (low detail)");
        node.AddComponent<MeshRenderer>(r => { r.Mesh = built; r.LowDetailMesh = low; });
        node.AddComponent<GunPart>(p =>
        {
            p.partName = name;
            p.partInfo = info;
            p.partHolderType = type;
            p.onInstantiateAudioPrefab = PartSounds.Shared.PartFitted;
        });
        return node;
    }

    private static SceneNode BuildRedDot()
    {
        LowPolyBuilder Lay(bool lowDetail) => new LowPolyBuilder(lowDetail)
            .AddBevelBox(new Vec3(0f, 0.017f, 0f), new Vec3(0.034f, 0.034f, 0.07f), 0.008f, DarkMetal)
            .AddBevelBox(new Vec3(0f, 0.019f, 0.037f), new Vec3(0.024f, 0.022f, 0.006f), 0.002f, Glass)
            .AddBox(new Vec3(0f, 0.021f, -0.036f), new Vec3(0.006f, 0.006f, 0.002f), new Rgba(1f, 0.15f, 0.1f));
        var node = Part("Red-dot Sight", "A quick sight picture: steadies the kick a little.", PartHolderTypes.SightHolder, Lay);
        node.AddComponent<GPSight>(s => s.spreadDecrease = 0.05f);
        return node;
    }

    private static SceneNode BuildScope()
    {
        LowPolyBuilder Lay(bool lowDetail) => new LowPolyBuilder(lowDetail)
            .AddBevelBox(new Vec3(0f, 0.012f, -0.04f), new Vec3(0.02f, 0.024f, 0.018f), 0.003f, DarkMetal)
            .AddBevelBox(new Vec3(0f, 0.012f, 0.05f), new Vec3(0.02f, 0.024f, 0.018f), 0.003f, DarkMetal)
            .AddCylinder(new Vec3(0f, 0.04f, -0.11f), new Vec3(0f, 0.04f, 0.1f), 0.019f, DarkMetal, 8)
            .AddCylinder(new Vec3(0f, 0.04f, 0.08f), new Vec3(0f, 0.04f, 0.15f), 0.026f, DarkMetal, 8)
            .AddCylinder(new Vec3(0f, 0.04f, -0.14f), new Vec3(0f, 0.04f, -0.1f), 0.023f, DarkMetal, 8)
            .AddBevelBox(new Vec3(0f, 0.064f, 0.0f), new Vec3(0.014f, 0.012f, 0.014f), 0.002f, Polymer)
            .AddBevelBox(new Vec3(0f, 0.04f, 0.151f), new Vec3(0.036f, 0.036f, 0.003f), 0.001f, Glass);
        var node = Part("Magnified Sight", "Three times the view: a much steadier kick.", PartHolderTypes.SightHolder, Lay);
        node.AddComponent<GPSight>(s => s.spreadDecrease = 0.12f);
        return node;
    }

    private static SceneNode BuildMuzzleBrake()
    {
        LowPolyBuilder Lay(bool lowDetail) => new LowPolyBuilder(lowDetail).AddCylinder(new Vec3(0f, 0f, 0f), new Vec3(0f, 0f, 0.055f), 0.017f, DarkMetal, 6);
        var node = Part("Muzzle Brake", "The standard muzzle: a loud shot and a bright flash.", PartHolderTypes.BarrelHolder, Lay);
        var flash = FlashPoint(node, 0.06f);
        node.AddComponent<GPBarrel>(b =>
        {
            b.spreadDecrease = 0.03f;
            b.muzzleFlashPrefab = GunEffects.Shared.MuzzleFlash;
            b.childMuzzleFlashPosRot = flash;
        });
        return node;
    }

    private static SceneNode BuildSuppressor()
    {
        LowPolyBuilder Lay(bool lowDetail) => new LowPolyBuilder(lowDetail)
            .AddCylinder(new Vec3(0f, 0f, 0f), new Vec3(0f, 0f, 0.02f), 0.015f, DarkMetal, 8)
            .AddCylinder(new Vec3(0f, 0f, 0.02f), new Vec3(0f, 0f, 0.19f), 0.022f, Polymer, 10)
            .AddCylinder(new Vec3(0f, 0f, 0.185f), new Vec3(0f, 0f, 0.195f), 0.019f, DarkMetal, 10);
        var node = Part("Suppressor", "A quiet cough and a small flash; a little less damage and penetration.", PartHolderTypes.BarrelHolder, Lay);
        var flash = FlashPoint(node, 0.2f);
        node.AddComponent<GPBarrel>(b =>
        {
            b.spreadDecrease = 0.06f;
            b.damageIncrease = -3f;
            b.bulletPowerIncrease = -5f;
            b.muzzleFlashPrefab = GunEffects.Shared.SmallMuzzleFlash;
            b.childMuzzleFlashPosRot = flash;
            b.overrideFireSounds = true;
            b.fireSounds.Add(PartSounds.Shared.SuppressedShot);
        });
        return node;
    }

    private static SceneNode BuildLauncher()
    {
        LowPolyBuilder Lay(bool lowDetail) => new LowPolyBuilder(lowDetail)
            .AddCylinder(new Vec3(0f, -0.03f, -0.08f), new Vec3(0f, -0.03f, 0.17f), 0.024f, Olive, 10)
            .AddCylinder(new Vec3(0f, -0.03f, 0.16f), new Vec3(0f, -0.03f, 0.18f), 0.027f, DarkMetal, 10)
            .AddBevelBox(new Vec3(0f, -0.003f, 0.04f), new Vec3(0.03f, 0.012f, 0.2f), 0.003f, DarkMetal)
            .AddBevelBox(new Vec3(0f, -0.065f, -0.06f), new Vec3(0.02f, 0.05f, 0.03f), 0.006f, Polymer, KMath.Euler(-15f, 0f, 0f));
        var node = Part("Grenade Launcher", "Lobs one grenade on the alternate fire; reloaded at rest.", PartHolderTypes.HandleHolder, Lay);
        var spawn = new SceneNode(Names.LauncherSpawn) { LocalPosition = new Vec3(0f, -0.03f, 0.19f) };
        spawn.SetParent(node, worldPositionStays: false);
        var sounds = GunSounds.Shared;
        node.AddComponent<GPSecondaryFire>(s =>
        {
            s.currentProjectilePrefab = AmmoTypes.Shared.Grenade;
            s.firableBulletCaliber = GunTuning.Calibers.Grenade;
            s.reloadAnimParam = 0f;
            s.isFiringProjectile = true;
            s.projectilePrefab = ProjectileTemplates.UnderBarrelGrenade;
            s.maxClipCapacity = s.currentClipCapacity = 1;
            s.fireSpeed = 0.8f;
            s.spreadAmount = 0.6f;
            s.bodyBobVertHor = new Vec2(4f, 1f);
            s.spawn = spawn;
            s.muzzleFlashPrefab = GunEffects.Shared.MuzzleFlash;
            s.muzzleFlashPosRot = spawn;
            s.fireSounds.Add(PartSounds.Shared.LauncherThump);
            s.reloadSound = sounds.Mechanism;
        });
        return node;
    }

    private static SceneNode FlashPoint(SceneNode part, float z)
    {
        var flash = new SceneNode(Names.Flash) { LocalPosition = new Vec3(0f, 0f, z) };
        flash.SetParent(part, worldPositionStays: false);
        return flash;
    }
}
