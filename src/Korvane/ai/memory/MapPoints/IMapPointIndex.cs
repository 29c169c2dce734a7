namespace Korvane.AIGeneralLogic;

/// <summary>
/// Finds the level's map points near a position. The finders and the lost-enemy search ask it instead of
/// overlapping physics colliders, so map points need no collider of their own.
/// </summary>
public interface IMapPointIndex
{
    /// <summary>How many points the index holds.</summary>
    int Count { get; }

    /// <summary>
    /// Appends to <paramref name="results"/> every point whose position lies within <paramref name="radius"/> metres
    /// of <paramref name="center"/> (distance at most the radius, measured in 3D) and returns how many it appended.
    /// The list is not cleared first. The order is the same for the same index and query but otherwise unspecified,
    /// as with a physics overlap. A centre or radius that is not a number, or a negative radius, finds nothing.
    /// </summary>
    int FindWithinRadius(Vec3 center, float radius, List<PointDataMono> results);
}
