using System.Diagnostics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// Prepares a level's map data when the level loads: samples the walkable navigation mesh on a grid of
/// <see cref="checkSpace"/> around <see cref="checkStartPoint"/>, finds the cover spots next to each sample (see
/// <see cref="MapAnalysis"/>), and fills the <see cref="MapData"/> on the node named "Map Data" (made when missing).
/// The map node exists from the analyzer's creation, empty, so agents that start before the analysis find it;
/// the analysis runs after the first frame's animation pass, when a mesh the level asked to bake is there (without
/// one, the analyzer bakes its own from the static colliders, for itself only). A <see cref="cache"/> keyed by the
/// level's geometry and every parameter makes a second load of the same level instant.
/// </summary>
public class MapAnalyzer : Component
{
    /// <summary>Where the sampling grid starts: the grid is aligned to this point.</summary>
    public Vec3 checkStartPoint;

    /// <summary>Reach of the rays that tell whether the wall is still behind a spot while walking to its end, in metres.</summary>
    public float rayLength = 0.65f;

    /// <summary>Sampled extent along x on either side of the start point, in metres.</summary>
    public float maxDistanceX = 15f;

    /// <summary>Sampled extent along z on either side of the start point, in metres.</summary>
    public float maxDistanceZ = 15f;

    /// <summary>Grid spacing, in metres.</summary>
    public float checkSpace = 0.5f;

    /// <summary>Template of a point's node (not needed: points get plain nodes).</summary>
    public SceneNode? pointPrefab;

    /// <summary>Precision of a wall's end found by the walk along it, in metres.</summary>
    public float coverEdgeCheckStep = 0.005f;

    /// <summary>How far to either side of a spot the wall's end is looked for, in metres.</summary>
    public float sideEdgeRayMaxDistance = 0.75f;

    /// <summary>Cover spots closer than this to each other are merged, in metres.</summary>
    public float closeCoverRemovalDist = 0.075f;

    /// <summary>Edge spots closer than this to each other are merged, in metres.</summary>
    public float closeCoverEdgeRemovalDist = 0.095f;

    /// <summary>How far out from the foot of the wall the agent stands in cover, in metres (about a body's depth).</summary>
    public float coverStandOffDist = 0.35f;

    /// <summary>How far in from a wall's end an edge spot stands, in metres (about a body's half width).</summary>
    public float edgeCoverInset = 0.3f;

    /// <summary>How walls are looked for around a sample.</summary>
    public MapCoverCheckParams coverCheckParams = new();

    /// <summary>How much of a standing body a wall hides.</summary>
    public MapCrouchCheckParams coverCrouchCheckParams = new();

    /// <summary>Layers walkable for the analyzer's own bake, when the level baked no navigation mesh.</summary>
    public LayerMask walkableLayers = LayerMask.Everything;

    /// <summary>Settings of the analyzer's own bake, when the level baked no navigation mesh.</summary>
    public NavMeshBakeSettings navMeshSettings = new();

    /// <summary>Earlier analyses to reuse; none analyses every time. Shared, never copied with the analyzer.</summary>
    [NoClone] public MapAnalysisCache? cache;

    [NoClone] private MapData? _map;
    [NoClone] private bool _analysed;

    /// <summary>The level's map data this analyzer fills.</summary>
    public MapData? Map => _map;

    /// <summary>Whether the analysis has run.</summary>
    public bool HasAnalysed => _analysed;

    /// <summary>Whether the last analysis was taken from the cache.</summary>
    public bool LastFromCache { get; private set; }

    /// <summary>Seconds the last analysis took (or its look-up in the cache).</summary>
    public double LastSeconds { get; private set; }

    /// <summary>Cover spots the last analysis produced.</summary>
    public int CoverCount { get; private set; }

    /// <summary>Makes the empty map node, so agents starting before the analysis find the level's map.</summary>
    protected override void OnCreate() => EnsureMap();

    /// <summary>Runs the analysis once, after the first animation pass (when the level's navigation mesh is baked).</summary>
    protected override void OnLateUpdate()
    {
        if (!_analysed) Analyse();
    }

