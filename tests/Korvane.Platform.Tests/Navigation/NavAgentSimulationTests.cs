/*
 * Drives NavAgentSimulation directly on small baked levels, with no scene or host. A test places
 * the agent with Warp, sets a destination and calls Update once per frame, then reads position,
 * velocity, remaining distance and plan count. Together the tests fix what a caller can rely on:
 * when a path is pending, partial or replanned, how speed and yaw change, and how bad input is
 * handled. The expected numbers come from the level's coordinates and the tuning values.
 */
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

public class NavAgentSimulationTests
{
    private const float Frame = 1f / 60f;

    private static NavMesh OpenYard() => NavTestLevel.Ground(20f, 10f).Bake();

    /// <summary>
    /// Asserts that the warp landed on the mesh, so a badly placed start fails here and not later
    /// as a puzzling pending path.
    /// </summary>
    private static NavAgentSimulation AgentAt(NavMesh mesh, Vec3 position)
    {
        var agent = new NavAgentSimulation(mesh);
        Assert.True(agent.Warp(position));
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void RemainingDistanceFallsToTheStoppingDistanceAtArrivalAndIsNeverZeroOnTheWay(float stopping)
    {
        NavMesh mesh = OpenYard();
        NavAgentSimulation agent = AgentAt(mesh, new Vec3(2f, 0f, 5f));
        agent.StoppingDistance = stopping;

        Assert.True(agent.SetDestination(new Vec3(16f, 0f, 5f)));
        Assert.False(agent.PathPending);
        // The way is straight along x, so the path length is 16 - 2 = 14, and the stopping
        // distance is not subtracted from it.
        Assert.Equal(14f, agent.RemainingDistance, 3);

        float lastRemaining = agent.RemainingDistance;
        int arrival = -1;
        for (int frame = 0; frame < 600 && arrival < 0; frame++)
        {
            agent.Update(Frame);
            float remaining = agent.RemainingDistance;
            // The distance may shrink or stay but not grow. The margin covers float rounding.
            Assert.True(remaining <= lastRemaining + 1e-4f, "the path left grew");
            lastRemaining = remaining;
            if (remaining <= stopping + 1e-3f) arrival = frame;
        }

        // Arrival in frame 0 fails too: 14 units cannot be covered in one frame, so it would mean
        // the distance had dropped to zero too early.
        Assert.True(arrival > 0, "never arrived");
        // With a stopping distance of 1.5 the agent halts at x = 14.5.
        Assert.Equal(16f - stopping, agent.NextPosition.X, 2);
        // One more frame after arrival shows that the agent is fully at rest and has not crept on.
        agent.Update(Frame);
        Assert.InRange(agent.RemainingDistance, 0f, stopping + 1e-3f);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        Assert.Equal(Vec3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void SpeedRisesWithAccelerationAndNeverExceedsTheTopSpeed()
    {
        NavAgentSimulation agent = AgentAt(OpenYard(), new Vec3(2f, 0f, 5f));
        agent.Speed = 4f;
        agent.Acceleration = 8f;
        agent.SetDestination(new Vec3(18f, 0f, 5f));

        agent.Update(0.25f);
        // From rest, 8 * 0.25 = 2.
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        // Half a second more at 8 would add another 4 and reach 6, so the limit of 4 does come
        // into play.
        for (int i = 0; i < 30; i++)
        {
            agent.Update(Frame);
            Assert.True(agent.Velocity.Length() <= 4f + 1e-3f);
        }
        Assert.Equal(4f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void YawTurnsTowardsTheMotionAtTheAngularSpeed()
    {
        NavAgentSimulation agent = AgentAt(OpenYard(), new Vec3(2f, 0f, 5f));
        agent.AngularSpeed = 120f;
        // High acceleration gets the agent moving almost at once, so the turn rate alone decides
        // the yaw.
        agent.Acceleration = 100f;
        agent.SetDestination(new Vec3(18f, 0f, 5f));

        for (int i = 0; i < 15; i++) agent.Update(Frame);
        // 15 frames are 0.25 seconds, and 0.25 * 120 = 30 degrees.
        Assert.Equal(30f, agent.Yaw, 1);
        for (int i = 0; i < 60; i++) agent.Update(Frame);
        // Motion along +X is yaw 90. The second run has time for 120 degrees, so this also shows
        // that the turn stops at the heading.
        Assert.Equal(90f, agent.Yaw, 3);
        Vec3 forward = Vec3.Transform(Vec3.UnitZ, agent.Rotation);
        Assert.Equal(1f, forward.X, 3);
    }

    [Fact]
    public void AgentOffTheMeshKeepsItsRequestPendingWithAnInfiniteRemainingDistance()
    {
        NavMesh mesh = OpenYard();
        var agent = new NavAgentSimulation(mesh);
        Assert.False(agent.Warp(new Vec3(100f, 0f, 100f)));

        // The call returns false, yet the request is kept, as the pending flag and the later warp
        // show.
        Assert.False(agent.SetDestination(new Vec3(15f, 0f, 5f)));
        Assert.True(agent.PathPending);
        // Infinity keeps a comparison with the stopping distance from reading as an arrival.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        agent.Update(Frame);
        Assert.True(agent.PathPending);

        // Landing on the mesh plans the kept request within Warp itself, with no Update in
        // between. From x = 5 to 15 leaves 10.
        Assert.True(agent.Warp(new Vec3(5f, 0f, 5f)));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(10f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void UnreachableDestinationGivesAPartialPathThatIsNotPendingAndTheAgentStopsAtItsEnd()
    {
        // A box too tall to climb, with a floor on top: its top is a separate island.
        NavMesh mesh = NavTestLevel.Ground(20f, 10f).Box(12f, 2f, 18f, 8f, 1f).Bake();
        NavAgentSimulation agent = AgentAt(mesh, new Vec3(2f, 0f, 5f));

        Assert.True(agent.SetDestination(new Vec3(15f, 1f, 5f)));

        Assert.False(agent.PathPending);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The walkable mesh ends 0.4 short of the box face at x = 12, so the partial path ends at
        // 11.6.
        Assert.Equal(12f - 0.4f, agent.Path.End.X, 2);
        for (int frame = 0; frame < 600; frame++) agent.Update(Frame);
        Assert.Equal(12f - 0.4f, agent.NextPosition.X, 2);
        // Remaining distance is measured to the end of the partial path. The requested point is
        // still 3.4 units further in x.
        Assert.True(agent.RemainingDistance < 1e-2f);
        Assert.False(agent.PathPending);
    }

    [Fact]
    public void SettingTheSameOrANearbyDestinationEveryFrameDoesNotReplan()
    {
        // Small polygons, so that a far target lies neither in the corridor nor next to its end.
        NavMesh mesh = NavTestLevel.Ground(30f, 10f).Box(14f, 0f, 14.3f, 6f, 2f)
            .Bake(new NavMeshBakeSettings { MaxPolygonCells = 10 });
        NavAgentSimulation agent = AgentAt(mesh, new Vec3(2f, 0f, 3f));
        agent.SetDestination(new Vec3(26f, 0f, 3f));
        // Taken after the first plan, so the later comparisons count additional plans.
        int plans = agent.PlanCount;

        for (int frame = 0; frame < 20; frame++)
        {
            // The target drifts by 0.01 a frame and ends at z = 3 + 19 * 0.01 = 3.19. The path end
            // has to follow it there although no new plan is made.
            agent.SetDestination(new Vec3(26f, 0f, 3f + frame * 0.01f));
            agent.Update(Frame);
        }
        Assert.Equal(plans, agent.PlanCount);
        Assert.Equal(3.19f, agent.Path.End.Z, 3);

        // Far off the corridor: a fresh plan at once.
        agent.SetDestination(new Vec3(2f, 0f, 8f));
        Assert.Equal(plans + 1, agent.PlanCount);
        Assert.Equal(new Vec3(2f, 0f, 8f), agent.Path.End);
    }

    [Fact]
    public void ChasingAnUnreachableMovingTargetReplansOnlyOncePerInterval()
    {
        NavMesh mesh = NavTestLevel.Ground(20f, 10f).Box(12f, 2f, 18f, 8f, 1f).Bake();
        NavAgentSimulation agent = AgentAt(mesh, new Vec3(2f, 0f, 5f));
        // The loop below lasts one second, or two intervals. The accepted range of 1 to 3 leaves
        // room for where the interval boundaries fall.
        agent.RepathInterval = 0.5f;
        agent.SetDestination(new Vec3(15f, 1f, 5f));
        int plans = agent.PlanCount;

        for (int frame = 1; frame <= 60; frame++)
        {
            // The target moves 1.2 units in all, up to z = 6.2, and so stays over the box top and
            // unreachable.
            agent.SetDestination(new Vec3(15f, 1f, 5f + frame * 0.02f));
            agent.Update(Frame);
            // Waiting for the next replan must not show as pending, since the partial path in hand
            // remains usable.
            Assert.False(agent.PathPending);
        }

        // One second of a moving target: two replans, not sixty.
        Assert.InRange(agent.PlanCount - plans, 1, 3);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
    }

    [Fact]
    public void NextPositionSetterSlidesOverTheMeshAndNeverCrossesAWall()
    {
        // The wall spans the full depth of the ground, so the far side cannot be reached by going
        // round it.
        NavTestLevel level = NavTestLevel.Ground(20f, 10f).Box(9.8f, 0f, 10.2f, 10f, 2f);
        NavMesh mesh = level.Bake();
        NavAgentSimulation agent = AgentAt(mesh, new Vec3(5f, 0f, 5f));

        agent.NextPosition = new Vec3(5.5f, 0.3f, 5.2f);
        // The requested height of 0.3 is dropped onto the floor at 0, while x and z are kept.
        Assert.Equal(new Vec3(5.5f, 0f, 5.2f), agent.NextPosition);

        agent.NextPosition = new Vec3(14f, 0f, 6f);
        // The wall face is at 9.8 and the mesh ends 0.4 before it, so x stops at 9.4, while z
        // still slides on to 6.
        Assert.True(agent.NextPosition.X <= 9.8f - 0.4f + 1e-4f, $"crossed the wall: {agent.NextPosition}");
        Assert.Equal(6f, agent.NextPosition.Z, 3);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void PulledBackEveryFrameLikeARootMotionBodyTheAgentStillLeadsTheWay()
    {
        // The body follows the agent from behind; the agent is pulled back to it whenever it runs ahead too far.
        NavAgentSimulation agent = AgentAt(OpenYard(), new Vec3(2f, 0f, 5f));
        agent.SetDestination(new Vec3(16f, 0f, 5f));
        Vec3 body = agent.NextPosition;

        for (int frame = 0; frame < 900; frame++)
        {
            agent.Update(Frame);
            Vec3 delta = agent.NextPosition - body;
            // The body closes 4 / 60, about 7 percent, of the gap each frame, so it trails behind
            // the agent.
            body += delta * MathF.Min(1f, Frame * 4f);
            // Writing NextPosition every few frames must not lose the path or stall the agent. The
            // small part of the gap that is kept leaves it slightly ahead of the body.
            if (delta.Length() > agent.Radius) agent.NextPosition = body + delta * 0.01f;
        }
        Assert.Equal(16f, body.X, 1);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void BadFrameTimesMoveNothing(float deltaTime)
    {
        NavAgentSimulation agent = AgentAt(OpenYard(), new Vec3(2f, 0f, 5f));
        agent.SetDestination(new Vec3(16f, 0f, 5f));
        Vec3 before = agent.NextPosition;

        agent.Update(deltaTime);
        Assert.Equal(before, agent.NextPosition);

        // A rejected destination leaves the earlier one in force.
        Assert.False(agent.SetDestination(new Vec3(float.NaN, 0f, 0f)));
        Assert.Equal(new Vec3(16f, 0f, 5f), agent.Destination);
        // The setter ignores a non-finite position instead of moving the agent.
        agent.NextPosition = new Vec3(float.PositiveInfinity, 0f, 0f);
        Assert.Equal(before, agent.NextPosition);
    }

    [Fact]
    public void NonFiniteTuningIsIgnoredSoTheAgentKeepsMovingSanely()
    {
        NavAgentSimulation agent = AgentAt(OpenYard(), new Vec3(2f, 0f, 5f));
        agent.Speed = float.NaN;
        agent.Acceleration = float.PositiveInfinity;
        agent.StoppingDistance = -2f;
        agent.SetDestination(new Vec3(16f, 0f, 5f));

        for (int i = 0; i < 60; i++) agent.Update(Frame);

        // The NaN and infinite values leave 3.5 and 8 in place, while the negative stopping
        // distance reads back as 0.
        Assert.Equal(3.5f, agent.Speed);
        Assert.Equal(8f, agent.Acceleration);
        Assert.Equal(0f, agent.StoppingDistance);
        // At 8 the agent reaches 3.5 in about 0.44 seconds and covers some 2.7 units in the
        // second, so x > 3 holds with room to spare.
        Assert.True(float.IsFinite(agent.NextPosition.X) && agent.NextPosition.X > 3f);
    }

    [Fact]
    public void StoppedAgentBrakesButKeepsItsPath()
    {
        NavAgentSimulation agent = AgentAt(OpenYard(), new Vec3(2f, 0f, 5f));
        agent.SetDestination(new Vec3(16f, 0f, 5f));
        for (int i = 0; i < 60; i++) agent.Update(Frame);

        agent.IsStopped = true;
        // Braking from 3.5 at 8 takes under half a second, and two seconds are given, so the
        // velocity must be exactly zero.
        for (int i = 0; i < 120; i++) agent.Update(Frame);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        float remaining = agent.RemainingDistance;

        // Clearing the flag is enough to move on along the kept path, with no new SetDestination.
        agent.IsStopped = false;
        for (int i = 0; i < 30; i++) agent.Update(Frame);
        Assert.True(agent.RemainingDistance < remaining);
    }
}
