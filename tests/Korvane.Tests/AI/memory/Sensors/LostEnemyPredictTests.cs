/*
 * Checks the sensor that guesses where a lost enemy may have gone, by gathering map points in a
 * circle that grows around the last seen place. A test posts a lost enemy on the blackboard, lets
 * time pass, and calls the sensor's update itself. The sensor keeps one prediction in memory,
 * posts it on the blackboard, and ticks off points the agent can see close by. The search ends
 * when its points are used up and growth is over, when the enemy dies, or when the enemy is seen
 * again.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class LostEnemyPredictTests
{
    /// <summary>
    /// Bundles one yard with its agent, sensor and map, so that a test can lose an enemy, wait and
    /// update in single calls.
    /// </summary>
    private sealed class Search
    {
        public required SensorYard Yard { get; init; }
        public required SensorAgent Agent { get; init; }
        public required AISensorLostEnemyPredict Sensor { get; init; }
        public required MapData Map { get; init; }
        public AIInfoAliveHuman Enemy { get; set; } = null!;

        /// <summary>
        /// The result tells whether the sensor had work to do. Ending a search counts as work;
        /// having nothing lost does not.
        /// </summary>
        public bool Update() => Sensor.OnUpdate(Agent.Brain);

        /// <summary>
        /// More than one prediction in memory makes this throw, so each read also checks that there
        /// is no second one.
        /// </summary>
        public AIInfoLostEnemyPredictPoint? Prediction => Agent.Memory.Items.OfType<AIInfoLostEnemyPredictPoint>().SingleOrDefault();

        public PointDataMono Point(int number) => Map.GetPoint(number)!;

        // Loses an enemy last seen at lastSeen, now.
        public void Lose(Vec3 lastSeen)
        {
            // The list of visible bones starts empty, so the enemy counts as unseen until a test
            // adds a bone.
            Enemy = Agent.Memory.AddNReturn(new AIInfoAliveHuman(Yard.Clock, "Player", new SceneNode("Player"), lastSeen, 0.5f,
                null, 1f, new List<Attribute<SceneNode>>()));
            Agent.Blackboard.Add(new AIBBDTargetEnemyLost(Enemy, Yard.Clock));
        }

        /// <summary>
        /// One second is 60 steps. Rounding keeps a product such as 1.1 * 60 from losing a step to
        /// float error.
        /// </summary>
        public void Wait(float seconds) => Yard.Step((int)MathF.Round(seconds * 60f));
    }

    // The agent at the origin facing +Z; map points every metre along +Z from z = 1 to 12 (numbered by z), and the
    // extra points given (numbered from 100).
    private static Search Yard(Action<AISensorLostEnemyPredict>? tune = null, params Vec3[] extra)
    {
        // The tuning is applied before the agent is added, because the sensor checks its values
        // when the agent's brain starts it.
        var yard = new SensorYard();
        var points = new List<PointData>();
        for (int z = 1; z <= 12; z++) points.Add(new PointData(z, new Vec3(0f, 0f, z), null));
        for (int i = 0; i < extra.Length; i++) points.Add(new PointData(100 + i, extra[i], null));
        var map = MapDataBuilder.Build(yard.Scene, points);
        var sensor = new AISensorLostEnemyPredict();
        tune?.Invoke(sensor);
        var agent = yard.AddAgent("Agent", Vec3.Zero, sensors: [sensor]);
        return new Search { Yard = yard, Agent = agent, Sensor = sensor, Map = map };
    }

    /// <summary>
    /// The radius is 2 m plus rate times seconds, and a point exactly on the rim is included. At
    /// 3.1 m around z = 6 the circle holds z = 3 to 9, which is 7 points.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5)] // radius 2 around z = 6: points 4 to 8
    [InlineData(1.1f, 1f, 7)] // radius 3.1
    [InlineData(3.1f, 1f, 11)] // radius 5.1
    [InlineData(1.6f, 2f, 11)] // twice the rate: radius 5.2 in about half the time
    [InlineData(0.5f, 0f, 5)] // a rate of 0 is refused: the default 1 m/s, radius 2.5
    public void Predicted_points_spread_from_the_last_seen_place_at_the_rate_per_second_and_a_zero_rate_is_refused(float seconds,
        float rate, int count)
    {
        using var log = new LogCapture();
        var search = Yard(s => s.radiusIncreasePerSecond = rate);
        search.Agent.Node.Position = new Vec3(20f, 0f, 0f); // too far to look at any point
        search.Yard.Step();
        search.Lose(new Vec3(0f, 0f, 6f));
        // The first update starts the search at the smallest radius. The second one, after the
        // wait, must extend the same prediction.
        Assert.True(search.Update());

        search.Wait(seconds);
        Assert.True(search.Update());

        var prediction = search.Prediction!;
        Assert.Equal(count, prediction.PointMonoCheckers.Count);
        Assert.Same(search.Enemy, prediction.LostInfo);
        // The later circle covers the earlier points again, so this catches a point added twice.
        Assert.Equal(count, prediction.PointMonoCheckers.Select(c => c.pointMono).Distinct().Count());
        Assert.All(prediction.PointMonoCheckers, c => Assert.False(c.hasSeen));
        var posted = search.Agent.Blackboard.GetBBData<AIBBDSelectedLostEnemyPredict>()!;
        Assert.Same(prediction, posted.PredictPointsInfo);
        Assert.Same(search.Enemy, posted.PredictOf);
        // Two updates must still leave a single posting on the blackboard.
        Assert.Single(search.Agent.Blackboard.GetAllBBDatasOfType<AIBBDSelectedLostEnemyPredict>());
        Assert.Equal(rate <= 0f, log.Contains(LogLevel.Error, "radiusIncreasePerSecond"));
    }

    [Fact]
    public void The_radius_stops_growing_at_its_maximum()
    {
        var search = Yard(s => s.overlapRadiusMinMax = new Vec2(2f, 4f));
        search.Agent.Node.Position = new Vec3(20f, 0f, 0f);
        search.Yard.Step();
        search.Lose(new Vec3(0f, 0f, 6f));
        search.Update();

        search.Wait(5f); // radius 7, past the maximum of 4
        search.Update();

        // The five are points 4 to 8, found by the first update at radius 2. The second update
        // comes after growth is over and adds none, although a radius of 4 would cover nine
        // points.
        Assert.Equal(5, search.Prediction!.PointMonoCheckers.Count);
    }

    /// <summary>
    /// The cone is a full angle, so a point may lie up to half of it off the agent's forward
    /// direction: 37.5 degrees for 75, and 50 for 100. For x = 2 and z = 1.2 the angle is atan(2 /
    /// 1.2), about 59 degrees. A point under the feet gives no horizontal direction to measure and
    /// counts as seen.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> SightCases => new()
    {
        { "straight ahead", 0f, 2f, 75f, true },
        { "ahead to the right, inside the cone", 1f, 2f, 75f, true }, // 26.6 degrees
        { "outside half the cone", 2f, 2f, 75f, false }, // 45 degrees
        { "to the side", 2f, 0f, 75f, false },
        { "behind", 0f, -2f, 75f, false },
        { "a wide cone means what it says", 2f, 1.2f, 100f, false }, // 59 degrees, beyond 50
        { "inside a wide cone", 2f, 2f, 100f, true }, // 45 degrees, within 50
        { "a point under the agent's feet", 0f, 0f, 75f, true },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void A_point_straight_ahead_is_seen_and_the_tuned_cone_means_its_angle(string name, float x, float z, float cone, bool seen)
    {
        // The extra point gets number 100, and the sight check is called directly, so no enemy has
        // to be lost first.
        var search = Yard(s => s.checkPointAsSeenAtAngleIfRayHit = cone, new Vec3(x, 0f, z));
        Assert.True(seen == search.Sensor.CanSeePoint(search.Point(100).Node, search.Agent.Node), name);
    }

    [Fact]
    public void A_point_behind_a_wall_is_not_seen()
    {
        var search = Yard(null, new Vec3(0f, 0f, 2f));
        // The point is seen before the wall goes up, which proves that the wall alone hides it
        // afterwards.
        Assert.True(search.Sensor.CanSeePoint(search.Point(100).Node, search.Agent.Node));

        search.Yard.AddWall(new Vec3(0f, 1.5f, 1f), new Vec3(2f, 3f, 0.1f));

        Assert.False(search.Sensor.CanSeePoint(search.Point(100).Node, search.Agent.Node));
    }

    [Fact]
    public void Close_visible_points_are_checked_off_a_batch_per_update()
    {
        var cluster = new List<Vec3>();
        // Fourteen points lie 0.1 m apart from x = -0.65 to 0.65. The outermost are about 23
        // degrees off the forward direction and well within 3 m.
        for (int i = 0; i < 14; i++) cluster.Add(new Vec3(-0.65f + 0.1f * i, 0f, 1.5f));
        var search = Yard(s => s.pointSeenCheckCountPerUpdate = 10, cluster.ToArray());
        search.Lose(new Vec3(0f, 0f, 1.5f)); // radius 2: points 1 to 3 and the cluster

        search.Update();
        var prediction = search.Prediction!;
        // Three points of the row and the fourteen of the cluster make 17. Point 4 is 2.5 m from
        // the last seen place and stays out.
        Assert.Equal(17, prediction.PointMonoCheckers.Count);
        Assert.Equal(10, prediction.PointMonoCheckers.Count(c => c.hasSeen));

        // The second batch has to go on with the seven points left instead of repeating the first
        // ten.
        search.Update();
        // Points 1 and 2 and the cluster are closer than 3 m and in view; point 3 lies at 3 m exactly.
        Assert.Equal(16, prediction.PointMonoCheckers.Count(c => c.hasSeen));
        // Point 3 was in reach of the second batch, so it stays unseen because of its distance:
        // the limit of 3 m is exclusive.
        Assert.False(prediction.PointMonoCheckers.Single(c => c.pointMono.pointDataNo == 3).hasSeen);
    }

    [Fact]
    public void A_search_whose_points_have_all_been_looked_at_ends_once_the_radius_has_stopped_growing()
    {
        // With the default rate of 1 m/s the radius needs 0.5 s to grow from 1.5 to 2, which
        // leaves time to test both sides of that moment.
        var search = Yard(s => s.overlapRadiusMinMax = new Vec2(1.5f, 2f));
        search.Lose(new Vec3(0f, 0f, 1f)); // points 1 and 2, both close and in view
        search.Update();
        var prediction = search.Prediction!;
        Assert.True(prediction.AllPointsChecked);

        // No time has passed since the first update. Ending here would give up before the circle
        // could reach new points.
        search.Update(); // radius still growing: the search goes on
        Assert.Same(prediction, search.Prediction);

        // One second is beyond the 0.5 s of growth, so nothing more can be found.
        search.Wait(1f);
        Assert.True(search.Update()); // ended: that was work
        Assert.Null(search.Prediction);
        Assert.False(search.Agent.Blackboard.ContainsData<AIBBDSelectedLostEnemyPredict>());

        search.Update(); // and it does not start again
        Assert.Null(search.Prediction);
    }

    [Fact]
    public void A_search_for_an_enemy_that_died_ends()
    {
        var search = Yard();
        // From 20 m away the agent cannot tick off any point by sight, so the search cannot end by
        // being used up.
        search.Agent.Node.Position = new Vec3(20f, 0f, 0f);
        search.Yard.Step();
        search.Lose(new Vec3(0f, 0f, 6f));
        search.Update();
        var prediction = search.Prediction!;

        search.Enemy.IsDead = true;

        Assert.True(search.Update());
        Assert.Null(search.Prediction);
        // Ending the search marks its points as checked, so code that still holds the prediction
        // sees it as finished.
        Assert.True(prediction.AllPointsChecked);
        Assert.False(search.Agent.Blackboard.ContainsData<AIBBDSelectedLostEnemyPredict>());
    }

    [Fact]
    public void An_enemy_seen_again_while_a_target_is_selected_ends_its_search()
    {
        var search = Yard();
        search.Agent.Node.Position = new Vec3(20f, 0f, 0f);
        search.Yard.Step();
        search.Lose(new Vec3(0f, 0f, 6f));
        search.Update();

        // A selected target alone does not end the search, even when it is the lost enemy itself;
        // the enemy also has to be visible.
        search.Agent.Blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = search.Enemy });
        Assert.False(search.Update()); // not seen again yet: nothing to do
        Assert.NotNull(search.Prediction);

        // One visible bone is enough to count as seen. The confidence is recalculated by hand
        // because the list was changed directly.
        search.Enemy.visibleBoneTransforms!.Add(new Attribute<SceneNode>(new SceneNode("Head"), 1f));
        search.Enemy.UpdateOverallConfidence();

        Assert.True(search.Update());
        Assert.Null(search.Prediction);
        // The note that the enemy is lost has to go along with the prediction, or the next update
        // could start the search again.
        Assert.False(search.Agent.Blackboard.ContainsData<AIBBDTargetEnemyLost>());
        Assert.False(search.Agent.Blackboard.ContainsData<AIBBDSelectedLostEnemyPredict>());
    }

    [Fact]
    public void Nothing_lost_is_no_work()
    {
        var search = Yard();
        Assert.False(search.Update());
        Assert.Null(search.Prediction);
    }
}
