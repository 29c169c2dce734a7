using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Player;

namespace Korvane.Common;

/// <summary>
/// The cover tests for analysing a level round any point, with explicit parameter records: covers round a point, a
/// cover along one ray, and the crouch measure. The player's own checker (<see cref="Korvane.Player.CoverTargetLogic"/>)
/// runs the same steps every frame; these are for tools that bake or inspect cover points.
/// </summary>
public static class CoverTargetLogic
{
    /// <summary>Camera covers nearer than this to the reference point are never chosen.</summary>
    public const float MinAllowedCameraCoverDistance = 1.5f;

    /// <summary>
    /// Looks round <paramref name="position"/> with <see cref="CoverPointCheckParams.rayCheckCount360"/> rays and picks the
    /// cover nearest <paramref name="minDistFromPosition"/>.
    /// </summary>
    public static bool CheckCoverAroundPosition(PhysicsWorld physics, CoverPointCheckParams cp, Vec3 position,
        out Vec3 coverWallNormalAround, out Vec3 coverGroundPositionAround, Vec3 minDistFromPosition, bool isCameraCover)
    {
        coverWallNormalAround = Vec3.Zero;
        coverGroundPositionAround = Vec3.Zero;
        if (physics == null || cp == null) return false;
        var drawers = new List<SphereTesterClass>();
        var origin = position + Vec3.UnitY * cp.fromGroundPointStartUpHeight;
        int count = Math.Max(0, cp.rayCheckCount360);
        for (int i = 0; i < count; i++)
        {
            var direction = KMath.Rotate(KMath.AngleAxis(360f / count * i, Vec3.UnitY), Vec3.UnitX);
            SendRayCreateDrawers(physics, origin, direction, cp, cp.rayMaxDistance, drawers);
        }

        return SendOverlaps(physics, drawers, cp.rayMask) &&
               ChooseCovers(drawers, out coverWallNormalAround, out coverGroundPositionAround, minDistFromPosition, isCameraCover,
                   MinAllowedCameraCoverDistance);
    }

    /// <summary>The cover along one ray, if any: its flattened wall normal and ground point.</summary>
    public static bool RequestCover(PhysicsWorld physics, Vec3 origin, Vec3 direction, CoverPointCheckParams cp, float rayMaxDistance,
        out Vec3 coverNormal, out Vec3 groundHit, Vec3 minDistFromPosition)
    {
        coverNormal = Vec3.Zero;
        groundHit = Vec3.Zero;
        if (physics == null || cp == null) return false;
        var drawers = new List<SphereTesterClass>();
        SendRayCreateDrawers(physics, origin, direction, cp, rayMaxDistance, drawers);
        return SendOverlaps(physics, drawers, cp.rayMask) &&
               ChooseCovers(drawers, out coverNormal, out groundHit, minDistFromPosition, false, MinAllowedCameraCoverDistance);
    }

    /// <summary>The share of rays, 0 to 1, that hit the wall from <see cref="CoverCrouchCheckParams.crouchCheckStartHeight"/> up.</summary>
    public static float RequestCrouch(PhysicsWorld physics, CoverCrouchCheckParams cp, int rayMask, Vec3 groundPoint, Vec3 wallNormal)
    {
        if (physics == null || cp == null || cp.crouchRayCheckCount <= 0) return 0f;
        var start = groundPoint + Vec3.UnitY * cp.crouchCheckStartHeight;
        float step = (cp.characterHeight - cp.crouchCheckStartHeight) / cp.crouchRayCheckCount;
        int hits = 0;
        for (int i = 0; i < cp.crouchRayCheckCount; i++)
            if (physics.Raycast(start + Vec3.UnitY * (i * step), -wallNormal, cp.rayMaxDistance, rayMask, QueryTriggerInteraction.Ignore))
                hits++;
        return hits / (float)cp.crouchRayCheckCount;
    }

    /// <summary>Adds the candidate of one ray (any wall with level ground in front of it; no facing test).</summary>
    public static void SendRayCreateDrawers(PhysicsWorld physics, Vec3 origin, Vec3 direction, CoverPointCheckParams cp,
        float rayMaxDistance, List<SphereTesterClass> drawers)
    {
        if (!CoverProbeTest.WallAndGround(physics, origin, direction, rayMaxDistance, cp.rayMask, cp.afterHitBackDist,
                cp.maxAllowedGroundNormalAngle, out _, out var normal, out var ground)) return;
        drawers.Add(new SphereTesterClass { groundHit = ground, normalXDirection = normal, overlaps = cp.overlapSpheres });
    }

    /// <summary>Removes every candidate with a failing probe; true when at least one is left.</summary>
    public static bool SendOverlaps(PhysicsWorld physics, List<SphereTesterClass> drawers, int rayMask)
    {
        var scratch = new List<Collider>();
        for (int i = drawers.Count - 1; i >= 0; i--)
            if (!CoverProbeTest.Passes(physics, drawers[i], rayMask, scratch)) drawers.RemoveAt(i);
        return drawers.Count > 0;
    }

    /// <summary>
    /// The candidate nearest <paramref name="minDistFromPosition"/> (camera covers: not nearer than
    /// <paramref name="minAllowedCameraCoverDist"/>); false when none qualified.
    /// </summary>
    public static bool ChooseCovers(List<SphereTesterClass> drawers, out Vec3 coverWallNormal, out Vec3 coverGroundPosition,
        Vec3 minDistFromPosition, bool isCameraCover, float minAllowedCameraCoverDist) =>
        CoverProbeTest.Nearest(drawers, minDistFromPosition, isCameraCover, minAllowedCameraCoverDist, out coverWallNormal,
            out coverGroundPosition);
}
