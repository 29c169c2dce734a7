/*
 * Tests the sensor that decides whether an agent can fire from where it stands and that collects
 * positions to fire from. A yard of map points, with a wall where needed, is started with the
 * agent at the origin; the enemy is placed on the -z side and OnUpdate is called by hand. The
 * tests then read three world facts and the fire positions in memory, or call IsPositionValid
 * directly to check a single rule on its own.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class AISensorFreeToFirePosFinderTests
{
    private const string Standing = "canFireStanding";
    private const string Crouching = "canFireCrouching";
    private const string AtFirePos = "atFreeFirePos";

    // Map points on a line across x at z = 0 and z = 1.5; a wall, if any, the test builds.
    private static FinderYard Yard(Action<Scene>? level = null)
    {
        var points = new List<PointData>();
        int number = 1;
        // Gives ten points numbered 1 to 10, with x running from -1.5 to 1.5 in steps of 0.75 and
        // two points for each x.
        for (int i = -2; i <= 2; i++)
        {
            points.Add(FinderYard.Point(number++, new Vec3(i * 0.75f, 0f, 0f)));
            points.Add(FinderYard.Point(number++, new Vec3(i * 0.75f, 0f, 1.5f)));
        }

        return new FinderYard(scene =>
        {
            level?.Invoke(scene);
        }, points);
    }

    private const int AgentsLayer = 8;

    // The agent's body on the agents' layer: the test shot (enemy and level) passes through agents, the room to
    // stand (agents and level) does not, but never counts the agent's own body.
    private static void GiveAgentABody(FinderYard yard, AISensorFreeToFirePosFinder finder)
    {
        // Call this after Start and before the first OnUpdate, since it replaces the finder's
        // masks. The capsule reaches from the ground to 1.8 m, so without the right masks and the
        // exemption for the agent itself it would stand in the way of its own checks.
        yard.Agent.Layer = AgentsLayer;
        yard.Agent.AddComponent<CapsuleCollider>(c =>
        {
            c.Height = 1.8f;
            c.Radius = 0.3f;
            c.Center = new Vec3(0f, 0.9f, 0f);
        });
        finder.enemyNLevelLayerMask = LayerMask.AllBut(AgentsLayer);
        finder.aisNLevelMask = LayerMask.Everything;
        yard.Host.Step();
    }

    [Fact]
    public void Without_a_target_the_finder_does_nothing()
    {
        var finder = new AISensorFreeToFirePosFinder();
        var yard = Yard().Start(Vec3.Zero, finder);

        Assert.False(finder.OnUpdate(yard.Brain));
        Assert.Empty(yard.FirePositions());
    }

    [Fact]
    public void In_the_open_the_agent_can_fire_standing_and_crouching_and_the_sampled_positions_are_rated()
    {
        var finder = new AISensorFreeToFirePosFinder();
        var yard = Yard().Start(Vec3.Zero, finder);
        GiveAgentABody(yard, finder); // its own body neither blocks its shot nor fills its room
        yard.EnemyAt(new Vec3(0f, 0f, -8f));

        Assert.True(finder.OnUpdate(yard.Brain));

        Assert.True(yard.Fact(Standing));
        Assert.True(yard.Fact(Crouching));
        Assert.True(yard.Fact(AtFirePos));
        var positions = yard.FirePositions();
        // One update adds three positions, the step on which the count in the next test rests.
        Assert.Equal(3, positions.Count);
        Assert.All(positions, p => Assert.True(p.position.Confidence > 0.5f && !p.Invalidated));
    }

    [Fact]
    public void Sampling_stops_at_seven_positions_in_memory()
    {
        var finder = new AISensorFreeToFirePosFinder();
        var yard = Yard().Start(Vec3.Zero, finder);
        yard.EnemyAt(new Vec3(0f, 0f, -8f));

        for (int i = 0; i < 5; i++) finder.OnUpdate(yard.Brain);

        // The limit is checked before a round of sampling and not for each position: with 6 held,
        // the third update still adds its full three, and updates four and five add none.
        Assert.Equal(9, yard.FirePositions().Count); // 3 + 3 + 3, then no more while 7 or more are held
    }

    [Fact]
    public void Behind_a_high_wall_the_agent_cannot_fire_and_positions_it_hides_are_forgotten()
    {
        var finder = new AISensorFreeToFirePosFinder();
        // The wall is 3 m high and spans x = -4 to 4, so it cuts the line to the enemy from the
        // agent and from all the map points, which lie within 1.5 m of x = 0.
        var yard = Yard(scene => FinderYard.Box(scene, "High Wall", new Vec3(0f, 1.5f, -2f), new Vec3(8f, 3f, 0.3f)))
            .Start(Vec3.Zero, finder);
        yard.EnemyAt(new Vec3(0f, 0f, -8f));

        finder.OnUpdate(yard.Brain);

        Assert.False(yard.Fact(Standing));
        Assert.False(yard.Fact(Crouching));
        Assert.False(yard.Fact(AtFirePos));
        Assert.Empty(yard.FirePositions());
    }

    [Fact]
    public void While_crouching_behind_a_waist_high_wall_the_agent_is_not_at_a_firing_position_though_it_could_fire_standing()
    {
        var finder = new AISensorFreeToFirePosFinder();
        // The top of this wall is at 1.1 m, above the line of a crouching shot and below that of a
        // standing one, so the two facts come out different.
        var yard = Yard(scene => FinderYard.Box(scene, "Low Wall", new Vec3(0f, 0.55f, -2f), new Vec3(8f, 1.1f, 0.3f)))
            .Start(Vec3.Zero, finder);
        // Set before the update because the finder picks which of the two firing facts
        // atFreeFirePos follows from the agent's current stance.
        yard.Brain.WorldState.SetKey(AIWorldKeys.WSAction.isCrouching, true);
        yard.EnemyAt(new Vec3(0f, 0f, -8f));

        finder.OnUpdate(yard.Brain);

        Assert.True(yard.Fact(Standing));
        Assert.False(yard.Fact(Crouching));
        Assert.False(yard.Fact(AtFirePos)); // crouching: it follows canFireCrouching
    }

    [Fact]
    public void Closer_than_two_metres_to_the_enemy_the_agent_can_fire_neither_standing_nor_crouching()
    {
        var finder = new AISensorFreeToFirePosFinder();
        var yard = Yard().Start(Vec3.Zero, finder);
        // In the open nothing blocks the shot, so the distance of 1.8 m is the only reason for
        // both facts to be false.
        yard.EnemyAt(new Vec3(0f, 0f, -1.8f));

        finder.OnUpdate(yard.Brain);

        Assert.False(yard.Fact(Standing));
        Assert.False(yard.Fact(Crouching));
    }

    [Fact]
    public void A_position_with_something_in_the_way_of_standing_there_is_invalid()
    {
        var finder = new AISensorFreeToFirePosFinder();
        // The beam hangs between 1.3 m and 1.7 m above the tested position: the ground there is
        // free, but a standing body would run into it.
        var yard = Yard(scene => FinderYard.Box(scene, "Beam", new Vec3(5f, 1.5f, 5f), new Vec3(0.4f, 0.4f, 0.4f))).Start(Vec3.Zero, finder);
        yard.EnemyAt(new Vec3(0f, 0f, -8f));

        bool valid = finder.IsPositionValid(Vec3.Zero, new Vec3(5f, 0f, 5f), yard.Enemy.Position, yard.Agent, yard.Enemy, false, false,
            out float confidence, yard.Brain.Clock.Time);

        Assert.False(valid);
        Assert.Equal(0f, confidence);
    }

    [Fact]
    public void Positions_older_than_fifteen_seconds_are_invalid()
    {
        var finder = new AISensorFreeToFirePosFinder();
        var yard = Yard().Start(Vec3.Zero, finder);
        yard.EnemyAt(new Vec3(0f, 0f, -8f));
        float created = yard.Brain.Clock.Time;

        // The first call shows that the position passes every other rule. The second repeats it
        // with the same arguments after 15.2 s, so age alone turns the result.
        Assert.True(finder.IsPositionValid(Vec3.Zero, Vec3.Zero, yard.Enemy.Position, yard.Agent, yard.Enemy, false, false, out _, created));
        yard.Host.StepSeconds(15.2f);
        Assert.False(finder.IsPositionValid(Vec3.Zero, Vec3.Zero, yard.Enemy.Position, yard.Agent, yard.Enemy, false, false, out _, created));
    }
}
