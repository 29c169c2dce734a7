using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;

namespace Korvane.Player;

/// <summary>The geometric steps both cover checkers share: a candidate from one ray, and its probe test.</summary>
internal static class CoverProbeTest
{
    /// <summary>Length of the ray cast down from in front of the wall to find the ground.</summary>
    public const float GroundRayLength = 1.8f;

    /// <summary>
    /// The wall hit by a ray and the ground in front of it: false when the ray hits nothing, hits a floor or roof, or
    /// the ground in front is missing or steeper than <paramref name="maxGroundAngle"/>.
    /// </summary>
    public static bool WallAndGround(PhysicsWorld physics, Vec3 origin, Vec3 direction, float length, int mask, float backDist,
        float maxGroundAngle, out RaycastHit wall, out Vec3 normal, out RaycastHit ground)
    {
        ground = default;
        normal = Vec3.Zero;
        if (!physics.Raycast(origin, direction, out wall, length, mask, QueryTriggerInteraction.Ignore)) return false;
        // The wall's normal without its tilt: a leaning face still gives a horizontal direction to stand along.
        normal = KMath.Normalize(new Vec3(wall.Normal.X, 0f, wall.Normal.Z));
        if (normal == Vec3.Zero) return false;
        var downFrom = wall.Point + normal * backDist;
        if (!physics.Raycast(downFrom, -Vec3.UnitY, out ground, GroundRayLength, mask, QueryTriggerInteraction.Ignore)) return false;
        return KMath.Angle(Vec3.UnitY, ground.Normal) < maxGroundAngle;
    }

    /// <summary>True when every probe of <paramref name="candidate"/> overlaps (or stays clear of) geometry as it should.</summary>
    public static bool Passes(PhysicsWorld physics, SphereTesterClass candidate, int mask, List<Collider> scratch)
    {
        var ground = candidate.groundHit.Point;
        var probes = candidate.overlaps;
        for (int p = 0; p < probes.Count; p++)
        {
            var probe = probes[p];
            var direction = KMath.Rotate(KMath.AngleAxis(probe.angleAroundWallHit, Vec3.UnitY), candidate.normalXDirection);
            var centre = ground + direction * probe.sphereCenterDistFromWall + Vec3.UnitY * probe.height;
            scratch.Clear();
            bool touches = physics.OverlapSphere(centre, probe.sphereCastRadius, scratch, mask, QueryTriggerInteraction.Ignore) > 0;
            scratch.Clear();
            if (touches != probe.shouldHit) return false;
        }

        return true;
    }

    /// <summary>
    /// The candidate nearest <paramref name="reference"/>; camera covers nearer than <paramref name="minCameraDistance"/>
    /// are passed over. False when the list is empty or no candidate qualified (the outputs are then zero).
    /// </summary>
    public static bool Nearest(List<SphereTesterClass> drawers, Vec3 reference, bool isCameraCover, float minCameraDistance,
        out Vec3 normal, out Vec3 position)
    {
        normal = Vec3.Zero;
        position = Vec3.Zero;
        float best = float.PositiveInfinity;
        bool chosen = false;
        for (int i = 0; i < drawers.Count; i++)
        {
            var point = drawers[i].groundHit.Point;
            float distance = Vec3.Distance(reference, point);
            if (!(distance < best)) continue;
            if (isCameraCover && distance < minCameraDistance) continue;
            best = distance;
            normal = drawers[i].normalXDirection;
            position = point;
            chosen = true;
        }

        return chosen;
    }
}
