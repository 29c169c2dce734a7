namespace Korvane.Common;

/// <summary>How the level analysis measures how much of a standing body a wall hides.</summary>
[Serializable]
public sealed class CoverCrouchCheckParams
{
    /// <summary>Height of the character.</summary>
    public float characterHeight = 1.8f;

    /// <summary>Number of rays.</summary>
    public int crouchRayCheckCount = 10;

    /// <summary>Height of the first ray.</summary>
    public float crouchCheckStartHeight = 1.2f;

    /// <summary>Length of the rays.</summary>
    public float rayMaxDistance = 0.3f;
}
