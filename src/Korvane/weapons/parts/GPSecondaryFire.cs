using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// An under-barrel secondary-fire part (a grenade launcher): a small gun of its own with its own clip, ammunition
/// caliber and reload animation. These are the fields the weapon system reloads and reports; firing the part comes
/// with the modification work.
/// </summary>
public sealed class GPSecondaryFire : Component
{
    /// <summary>Damage of one hit.</summary>
    public float damage;

    /// <summary>The ammunition type loaded, or null.</summary>
    public ProjectileBase? currentProjectilePrefab;

    /// <summary>The caliber of ammunition the part loads.</summary>
    public float firableBulletCaliber;

    /// <summary>The value written to "GunPartReload" to pick the reload animation.</summary>
    public float reloadAnimParam;

    /// <summary>Shots per second (the shot timer runs from 1 to 0 at this rate).</summary>
    public float fireSpeed = 1f;

    /// <summary>A sound played at the gun when the part is reloaded.</summary>
    public SceneNode? reloadSound;

    /// <summary>Rounds in the part.</summary>
    public int currentClipCapacity;

    /// <summary>The most rounds the part holds.</summary>
    public int maxClipCapacity = 1;
}
