using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Common;

/// <summary>How the level analysis looks for cover round a point.</summary>
[Serializable]
public sealed class CoverPointCheckParams
{
    /// <summary>Layers of geometry that can give cover (and ground).</summary>
    public LayerMask rayMask;

    /// <summary>Height above the point of the rays.</summary>
    public float fromGroundPointStartUpHeight = 0.75f;

    /// <summary>Number of rays, evenly spread over 360°.</summary>
    public int rayCheckCount360 = 40;

    /// <summary>Step back from the wall hit before casting down.</summary>
    public float afterHitBackDist = 0.04f;

    /// <summary>Steepest ground, in degrees, accepted in front of the wall.</summary>
    public float maxAllowedGroundNormalAngle = 25f;

    /// <summary>Length of the rays.</summary>
    public float rayMaxDistance = 1f;

    /// <summary>The probes every candidate must pass.</summary>
    public List<OverlapSphereClass> overlapSpheres = new();
}
