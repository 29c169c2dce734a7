using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// What fitted parts change about one trigger pull of a gun (see <see cref="GunAtt.FireModified"/>): the sound list,
/// where the flash comes from, and what is added to the bullet's power, push and damage, taken from the spread kick
/// and added to a projectile's launch push. <see cref="None"/> leaves the gun's own shot.
/// </summary>
public readonly record struct ShotModifiers
{
    /// <summary>The gun's own shot.</summary>
    public static ShotModifiers None => default;

    /// <summary>The fire sounds to play instead of the gun's own; null keeps the gun's.</summary>
    public List<SceneNode>? FireSounds { get; init; }

    /// <summary>When set, the flash comes only from <see cref="FlashPrefab"/> at <see cref="FlashPosRot"/> (both needed).</summary>
    public bool FlashFromParts { get; init; }

    /// <summary>The parts' flash template.</summary>
    public SceneNode? FlashPrefab { get; init; }

    /// <summary>Where the parts' flash appears.</summary>
    public SceneNode? FlashPosRot { get; init; }

    /// <summary>Added to the bullet power.</summary>
    public float PowerIncrease { get; init; }

    /// <summary>Added to the push on hit rigid bodies.</summary>
    public float ForceIncrease { get; init; }

    /// <summary>Added to the damage of each ray.</summary>
    public float DamageIncrease { get; init; }

    /// <summary>Taken from the horizontal spread kick.</summary>
    public float HorizontalSpreadDecrease { get; init; }

    /// <summary>Taken from the vertical spread kick.</summary>
    public float VerticalSpreadDecrease { get; init; }

    /// <summary>Added to a launched projectile's push.</summary>
    public float ExitForceIncrease { get; init; }
}
