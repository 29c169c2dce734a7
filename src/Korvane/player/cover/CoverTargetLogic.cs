using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>
/// The player's cover checker, on the child "CoverChecker" of the player character. Each frame it looks for a wall to
/// take cover at around the player and for one the camera points at, each described by a ground point at the wall's
/// foot and the wall's horizontal normal; it also answers the cover system's requests for a cover along a ray and for
/// how much of a standing body a wall hides.
/// </summary>
/// <remarks>
/// A candidate comes from one ray: the ray hits a wall; from the hit, a step back along the flattened normal and a ray
/// down find level ground in front of the wall; a set of small probe spheres around that ground point must each hit
/// (or stay clear of) geometry. The candidate nearest the player wins.
/// </remarks>
public sealed class CoverTargetLogic : Component
{
    /// <summary>The checker's node name under the player.</summary>
    public const string NodeName = "CoverChecker";

    /// <summary>Length of the ray cast down from in front of the wall to find the ground.</summary>
    public const float GroundRayLength = CoverProbeTest.GroundRayLength;

    /// <summary>Layers of geometry that can give cover (and ground).</summary>
    public LayerMask rayMask;

    /// <summary>Height above the player's feet of the around rays.</summary>
    public float aroundPlRayStartUpHeight = 0.55f;

    /// <summary>Length of the around rays.</summary>
    public float rayLengthFromAround = 1.5f;

    /// <summary>Number of around rays, evenly spread over 360°.</summary>
    public int startRayCountFromAround = 6;

    /// <summary>Number of camera rays.</summary>
    public int startRayCountFromCamera = 6;

    /// <summary>Radius of the ring of camera ray origins around the camera (unused with one ray).</summary>
    public float startRayRadius = 0.3f;

    /// <summary>Step back from the wall hit before casting down.</summary>
    public float afterHitBackDist = 0.1f;

    /// <summary>Steepest ground, in degrees, accepted in front of the wall.</summary>
    public float maxAllowedGroundNormalAngle = 25f;

    /// <summary>Largest angle, in degrees, between the wall's flattened normal and the direction from the wall to the player.</summary>
    public float maxAllowedAngleVert = 60f;

    /// <summary>Length of the camera rays.</summary>
    public float rayLengthFromCamera = 25f;

    /// <summary>Camera covers nearer to the player than this are not chosen.</summary>
    public float minAllowedCameraCoverDistance = 1.5f;

    /// <summary>The probes every candidate must pass.</summary>
    public List<OverlapSphereClass> overlapSpheres = new();

    [NoClone] private SceneNode? playerNode;
    [NoClone] private SceneNode? cameraNode;
    [NoClone] private PhysicsWorld? physics;
    [NoClone] private readonly List<SphereTesterClass> pool = new();
    [NoClone] private readonly List<SphereTesterClass> candidates = new();
    [NoClone] private readonly List<Collider> overlapScratch = new();

    /// <summary>A cover was found around the player this frame.</summary>
    public bool HaveCoverAround { get; private set; }

    /// <summary>The ground point of the around cover.</summary>
    public Vec3 CoverGroundPositionAround { get; private set; }

    /// <summary>The wall normal of the around cover.</summary>
    public Vec3 CoverWallNormalAround { get; private set; }

    /// <summary>A cover was found where the camera points this frame.</summary>
    public bool HaveCoverCamera { get; private set; }

    /// <summary>The ground point of the camera cover.</summary>
    public Vec3 CoverGroundPositionCamera { get; private set; }

    /// <summary>The wall normal of the camera cover.</summary>
    public Vec3 CoverWallNormalCamera { get; private set; }

    /// <summary>Set by the cover system: no around covers are searched (and none is reported).</summary>
    public bool StopUpdateForAroundCovers { get; set; }

    /// <summary>Set by the cover system: no camera covers are searched (and none is reported).</summary>
    public bool StopUpdateForCameraCovers { get; set; }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        physics = Scene?.GetSystem<PhysicsWorld>();
        playerNode = Scene?.FindWithTag(PlayerNodeNames.PlayerTag);
        cameraNode = Scene?.FindWithTag(Camera.MainCameraTag);
        if (playerNode != null && cameraNode != null && physics != null) return;
        Log.Error("Needed reference not found." + ToString());
        Node.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnUpdate() => UpdateForCovers();

    /// <summary>The frame's search: camera covers, then around covers (each skipped while its stop switch is set).</summary>
    public void UpdateForCovers()
    {
        if (playerNode == null || cameraNode == null) return;
        if (StopUpdateForCameraCovers) HaveCoverCamera = false;
        else UpdateCameraCovers(cameraNode);

        if (StopUpdateForAroundCovers) HaveCoverAround = false;
        else UpdateAroundCovers(playerNode);
    }

    private void UpdateCameraCovers(SceneNode cam)
    {
        BeginCandidates();
        int count = Math.Max(0, startRayCountFromCamera);
        float radius = count == 1 ? 0f : startRayRadius;
        var forward = cam.Forward;
        for (int i = 0; i < count; i++)
        {
            var offset = KMath.Rotate(KMath.AngleAxis(360f / count * i, forward), cam.Right) * radius;
            SendRay(cam.Position + offset, forward, rayLengthFromCamera, maxAllowedAngleVert, maxAllowedGroundNormalAngle);
        }

        var normal = Vec3.Zero;
        var position = Vec3.Zero;
        bool found = SendOverlaps(candidates) && ChooseCovers(candidates, out normal, out position, isCameraCover: true);
        HaveCoverCamera = found;
        if (!found) return;
        CoverWallNormalCamera = normal;
        CoverGroundPositionCamera = position;
    }

