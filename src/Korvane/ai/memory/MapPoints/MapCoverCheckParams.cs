using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// How the level analysis looks for walls around a sample point: rays all round at a low height, a cast down in
/// front of each wall hit for level ground, and the probe spheres that each candidate must pass. Until the player's
/// cover detection shares its own check parameters, the analysis uses these, with its own two probes.
/// </summary>
[Serializable]
public class MapCoverCheckParams
{
    /// <summary>Layers of the level geometry that gives cover and ground (never the characters).</summary>
    public LayerMask rayMask = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Height of the rays above the sample point, in metres.</summary>
    public float fromGroundPointStartUpHeight = 0.75f;

    /// <summary>Rays cast all round, evenly spread.</summary>
    public int rayCheckCount360 = 40;

    /// <summary>Step back from the wall hit before casting down for the ground, in metres.</summary>
    public float afterHitBackDist = 0.04f;

    /// <summary>Steepest ground accepted in front of a wall, in degrees.</summary>
    public float maxAllowedGroundNormalAngle = 25f;

    /// <summary>Length of the rays, in metres.</summary>
    public float rayMaxDistance = 1f;

    /// <summary>The probes every candidate must pass.</summary>
    public List<MapProbeSphere> overlapSpheres = DefaultProbes();

    /// <summary>
    /// A solid wall behind the spot at knee height (rejects overhangs and rails), and room for a body in front of it
    /// at waist height (rejects gaps too narrow to stand in).
    /// </summary>
    public static List<MapProbeSphere> DefaultProbes() =>
    [
        new MapProbeSphere { angleAroundWallHit = 180f, sphereCenterDistFromWall = 0.15f, sphereCastRadius = 0.05f, height = 0.5f, shouldHit = true },
        new MapProbeSphere { angleAroundWallHit = 0f, sphereCenterDistFromWall = 0.45f, sphereCastRadius = 0.25f, height = 1f, shouldHit = false },
    ];
}
