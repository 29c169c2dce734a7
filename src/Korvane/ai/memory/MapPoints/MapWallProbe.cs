using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// The wall tests of the level analysis over the physics world: the nearest cover around a point (a wall hit by a
/// ray, level ground at its foot, every probe passed), the share of a standing body a wall hides, and whether a wall
/// is still there beside a spot. Only static level geometry counts: triggers, and anything with a rigid body (the
/// soldiers standing in the level at load, crates that can be pushed), are looked through.
/// </summary>
public sealed class MapWallProbe
{
    private const float GroundSearchLength = 1.8f;

    private readonly PhysicsWorld _physics;
    private readonly MapCoverCheckParams _cover;
    private readonly MapCrouchCheckParams _crouch;
    private readonly (Vec3 Ground, Vec3 Normal, float Distance)[] _candidates;
    private readonly List<Collider> _overlaps = new();

    /// <summary>Tests over <paramref name="physics"/> with the given parameters.</summary>
    public MapWallProbe(PhysicsWorld physics, MapCoverCheckParams cover, MapCrouchCheckParams crouch)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(cover);
        ArgumentNullException.ThrowIfNull(crouch);
        _physics = physics;
        _cover = cover;
        _crouch = crouch;
        _candidates = new (Vec3, Vec3, float)[Math.Max(cover.rayCheckCount360, 1)];
    }

    /// <summary>
    /// True when anything of the level lies within the rays' reach of <paramref name="position"/>: a cheap test that
    /// lets open ground skip the ray fan. The sphere sits high enough not to touch flat ground under the point.
    /// </summary>
    public bool AnythingNear(Vec3 position)
    {
        float reach = _cover.rayMaxDistance;
        float lift = MathF.Max(_cover.fromGroundPointStartUpHeight, reach + 0.05f);
        return StaticOverlap(position + Vec3.UnitY * lift, reach);
    }

    /// <summary>
    /// The nearest cover around <paramref name="position"/>: rays all round at the check height; from each wall hit a
    /// step back along the flattened wall normal and a cast down for level ground; the candidates that pass every
    /// probe compete by the distance of their ground point to <paramref name="position"/>.
    /// </summary>
    public bool CheckCoverAroundPosition(Vec3 position, out Vec3 coverWallNormal, out Vec3 coverGroundPosition)
    {
        coverWallNormal = Vec3.Zero;
        coverGroundPosition = Vec3.Zero;
        int rays = Math.Max(_cover.rayCheckCount360, 1);
        var origin = position + Vec3.UnitY * _cover.fromGroundPointStartUpHeight;
        int found = 0;
        for (int i = 0; i < rays; i++)
        {
            float angle = 360f / rays * i * KMath.Deg2Rad;
            var direction = new Vec3(MathF.Cos(angle), 0f, -MathF.Sin(angle)); // +x turned right about +y
            if (!TryWallCandidate(origin, direction, out var ground, out var normal)) continue;
            _candidates[found++] = (ground, normal, Vec3.Distance(ground, position));
        }

        // Nearest first, so the probes run only until one candidate passes (the first of equals wins, as in list order).
        Array.Sort(_candidates, 0, found, CandidateOrder.Instance);
        for (int i = 0; i < found; i++)
        {
            var (ground, normal, _) = _candidates[i];
            if (!PassesProbes(ground, normal)) continue;
            coverWallNormal = normal;
            coverGroundPosition = ground;
            return true;
        }

        return false;
    }

    /// <summary>The share (0 to 1) of rays towards the wall, from the crouch height up to the body's height, that hit it.</summary>
    public float RequestCrouch(Vec3 groundPoint, Vec3 wallNormal)
    {
        int count = Math.Max(_crouch.crouchRayCheckCount, 1);
        float step = (_crouch.characterHeight - _crouch.crouchCheckStartHeight) / count;
        var start = groundPoint + Vec3.UnitY * _crouch.crouchCheckStartHeight;
        int hits = 0;
        for (int i = 0; i < count; i++)
        {
            if (StaticRaycast(start + Vec3.UnitY * (i * step), -wallNormal, _crouch.rayMaxDistance, out _)) hits++;
        }

        return hits / (float)count;
    }

    /// <summary>True when a wall lies behind <paramref name="groundPoint"/> (towards -<paramref name="wallNormal"/>) at the check height within <paramref name="reach"/>.</summary>
    public bool WallBehind(Vec3 groundPoint, Vec3 wallNormal, float reach) =>
        StaticRaycast(groundPoint + wallNormal * _cover.afterHitBackDist + Vec3.UnitY * _cover.fromGroundPointStartUpHeight,
            -wallNormal, reach, out _);

    private bool TryWallCandidate(Vec3 origin, Vec3 direction, out Vec3 ground, out Vec3 normal)
    {
        ground = Vec3.Zero;
        normal = Vec3.Zero;
        if (!StaticRaycast(origin, direction, _cover.rayMaxDistance, out var wall)) return false;

        // The wall's normal with its tilt taken out: covers face sideways.
        normal = KMath.Normalize(new Vec3(wall.Normal.X, 0f, wall.Normal.Z));
        if (normal == Vec3.Zero) return false;
        if (!StaticRaycast(wall.Point + normal * _cover.afterHitBackDist, -Vec3.UnitY, GroundSearchLength, out var floor)) return false;
        if (!(KMath.Angle(Vec3.UnitY, floor.Normal) < _cover.maxAllowedGroundNormalAngle)) return false;
        ground = floor.Point;
        return true;
    }

    private bool PassesProbes(Vec3 ground, Vec3 normal)
    {
        var probes = _cover.overlapSpheres;
        if (probes is null) return true;
        for (int i = 0; i < probes.Count; i++)
        {
            var probe = probes[i];
            if (probe is null) continue;
            var centre = ground + KMath.Rotate(KMath.Euler(0f, probe.angleAroundWallHit, 0f), normal) * probe.sphereCenterDistFromWall
                + Vec3.UnitY * probe.height;
            bool overlaps = StaticOverlap(centre, probe.sphereCastRadius);
            if (overlaps != probe.shouldHit) return false;
        }

        return true;
    }

    // The first static collider along the ray: a hit on a body is stepped past (a cast does not report the collider
    // it starts in), a few times at most.
    private bool StaticRaycast(Vec3 origin, Vec3 direction, float maxDistance, out RaycastHit hit)
    {
        float travelled = 0f;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            if (!_physics.Raycast(origin, direction, out hit, maxDistance - travelled, _cover.rayMask, QueryTriggerInteraction.Ignore))
                return false;
            if (hit.RigidBody is null) return true;
            const float past = 0.001f;
            travelled += hit.Distance + past;
            if (travelled >= maxDistance) return false;
            origin = hit.Point + direction * past;
        }

        hit = default;
        return false;
    }

    private bool StaticOverlap(Vec3 centre, float radius)
    {
        _overlaps.Clear();
        _physics.OverlapSphere(centre, radius, _overlaps, _cover.rayMask, QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < _overlaps.Count && !found; i++) found = _overlaps[i].AttachedRigidBody is null;
        _overlaps.Clear();
        return found;
    }

    private sealed class CandidateOrder : IComparer<(Vec3 Ground, Vec3 Normal, float Distance)>
    {
        public static readonly CandidateOrder Instance = new();

        public int Compare((Vec3 Ground, Vec3 Normal, float Distance) a, (Vec3 Ground, Vec3 Normal, float Distance) b) =>
            a.Distance.CompareTo(b.Distance);
    }
}