    private void UpdateAroundCovers(SceneNode player)
    {
        BeginCandidates();
        int count = Math.Max(0, startRayCountFromAround);
        var origin = player.Position + Vec3.UnitY * aroundPlRayStartUpHeight;
        var right = player.Right;
        for (int i = 0; i < count; i++)
        {
            var direction = KMath.Rotate(KMath.AngleAxis(360f / count * i, Vec3.UnitY), right);
            SendRay(origin, direction, rayLengthFromAround, maxAllowedAngleVert, maxAllowedGroundNormalAngle);
        }

        var normal = Vec3.Zero;
        var position = Vec3.Zero;
        bool found = SendOverlaps(candidates) && ChooseCovers(candidates, out normal, out position, isCameraCover: false);
        HaveCoverAround = found;
        if (!found) return;
        CoverWallNormalAround = normal;
        CoverGroundPositionAround = position;
    }

    /// <summary>One ray's cover: true with the wall's flattened normal and the ground point when a cover was found.</summary>
    public bool RequestCover(Vec3 origin, Vec3 direction, out Vec3 coverNormal, out Vec3 groundHit, float rayLength,
        float maxAllowedAngle, float maxAllowedGroundAngle)
    {
        coverNormal = Vec3.Zero;
        groundHit = Vec3.Zero;
        BeginCandidates();
        SendRay(origin, direction, rayLength, maxAllowedAngle, maxAllowedGroundAngle);
        return SendOverlaps(candidates) && ChooseCovers(candidates, out coverNormal, out groundHit, isCameraCover: false);
    }

    /// <summary>
    /// The share of rays, 0 to 1, that hit the wall: <paramref name="rayCount"/> rays from <paramref name="startHeight"/>
    /// above the ground point up towards <paramref name="characterHeight"/>, each cast towards the wall.
    /// </summary>
    public float RequestCrouch(float characterHeight, int rayCount, float startHeight, float rayMaxDistance, Vec3 groundPoint,
        Vec3 wallNormal)
    {
        if (physics == null || rayCount <= 0) return 0f;
        var start = groundPoint + Vec3.UnitY * startHeight;
        float step = (characterHeight - startHeight) / rayCount;
        int hits = 0;
        for (int i = 0; i < rayCount; i++)
            if (physics.Raycast(start + Vec3.UnitY * (i * step), -wallNormal, rayMaxDistance, rayMask, QueryTriggerInteraction.Ignore))
                hits++;
        return hits / (float)rayCount;
    }

    /// <summary>
    /// Adds the candidate of one ray, when the ray hits a wall that faces the player with level ground in front of it.
    /// </summary>
    public void SendRay(Vec3 origin, Vec3 direction, float rayLength, float maxAllowedAngle, float maxAllowedGroundAngle)
    {
        if (physics == null || playerNode == null) return;
        if (!CoverProbeTest.WallAndGround(physics, origin, direction, rayLength, rayMask, afterHitBackDist, maxAllowedGroundAngle,
                out var wall, out var n, out var ground)) return;
        var player = playerNode.Position;
        var toPlayer = KMath.Normalize(new Vec3(player.X, wall.Point.Y, player.Z) - wall.Point);
        if (KMath.Angle(toPlayer, n) > maxAllowedAngle) return; // the wall must face the player

        var candidate = NextCandidate();
        candidate.groundHit = ground;
        candidate.normalXDirection = n;
        candidate.overlaps = overlapSpheres;
    }

    /// <summary>Removes every candidate with a failing probe; true when at least one is left.</summary>
    public bool SendOverlaps(List<SphereTesterClass>? drawers)
    {
        if (drawers == null || physics == null) return false;
        for (int i = drawers.Count - 1; i >= 0; i--)
            if (!CoverProbeTest.Passes(physics, drawers[i], rayMask, overlapScratch)) drawers.RemoveAt(i);
        return drawers.Count > 0;
    }

    /// <summary>
    /// Picks the candidate nearest the player (camera covers: not nearer than <see cref="minAllowedCameraCoverDistance"/>).
    /// False when the list is empty or no candidate qualified; the outputs are then zero.
    /// </summary>
    public bool ChooseCovers(List<SphereTesterClass>? drawers, out Vec3 normal, out Vec3 position, bool isCameraCover)
    {
        normal = Vec3.Zero;
        position = Vec3.Zero;
        if (drawers == null || drawers.Count == 0 || playerNode == null) return false;
        return CoverProbeTest.Nearest(drawers, playerNode.Position, isCameraCover, minAllowedCameraCoverDistance, out normal, out position);
    }

    private void BeginCandidates() => candidates.Clear();

    // Candidates are reused from a pool so the per-frame search allocates nothing once warmed up.
    private SphereTesterClass NextCandidate()
    {
        int index = candidates.Count;
        if (index >= pool.Count) pool.Add(new SphereTesterClass());
        var candidate = pool[index];
        candidates.Add(candidate);
        return candidate;
    }
}