    /// <summary>
    /// Analyses the level now (or takes the result from the cache) and puts the points into the map data; a second
    /// call does nothing. Without a physics world, or with an empty walkable mesh, the map stays empty (logged).
    /// </summary>
    public void Analyse()
    {
        if (_analysed) return;
        _analysed = true;
        var map = EnsureMap();
        if (map is null) return;
        var scene = Scene!;
        if (!scene.TryGetSystem<PhysicsWorld>(out var physics))
        {
            Log.Error($"{this}: the scene has no physics world; the level has no map points.");
            return;
        }

        var watch = Stopwatch.StartNew();
        var mesh = WalkableMesh(scene, physics);
        if (mesh.PolygonCount == 0)
        {
            Log.Error($"{this}: nothing is walkable in scene '{scene.Name}'; the level has no map points.");
            return;
        }

        ulong key = Key(mesh);
        List<PointData>? points = null;
        LastFromCache = cache is not null && cache.TryGet(key, out points);
        if (!LastFromCache)
        {
            points = MapAnalysis.Run(mesh, physics, this);
            cache?.Store(key, points);
        }

        MapDataBuilder.AddPoints(map, points!);
        map.RebuildIndex();
        CoverCount = CountCovers(points!);
        LastSeconds = watch.Elapsed.TotalSeconds;
        Log.Info($"{this}: {points!.Count} map points, {CoverCount} cover spots in {LastSeconds * 1000.0:0} ms{(LastFromCache ? " (cached)" : "")}.");
    }

    /// <summary>The cache key: the mesh's key (the level's static geometry and bake settings) with every analysis parameter.</summary>
    public ulong Key(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var hash = new ParameterHash(mesh.Key);
        hash.Add(checkStartPoint.X).Add(checkStartPoint.Y).Add(checkStartPoint.Z).Add(rayLength).Add(maxDistanceX).Add(maxDistanceZ)
            .Add(checkSpace).Add(coverEdgeCheckStep).Add(sideEdgeRayMaxDistance).Add(closeCoverRemovalDist)
            .Add(closeCoverEdgeRemovalDist).Add(coverStandOffDist).Add(edgeCoverInset);
        var cover = coverCheckParams ?? new MapCoverCheckParams();
        hash.Add(cover.rayMask.Value).Add(cover.fromGroundPointStartUpHeight).Add(cover.rayCheckCount360).Add(cover.afterHitBackDist)
            .Add(cover.maxAllowedGroundNormalAngle).Add(cover.rayMaxDistance);
        foreach (var probe in cover.overlapSpheres ?? [])
        {
            if (probe is null) continue;
            hash.Add(probe.sphereCenterDistFromWall).Add(probe.angleAroundWallHit).Add(probe.sphereCastRadius).Add(probe.height)
                .Add(probe.shouldHit ? 1 : 0);
        }

        var crouch = coverCrouchCheckParams ?? new MapCrouchCheckParams();
        hash.Add(crouch.characterHeight).Add(crouch.crouchRayCheckCount).Add(crouch.crouchCheckStartHeight).Add(crouch.rayMaxDistance);
        return hash.Value;
    }

    private MapData? EnsureMap()
    {
        if (_map is not null) return _map;
        var scene = Scene;
        if (scene is null) return null;
        var node = scene.FindNode(MapData.NodeName) ?? scene.CreateNode(MapData.NodeName);
        _map = node.GetComponent<MapData>() ?? node.AddComponent<MapData>();
        return _map;
    }

    private NavMesh WalkableMesh(Scene scene, PhysicsWorld physics)
    {
        if (scene.TryGetSystem<NavigationSystem>(out var navigation) && navigation.Mesh is { PolygonCount: > 0 } baked) return baked;
        var source = new NavMeshSource();
        StaticColliderNavSource.Fill(source, physics, walkableLayers);
        return new NavMeshBaker().Bake(source, navMeshSettings);
    }

    private static int CountCovers(List<PointData> points)
    {
        int count = 0;
        foreach (var point in points) count += point.possibleCovers?.Count ?? 0;
        return count;
    }

    // FNV-1a over the bits of each value, seeded with the mesh's key.
    private sealed class ParameterHash(ulong seed)
    {
        public ulong Value { get; private set; } = seed ^ 14695981039346656037UL;

        public ParameterHash Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public ParameterHash Add(int value)
        {
            for (int i = 0; i < 4; i++)
            {
                Value ^= (byte)(value >> (8 * i));
                Value *= 1099511628211UL;
            }

            return this;
        }
    }
}
