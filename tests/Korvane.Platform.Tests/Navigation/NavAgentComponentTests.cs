/*
 * Runs the NavAgent component inside a headless host, with its scene, the NavigationSystem and a
 * baked mesh working together. A test loads a node with an agent, bakes a level into the scene's
 * navigation system, sets a destination and then steps the host. The checks compare the node's
 * position with the agent's simulated position and follow a request from pending to planned.
 */
using Korvane.Platform.Navigation;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Navigation;

public class NavAgentComponentTests
{
    /// <summary>
    /// Creates the agent before the mesh is baked, so callers get an agent at (2, 0, 2) that can
    /// plan at once.
    /// </summary>
    private static (HeadlessHost Host, NavAgent Agent) Yard(bool updatePosition)
    {
        var host = new HeadlessHost();
        NavAgent? agent = null;
        host.Load(scene =>
        {
            var soldier = scene.CreateNode("Soldier");
            soldier.Position = new Vec3(2, 0, 2);
            agent = soldier.AddComponent<NavAgent>();
            agent.UpdatePosition = updatePosition;
            agent.StoppingDistance = 0.5f;
        });
        // The wall covers x 8 to 9 and z 0 to 15 of a 20 by 20 ground, leaving the gap beyond z =
        // 15 as the way round.
        var level = NavTestLevel.Ground(20, 20).Box(8, 0, 9, 15, 2);
        host.Scene.GetSystem<NavigationSystem>().Bake(level.Source, new NavMeshBakeSettings());
        return (host, agent!);
    }

    [Fact]
    public void An_agent_walks_its_node_round_a_wall_and_arrives_within_its_stopping_distance()
    {
        var (host, agent) = Yard(updatePosition: true);
        var target = new Vec3(15, 0, 2);
        Assert.True(agent.SetDestination(target));
        Assert.False(agent.PathPending);
        Assert.True(agent.Path.CornerCount > 2); // it has to go round the wall's end

        // The limit is 1200 steps. HasPath is part of the condition so that a distance read
        // without a path cannot count as arrival.
        int frames = host.StepUntil(() => agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance + 0.05f, 60 * 20);
        Assert.True(frames > 0, "never arrived");
        Assert.True(Vec3.Distance(agent.Node.Position, agent.NextPosition) < 1e-3f);
        // Wider than the 0.55 at which the loop stops, to leave room for the node's offset from
        // the path.
        Assert.True(Vec3.Distance(agent.Node.Position, target) < 1f);
    }

    [Fact]
    public void With_update_position_off_the_node_stays_put_while_the_simulated_position_advances()
    {
        var (host, agent) = Yard(updatePosition: false);
        var start = agent.Node.Position;
        agent.SetDestination(new Vec3(5, 0, 10));
        host.Step(60);
        Assert.Equal(start, agent.Node.Position);
        Assert.True(Vec3.Distance(start, agent.NextPosition) > 2f);
    }

    [Fact]
    public void A_destination_asked_before_the_mesh_exists_stays_pending_then_plans_when_it_is_baked()
    {
        var host = new HeadlessHost();
        NavAgent? agent = null;
        host.Load(scene => agent = scene.CreateNode("A").AddComponent<NavAgent>());
        agent!.SetDestination(new Vec3(5, 0, 5));
        Assert.True(agent.PathPending);
        // A pending request must not report zero, or a caller comparing it with the stopping
        // distance would see an arrival.
        Assert.True(agent.RemainingDistance > 0f);

        host.Scene.GetSystem<NavigationSystem>().Bake(NavTestLevel.Ground(10, 10).Source, new NavMeshBakeSettings());
        // Planning for the waiting request is checked after one step, with no second
        // SetDestination call.
        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
    }
}
