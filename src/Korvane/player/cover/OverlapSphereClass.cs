namespace Korvane.Player;

/// <summary>
/// One probe of a cover candidate: a small sphere placed from the ground point at the wall's foot, which must hit
/// geometry (or must stay clear of it) for the candidate to count as cover.
/// </summary>
[Serializable]
public sealed class OverlapSphereClass
{
    /// <summary>Distance of the sphere's centre from the ground point, along the wall normal turned by <see cref="angleAroundWallHit"/>.</summary>
    public float sphereCenterDistFromWall = 0.2f;

    /// <summary>Yaw in degrees of the probe direction away from the wall normal.</summary>
    public float angleAroundWallHit = 45f;

    /// <summary>The sphere's radius.</summary>
    public float sphereCastRadius = 0.1f;

    /// <summary>Height of the sphere's centre above the ground point.</summary>
    public float height = 0.5f;

    /// <summary>True: the probe passes when it overlaps something; false: when it overlaps nothing.</summary>
    public bool shouldHit = true;
}
