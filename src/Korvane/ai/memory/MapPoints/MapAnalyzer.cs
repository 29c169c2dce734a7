using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// The tuning of the level preparation that produces a level's map data: a grid of walkable sample points from
/// <see cref="checkStartPoint"/> over the given extents, with the cover spots found next to each point. The
/// sampling itself runs when levels are prepared, not in the game.
/// </summary>
public class MapAnalyzer : Component
{
    /// <summary>Where the sampling grid starts.</summary>
    public Vec3 checkStartPoint;

    /// <summary>Length of the rays that probe for walls around a sample, in metres.</summary>
    public float rayLength = 0.65f;

    /// <summary>Sampled extent along x, in metres.</summary>
    public float maxDistanceX = 15f;

    /// <summary>Sampled extent along z, in metres.</summary>
    public float maxDistanceZ = 15f;

    /// <summary>Grid spacing, in metres.</summary>
    public float checkSpace = 0.5f;

    /// <summary>Template of a point's node.</summary>
    public SceneNode? pointPrefab;

    /// <summary>Step of the walk along a wall that looks for its end, in metres.</summary>
    public float coverEdgeCheckStep = 0.005f;

    /// <summary>Reach of the sideways rays that tell a wall's end, in metres.</summary>
    public float sideEdgeRayMaxDistance = 0.75f;

    /// <summary>Cover spots closer than this to each other are merged, in metres.</summary>
    public float closeCoverRemovalDist = 0.075f;

    /// <summary>Edge spots closer than this to each other are merged, in metres.</summary>
    public float closeCoverEdgeRemovalDist = 0.095f;
}
