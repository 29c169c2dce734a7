namespace Korvane.AIGeneralLogic;

/// <summary>
/// A single ray query against the level's colliders, as the patrol route needs it to settle its points on the
/// ground. The physics world answers it in a running game; tools and tests can answer it from a height function.
/// </summary>
public interface IRaycastProbe
{
    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (unit length) over at most
    /// <paramref name="maxDistance"/> metres; true with the first hit point, false when nothing is hit.
    /// </summary>
    bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out Vec3 hitPoint);
}
