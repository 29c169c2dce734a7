using Korvane.Common;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// The tuned gun component of each gun template. Feel notes: the rifle is the all-rounder (automatic, light kick,
/// goes through a plank); the pistol is semi-automatic (held fire is slow, taps are quick); the shotgun throws eight
/// weak pellets that fall off with every surface; the sniper rifle hits hard, reaches far and goes through cover;
/// the rocket launcher fires its loaded rocket as a projectile. Bullet power is in the units of the surface table's
/// power decreases (flesh 15, wood 25, default 40, dirt 50, concrete 60, metal 80).
/// </summary>
public static class GunTuning
{
    /// <summary>Ammunition calibers; a bag feeds a gun when the calibers are equal.</summary>
    public static class Calibers
    {
        /// <summary>Rifle rounds.</summary>
        public const float Rifle = 5.56f;
        /// <summary>Pistol rounds.</summary>
        public const float Pistol = 9f;
        /// <summary>Shotgun shells.</summary>
        public const float Shotgun = 12f;
        /// <summary>Sniper rounds.</summary>
        public const float Sniper = 7.62f;
        /// <summary>Rockets.</summary>
        public const float Rocket = 40f;
        /// <summary>Under-barrel grenades.</summary>
        public const float Grenade = 30f;
    }

    /// <summary>Adds the tuned <see cref="GunAtt"/> to <paramref name="template"/> (once) and returns it.</summary>
    public static GunAtt Equip(GunTemplate template)
    {
        var existing = template.Root.GetComponent<GunAtt>();
        if (existing != null) return existing;
        var fx = GunEffects.Shared;
        var sounds = GunSounds.Shared;
        return template.Root.AddComponent<GunAtt>(g =>
        {
            Common(g, template, sounds);
            switch (template.Blueprint.Kind)
            {
                case GunKind.Pistol: Pistol(g, fx, sounds); break;
                case GunKind.Shotgun: Shotgun(g, fx, sounds); break;
                case GunKind.SniperRifle: Sniper(g, fx, sounds); break;
                case GunKind.RocketLauncher: Launcher(g, template, fx, sounds); break;
                default: Rifle(g, fx, sounds); break;
            }
        });
    }

    private static void Common(GunAtt g, GunTemplate t, GunSounds sounds)
    {
        g.weaponName = t.Blueprint.Name;
        g.hudSprite = GunPictures.Shared.Of(t.Blueprint.Kind, t.Root);
        g.gunStyle = t.Blueprint.Style;
        g.spawn = t.Spawn;
        g.muzzleFlashPosRot = t.MuzzleFlash;
        g.emptyShellPosition = t.ShellExit;
        g.bulletTrailExitPosRot = t.TracerExit;
        g.currentProjectilePrefab = AmmoTypes.Shared.StandardFor(t.Blueprint.Kind);
        g.curClipObject = t.Clip;
        g.curClipPrefab = t.ClipTemplate;
        g.otherFixers = new DefaultWeaponFixers
        {
            animRightHand = t.AnimRightHand,
            aimSight = t.AimSight,
            aimHipFire = t.AimHipFire,
            aimCover = t.AimCover,
            leftHandle = t.LeftHandle,
            leftHandClip = t.LeftHandClip,
        };
        g.sounds.dryShots.Add(sounds.DryShot);
        g.sounds.pullOuts.Add(sounds.Mechanism);
        g.sounds.holsters.Add(sounds.Mechanism);
        g.sounds.reloads.Add(sounds.Mechanism);
        g.sounds.aims.Add(sounds.Mechanism);
        g.sounds.unAims.Add(sounds.Mechanism);
        // Brass leaves to the right and a little up and back, in the ejection node's axes.
        g.emptyShellMinForce = new Vec3(0.012f, 0.008f, -0.006f);
        g.emptyShellMaxForce = new Vec3(0.025f, 0.02f, 0.004f);
        g.spreadAxisMultipliers = new Vec3(4f, 4f, 3f);
    }

    private static void Rifle(GunAtt g, GunEffects fx, GunSounds sounds)
    {
        g.weaponID = 0;
        g.isUnlocked = true;
        g.firableProjectileCaliber = Calibers.Rifle;
        g.damage = 28f;
        g.fireSpeed = 10f;
        g.tapFireMinTimer = 0.1f;
        g.waitToStartFireOnHipFireAim = 0.3f;
        g.waitToStartFireOnSightAim = 0.35f;
        g.maxClipCapacity = g.currentClipCapacity = 30;
        g.bulletSpeed = 700f;
        g.bulletPower = 30f;   // through a body (15) or a plank (25), weakened
        g.bulletForceToRigidbodys = 40f;
        g.spreadAmount = 0.35f;
        g.immutedSpreadMax = new Vec2(0.05f, 0.05f);
        g.spreadRecoverSpeed = 5f;
        g.bodyBobVertHor = new Vec2(1.2f, 0.6f);
        g.bodyRecoverSpeedInverseVertHor = new Vec2(10f, 10f);
        Bullets(g, fx, fx.RifleShell, fx.MuzzleFlash);
        g.sounds.fireSounds.Add(sounds.RifleShot);
    }

