using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A special part: more damage and power and a narrower kick.</summary>
public sealed class GPSpecial : Component
{
    /// <summary>Added to each ray's damage.</summary>
    public float damageIncrease;

    /// <summary>Added to the bullet power.</summary>
    public float powerIncrease;

    /// <summary>Taken from both spread kicks.</summary>
    public float spreadDecrease;
}
