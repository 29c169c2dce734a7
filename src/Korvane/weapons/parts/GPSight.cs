using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A sight: a narrower kick on both axes.</summary>
public sealed class GPSight : Component
{
    /// <summary>Taken from both spread kicks.</summary>
    public float spreadDecrease;
}