    private static void Pistol(GunAtt g, GunEffects fx, GunSounds sounds)
    {
        g.weaponID = 1;
        g.isUnlocked = true;
        g.firableProjectileCaliber = Calibers.Pistol;
        g.damage = 24f;
        g.fireSpeed = 3.5f;       // held fire is slow...
        g.tapFireMinTimer = 0.12f; // ...taps are quick: a semi-automatic feel
        g.waitToStartFireOnHipFireAim = 0.2f;
        g.waitToStartFireOnSightAim = 0.25f;
        g.maxClipCapacity = g.currentClipCapacity = 12;
        g.bulletSpeed = 380f;
        g.maxBulletDistance = 120f;
        g.bulletPower = 10f;   // stops in the first thing it hits
        g.bulletForceToRigidbodys = 25f;
        g.spreadAmount = 0.5f;
        g.immutedSpreadMax = new Vec2(0.08f, 0.08f);
        g.spreadRecoverSpeed = 6f;
        g.bodyBobVertHor = new Vec2(2f, 0.8f);
        g.bodyRecoverSpeedInverseVertHor = new Vec2(9f, 9f);
        Bullets(g, fx, fx.PistolShell, fx.MuzzleFlash);
        g.sounds.fireSounds.Add(sounds.PistolShot);
    }

    private static void Shotgun(GunAtt g, GunEffects fx, GunSounds sounds)
    {
        g.weaponID = 2;
        g.firableProjectileCaliber = Calibers.Shotgun;
        g.isShotGun = true;
        g.shrapnelCount = 8;
        g.maxshrapnelSpread = 4f;
        g.damage = 14f; // per pellet: 112 when all eight land
        g.fireSpeed = 1.2f;
        g.tapFireMinTimer = 0.7f;
        g.waitToStartFireOnHipFireAim = 0.35f;
        g.waitToStartFireOnSightAim = 0.4f;
        g.maxClipCapacity = g.currentClipCapacity = 8;
        g.bulletSpeed = 400f;
        g.maxBulletDistance = 60f;
        g.bulletPower = 8f;
        g.bulletForceToRigidbodys = 20f;
        g.spreadAmount = 0.9f;
        g.immutedSpreadMax = new Vec2(0.06f, 0.06f);
        g.spreadRecoverSpeed = 3f;
        g.bodyBobVertHor = new Vec2(5f, 1.5f);
        g.bodyRecoverSpeedInverseVertHor = new Vec2(6f, 6f);
        Bullets(g, fx, fx.ShotgunShell, fx.BigMuzzleFlash);
        g.sounds.fireSounds.Add(sounds.ShotgunShot);
    }

    private static void Sniper(GunAtt g, GunEffects fx, GunSounds sounds)
    {
        g.weaponID = 3;
        g.firableProjectileCaliber = Calibers.Sniper;
        g.damage = 95f;
        g.fireSpeed = 0.8f;
        g.tapFireMinTimer = 1.1f;
        g.waitToStartFireOnHipFireAim = 0.4f;
        g.waitToStartFireOnSightAim = 0.5f;
        g.maxClipCapacity = g.currentClipCapacity = 5;
        g.bulletSpeed = 900f;
        g.maxBulletDistance = 400f;
        g.bulletPower = 120f;  // through a crate (25) or a wall (60) and the soldier behind it
        g.bulletForceToRigidbodys = 90f;
        g.spreadAmount = 1.2f;
        g.immutedSpreadMax = new Vec2(0.03f, 0.03f);
        g.spreadRecoverSpeed = 2f;
        g.bodyBobVertHor = new Vec2(7f, 1f);
        g.bodyRecoverSpeedInverseVertHor = new Vec2(4f, 4f);
        Bullets(g, fx, fx.RifleShell, fx.BigMuzzleFlash);
        g.sounds.fireSounds.Add(sounds.SniperShot);
    }

    private static void Launcher(GunAtt g, GunTemplate t, GunEffects fx, GunSounds sounds)
    {
        g.weaponID = 4;
        g.firableProjectileCaliber = Calibers.Rocket;
        g.isFiringProjectile = true;
        g.firesCurClipObject = true; // the rocket in the tube is the round; the clip is forced to one
        g.maxClipCapacity = g.currentClipCapacity = 1;
        g.damage = 0f;               // the blast does the damage
        g.fireSpeed = 0.5f;
        g.tapFireMinTimer = 1.5f;
        g.waitToStartFireOnHipFireAim = 0.6f;
        g.waitToStartFireOnSightAim = 0.6f;
        g.spreadAmount = 0.6f;
        g.immutedSpreadMax = new Vec2(0.04f, 0.04f);
        g.spreadRecoverSpeed = 3f;
        g.bodyBobVertHor = new Vec2(4f, 1f);
        g.bodyRecoverSpeedInverseVertHor = new Vec2(5f, 5f);
        g.muzzleFlashPrefab = fx.BigMuzzleFlash;
        g.sounds.fireSounds.Add(sounds.RocketLaunch);
        g.projectilePrefab = t.ClipTemplate; // launched as a fresh rocket when the tube has lost its own
    }

    private static void Bullets(GunAtt g, GunEffects fx, SceneNode shell, SceneNode flash)
    {
        g.EmptyShellPrefab = shell;
        g.muzzleFlashPrefab = flash;
        g.bulletTrailPrefab = fx.Tracer;
    }
}
