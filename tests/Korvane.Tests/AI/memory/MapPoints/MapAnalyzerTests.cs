/*
 * Runs the level analysis on a small yard with two walls and checks the map points and cover spots
 * it produces. WalledYard loads the scene and steps it once, after which the tests read the result
 * through MapData.Find. The expected geometry comes from the Walls table that also builds the
 * colliders, by way of DistanceToWall and Near, but limits such as six spots per face are plain
 * numbers to revisit when a wall changes. Further tests cover the cache, a scene without ground,
 * and a cover-finding sensor working on the analysed map.
 */
using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class MapAnalyzerTests
{
    // A 20 m yard: a low wall (1 m) on the left and a high wall (2.6 m) on the right, both 4 m long along x at z = 0.
    private static readonly (Vec3 Centre, Vec3 Size)[] Walls =
    [
        (new Vec3(-4f, 0.5f, 0f), new Vec3(4f, 1f, 0.3f)),
        (new Vec3(4f, 1.3f, 0f), new Vec3(4f, 2.6f, 0.3f)),
    ];

    /// <summary>
    /// Builds the yard, steps the host once and returns when the analysis is done. The optional
    /// more callback adds nodes before the analyzer is created, so they are part of the level it
    /// sees.
    /// </summary>
    private static (HeadlessHost Host, MapAnalyzer Analyzer) WalledYard(MapAnalysisCache? cache = null, Action<MapAnalyzer>? tune = null,
        Action<Scene>? more = null)
    {
        var host = new HeadlessHost();
        MapAnalyzer analyzer = null!;
        host.Load(scene =>
        {
            // The box is 0.5 thick and centred at -0.25, which puts the walkable surface at y 0.
            Box(scene, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(20f, 0.5f, 20f));
            for (int i = 0; i < Walls.Length; i++) Box(scene, "Wall " + i, Walls[i].Centre, Walls[i].Size);
            more?.Invoke(scene);
            analyzer = scene.CreateNode("Map Analyzer").AddComponent<MapAnalyzer>(a =>
            {
                a.maxDistanceX = 9f;
                a.maxDistanceZ = 9f;
                a.cache = cache;
                // Runs after the settings above, so a test can override any of them.
                tune?.Invoke(a);
            });
        });
        host.Step();
        return (host, analyzer);
    }

    private static void Box(Scene scene, string name, Vec3 centre, Vec3 size)
    {
        var node = scene.CreateNode(name);
        node.Position = centre;
        node.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// Flattens the map into pairs of a spot and the point that owns it. It relies on every point
    /// having data and a cover list, even an empty one, and throws otherwise.
    /// </summary>
    private static List<(PointData Point, PointCoverData Spot)> Spots(MapData map)
    {
        var spots = new List<(PointData, PointCoverData)>();
        foreach (var mono in map.allPointDataMonos)
            foreach (var spot in mono.pointData!.possibleCovers!)
                spots.Add((mono.pointData, spot));
        return spots;
    }

    // Horizontal distance from p to the wall's box.
    private static float DistanceToWall(Vec3 p, int wall)
    {
        var (centre, size) = Walls[wall];
        // Each axis counts only the part beyond the box's half size, so a position inside the box
        // gives 0, and height is ignored. For the low wall, (-4, 0, 0.5) gives dx 0 and dz 0.5 -
        // 0.15 = 0.35.
        float dx = MathF.Max(MathF.Abs(p.X - centre.X) - size.X / 2f, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z - centre.Z) - size.Z / 2f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void The_level_is_analysed_at_load_into_the_map_data_on_a_half_metre_grid()
    {
        var (host, analyzer) = WalledYard();

        var map = MapData.Find(host.Scene);
        Assert.NotNull(map);
        Assert.Same(map, analyzer.Map);
        Assert.True(analyzer.HasAnalysed);
        Assert.True(map!.allPointDataMonos.Count > 1000); // about 19 m x 18 m of walkable ground at 0.5 m
        Assert.Equal(map.allPointDataMonos.Count, map.PointIndex.Count);
        foreach (var point in map.allPointDataMonos)
        {
            var p = point.PointPosition;
            Assert.Equal(0f, p.Y, 2);
            // Doubling a half-metre coordinate gives a whole number: 1.5 becomes 3 with nothing
            // left over, while 1.3 becomes 2.6 and leaves 0.4.
            Assert.Equal(0f, p.X * 2f - MathF.Round(p.X * 2f), 3);
            Assert.Equal(0f, p.Z * 2f - MathF.Round(p.Z * 2f), 3);
            Assert.True(DistanceToWall(p, 0) > 0.3f && DistanceToWall(p, 1) > 0.3f); // nothing sampled inside a wall
        }
    }

    [Fact]
    public void Spots_lie_behind_both_faces_of_the_low_and_the_high_wall_low_ones_to_crouch_and_high_ones_to_stand_and_none_in_the_open()
    {
        var (host, _) = WalledYard();
        var spots = Spots(MapData.Find(host.Scene)!);

        foreach (var (point, spot) in spots)
        {
            // A spot belongs to the nearer wall, which decides the height and the facing expected
            // of it below.
            int wall = DistanceToWall(spot.CoverPosition, 0) < DistanceToWall(spot.CoverPosition, 1) ? 0 : 1;
            Assert.InRange(DistanceToWall(spot.CoverPosition, wall), 0.3f, 0.45f); // a body's depth out from the wall
            Assert.True(Vec3.Distance(point.Position, spot.CoverPosition) < 1.5f);
            // The long faces look along z, the wall's ends along x; each spot stands on the side its wall faces.
            var (centre, size) = Walls[wall];
            // Beyond half the wall's length from its centre, a spot stands past an end. For the
            // high wall, x 6.3 is 2.3 from the centre and the half length is 2, so the normal must
            // point along x.
            bool endFace = MathF.Abs(spot.CoverPosition.X - centre.X) > size.X / 2f;
            var outward = endFace ? new Vec3(MathF.Sign(spot.CoverPosition.X - centre.X), 0f, 0f) : new Vec3(0f, 0f, MathF.Sign(spot.CoverPosition.Z));
            Assert.True(Vec3.Dot(outward, spot.CoverNormal) > 0.999f, $"spot at {spot.CoverPosition} faces {spot.CoverNormal}");
            // The 1 m wall must give 0, a crouching spot, and the 2.6 m wall 1, a standing one.
            Assert.Equal(wall == 0 ? 0f : 1f, spot.coverHeight);
        }

        for (int wall = 0; wall < 2; wall++)
        for (int side = -1; side <= 1; side += 2)
        {
            // Counts the inner spots of one long face, picked by the sign of the normal's z. Edge
            // spots are left out because they have a test of their own.
            Assert.True(spots.Count(s => !s.Spot.isEdge && Near(s.Spot, wall) && MathF.Sign(s.Spot.CoverNormal.Z) == side) >= 6);
        }

        var open = MapData.Find(host.Scene)!.allPointDataMonos.Where(p => DistanceToWall(p.PointPosition, 0) > 1.5f
            && DistanceToWall(p.PointPosition, 1) > 1.5f);
        Assert.All(open, p => Assert.False(p.pointData!.HaveCover));
        // The distinct count equals the full count only when no two spots on the map share a
        // number.
        Assert.Equal(spots.Count, spots.Select(s => s.Spot.coverUniqueNo).Distinct().Count());
    }

    [Fact]
    public void Each_wall_end_gets_one_edge_spot_per_face_a_body_width_in_with_the_side_the_wall_ends_on()
    {
        var (host, _) = WalledYard();
        var edges = Spots(MapData.Find(host.Scene)!).Select(s => s.Spot).Where(s => s.isEdge).ToList();

        Assert.Equal(8, edges.Count); // two walls, two ends, two long faces
        foreach (var edge in edges)
        {
            int wall = Near(edge, 0) ? 0 : 1;
            var (centre, size) = Walls[wall];
            bool atLowEnd = edge.CoverPosition.X < centre.X;
            // The x of the nearer wall end: the low wall, centred at -4 and 4 long, ends at -6 and
            // -2.
            float end = atLowEnd ? centre.X - size.X / 2f : centre.X + size.X / 2f;
            Assert.Equal(0.3f, MathF.Abs(edge.CoverPosition.X - end), 1);

            // Standing with the back to the wall, facing along the normal: the wall's end is on the left.
            var left = new Vec3(-edge.CoverNormal.Z, 0f, edge.CoverNormal.X);
            // For a normal of (0, 0, 1) left is (-1, 0, 0). At the low end the wall's end lies 0.3
            // further towards negative x, so the product is 0.3 and the end is on the left.
            bool endOnLeft = Vec3.Dot(left, new Vec3(end - edge.CoverPosition.X, 0f, 0f)) > 0f;
            Assert.Equal(endOnLeft, edge.isLeftEdge);
        }
    }

    [Fact]
    public void A_soldier_standing_in_the_open_at_load_is_no_cover()
    {
        var (host, _) = WalledYard(more: scene =>
        {
            var soldier = scene.CreateNode("Soldier");
            soldier.Position = new Vec3(0f, 0.9f, 6f);
            soldier.AddComponent<BoxCollider>(c => c.Size = new Vec3(0.6f, 1.8f, 0.6f));
            // The kinematic body is what sets the soldier apart from the walls, which have only a
            // collider. It stands about 6 m from the nearest wall, so any spot found within 2 m
            // could only come from the soldier.
            soldier.AddComponent<RigidBody>(b => b.IsKinematic = true);
        });

        var near = Spots(MapData.Find(host.Scene)!).Where(s => Vec3.Distance(s.Spot.CoverPosition, new Vec3(0f, 0f, 6f)) < 2f);
        Assert.Empty(near);
    }

    [Fact]
    public void A_second_load_of_the_same_level_takes_its_map_from_the_cache_and_a_changed_parameter_does_not()
    {
        var cache = new MapAnalysisCache();
        // The three loads share one cache and their order matters: the first fills it, the second
        // reuses the result, and the third differs only in checkSpace and must be analysed anew.
        var (firstHost, first) = WalledYard(cache);
        var (secondHost, second) = WalledYard(cache);
        var (_, changed) = WalledYard(cache, a => a.checkSpace = 1f);

        Assert.False(first.LastFromCache);
        Assert.True(second.LastFromCache);
        Assert.False(changed.LastFromCache);
        var a = Spots(MapData.Find(firstHost.Scene)!);
        var b = Spots(MapData.Find(secondHost.Scene)!);
        Assert.Equal(a.Count, b.Count);
        // Compares in order, so the cached map must list its spots in the same sequence as the
        // fresh one.
        Assert.Equal(a.Select(s => s.Spot.CoverPosition), b.Select(s => s.Spot.CoverPosition));
        Assert.NotSame(a[0].Spot, b[0].Spot); // each load gets its own copy to change
        Assert.Equal(first.CoverCount, second.CoverCount);
    }

    [Fact]
    public void A_scene_without_physics_walkable_ground_leaves_the_map_empty_and_says_so()
    {
        using var log = new AILogLines();
        var host = new HeadlessHost();
        MapAnalyzer analyzer = null!;
        host.Load(scene => analyzer = scene.CreateNode("Map Analyzer").AddComponent<MapAnalyzer>());
        host.Step();

        // An empty result still counts as a finished analysis, and the map exists without points.
        Assert.True(analyzer.HasAnalysed);
        Assert.Empty(MapData.Find(host.Scene)!.allPointDataMonos);
        Assert.Contains(log.Lines, line => line.Contains("no map points", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_analysed_yard_a_soldier_facing_an_enemy_across_the_high_wall_keeps_only_edge_spots_of_it()
    {
        var (host, _) = WalledYard();
        var enemy = host.Scene.CreateNode("Enemy");
        enemy.Position = new Vec3(4f, 0f, -8f);
        enemy.AddComponent<CapsuleCollider>(c =>
        {
            c.Height = 1.8f;
            c.Radius = 0.3f;
            c.Center = new Vec3(0f, 0.9f, 0f);
        });
        var agent = host.Scene.CreateNode("Agent");
        agent.Position = new Vec3(4f, 0f, 6f);
        // The enemy and its collider were added after the load, so the host steps again before the
        // sensor runs.
        host.Step();

        var finder = new AISensorCoverFinder();
        var brain = AgentBrain(host, agent, finder, out var memory);
        var target = new AIInfoAliveHuman(brain.Clock, "Enemy", enemy, enemy.Position, 1f,
            new FakeHealth(), 1f, [new(enemy, 1f)]) { isSure = true };
        memory.Add(target);
        // The target is placed both in the memory and on the blackboard as the selected enemy
        // before the finder's first update.
        brain.Blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = target });

        var kept = new HashSet<int>();
        // Covers are gathered over 40 updates, because the set in memory may change from one
        // update to the next.
        for (int i = 0; i < 40; i++)
        {
            finder.OnUpdate(brain);
            foreach (var item in memory.Items)
            {
                if (item is not AIInfoCoverPosition cover || cover.Invalidated) continue;
                // A cover must offer either an edge to lean round or a top to peek over. A spot
                // behind the middle of the 2.6 m wall offers neither and must not be kept.
                Assert.True(cover.isEdgeCover || cover.canAgentUpPeek);
                // Picks out standing covers, so that spots at the low wall cannot satisfy the
                // final assertion.
                if (cover.crouchStand == 1f) kept.Add(cover.coverUniqueNo);
            }
        }

        Assert.NotEmpty(kept); // at least one end of the high wall is a usable cover
    }

    /// <summary>
    /// Builds a brain whose only working part is the given sensor; the other lists are empty. The
    /// memory runs on the scene's clock and is handed out so that the test can add the enemy and
    /// read the covers found.
    /// </summary>
    private static AIBrain AgentBrain(HeadlessHost host, SceneNode agent,
        AISensor sensor, out TestMemory memory)
    {
        memory = new TestMemory(new GameAgentClock(host.Scene.Clock), node: agent);
        AIGlobalEvents.OnDeadHandler? onDead = null;
        return new AIBrain([sensor], [], [], [], new AIBrainProps(), agent, memory, [],
            AIStartWorld.Create(weaponArmed: true), new AIBlackboard(), ref onDead);
    }

    /// <summary>
    /// The limit is above the 0.45 a spot may stand from its wall, and the walls are 4 m apart, so
    /// no position can be near both.
    /// </summary>
    private static bool Near(PointCoverData spot, int wall) => DistanceToWall(spot.CoverPosition, wall) < 0.6f;
}
