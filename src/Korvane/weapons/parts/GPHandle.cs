using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A handle part: a narrower kick and more bullet power.</summary>
public sealed class GPHandle : Component
{
    /// <summary>Taken from both spread kicks.</summary>
    public float spreadDecrease;

    /// <summary>Added to the bullet power.</summary>
    public float bulletPowerIncrease;
}
