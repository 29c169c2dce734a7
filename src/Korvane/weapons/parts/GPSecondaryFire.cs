using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// An under-barrel secondary-fire part (a grenade launcher): a small gun of its own with its own clip, ammunition
/// caliber, reload animation, sounds and effects, fired by the gun's <see cref="ModifiableGun.SecFire"/>. The fields
/// mean what the gun fields of the same names mean.
/// </summary>
public sealed class GPSecondaryFire : Component
{
    /// <summary>Damage of one ray.</summary>
    public float damage;

    /// <summary>The ammunition type loaded, or null.</summary>
    public ProjectileBase? currentProjectilePrefab;

    /// <summary>The caliber of ammunition the part loads.</summary>
    public float firableBulletCaliber;

    /// <summary>The value written to "GunPartReload" to pick the reload animation.</summary>
    public float reloadAnimParam;

    /// <summary>Size of the aim-target kick per shot.</summary>
    public float spreadAmount = 4f;

    /// <summary>Shots per second (the shot timer runs from 1 to 0 at this rate).</summary>
    public float fireSpeed = 1f;

    /// <summary>Penetration budget of one bullet.</summary>
    public float bulletPower = 0.1f;

    /// <summary>Push given to a hit rigid body at full bullet power.</summary>
    public float bulletForceToRigidbodys = 30f;

    /// <summary>Whether a shot is <see cref="shrapnelCount"/> pellets.</summary>
    public bool isShotGun;

    /// <summary>Pellets per shotgun shot.</summary>
    public int shrapnelCount = 6;

    /// <summary>Largest angular deviation of a pellet on each of two axes, in degrees.</summary>
    public float maxshrapnelSpread = 3f;

    /// <summary>Ray length in metres.</summary>
    public float maxBulletDistance = 200f;

    /// <summary>The recoil angles (vertical, horizontal) per shot.</summary>
    public Vec2 bodyBobVertHor = new(6f, 6f);

    /// <summary>The muzzle flash template.</summary>
    public SceneNode? muzzleFlashPrefab;

    /// <summary>Where the muzzle flash appears.</summary>
    public SceneNode? muzzleFlashPosRot;

    /// <summary>The tracer template.</summary>
    public SceneNode? bulletTrailPrefab;

    /// <summary>Where tracers leave the part.</summary>
    public SceneNode? bulletTrailExitPosRot;

    /// <summary>Launch speed of a tracer that has a rigid body.</summary>
    public float bulletTrailExitForce = 450f;

    /// <summary>The part's muzzle point.</summary>
    public SceneNode? spawn;

    /// <summary>The shot sounds.</summary>
    public List<SceneNode> fireSounds = new();

    /// <summary>A sound played at the gun when the part is reloaded.</summary>
    public SceneNode? reloadSound;

    /// <summary>Whether the part launches a physical projectile instead of casting rays.</summary>
    public bool isFiringProjectile;

    /// <summary>The projectile launched per shot.</summary>
    public SceneNode? projectilePrefab;

    /// <summary>Rounds in the part.</summary>
    public int currentClipCapacity;

    /// <summary>The most rounds the part holds.</summary>
    public int maxClipCapacity = 1;

    /// <summary>The part's own animation graph, if it has one.</summary>
    public AnimGraph? animator;

    /// <summary>Where shells are ejected.</summary>
    public SceneNode? emptyShellPosition;

    /// <summary>The ejected shell template.</summary>
    public SceneNode? EmptyShellPrefab;

    /// <summary>Lower bound of the random shell impulse, in the ejection node's axes.</summary>
    public Vec3 emptyShellMinForce;

    /// <summary>Upper bound of the random shell impulse, in the ejection node's axes.</summary>
    public Vec3 emptyShellMaxForce;

    /// <summary>Bullet speed in m/s; only delays hit effects.</summary>
    public float bulletSpeed = 600f;
}
