using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A barrel part (a suppressor, a long barrel): more power, push or damage, a narrower sideways kick, its own flash and shot sound.</summary>
public sealed class GPBarrel : Component
{
    /// <summary>Added to the bullet power.</summary>
    public float bulletPowerIncrease;

    /// <summary>Added to the push on hit rigid bodies.</summary>
    public float bulletForceToRigidbodyIncrease;

    /// <summary>Added to each ray's damage.</summary>
    public float damageIncrease;

    /// <summary>Taken from the horizontal spread kick only.</summary>
    public float spreadDecrease;

    /// <summary>Added to a launched projectile's push.</summary>
    public float exitForceIncrease;

    /// <summary>The flash at this barrel's muzzle; a gun with parts flashes only from a fitted barrel.</summary>
    public SceneNode? muzzleFlashPrefab;

    /// <summary>Where this barrel's flash appears.</summary>
    public SceneNode? childMuzzleFlashPosRot;

    /// <summary>Whether <see cref="fireSounds"/> replace the gun's shot sounds.</summary>
    public bool overrideFireSounds;

    /// <summary>The shot sounds through this barrel.</summary>
    public List<SceneNode> fireSounds = new();
}
