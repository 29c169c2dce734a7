namespace Korvane.AIGeneralLogic;

/// <summary>
/// One small sphere probed around a candidate cover spot while a level is analysed: it must overlap something (a
/// solid wall behind the spot) or must overlap nothing (room to stand in front of it). The probe sits
/// <see cref="sphereCenterDistFromWall"/> from the spot's ground point along the wall normal turned by
/// <see cref="angleAroundWallHit"/> degrees about the vertical, <see cref="height"/> above the ground.
/// </summary>
[Serializable]
public class MapProbeSphere
{
    /// <summary>Distance of the sphere's centre from the ground point, in metres.</summary>
    public float sphereCenterDistFromWall = 0.2f;

    /// <summary>Turn of the probe's direction away from the wall normal, in degrees (180 points into the wall).</summary>
    public float angleAroundWallHit = 45f;

    /// <summary>The sphere's radius, in metres.</summary>
    public float sphereCastRadius = 0.1f;

    /// <summary>Height of the sphere's centre above the ground point, in metres.</summary>
    public float height = 0.5f;

    /// <summary>True: the probe passes when it overlaps something; false: when it overlaps nothing.</summary>
    public bool shouldHit = true;
}
