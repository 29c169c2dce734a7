/*
 * Steps a crowd of two agents through 15 seconds of fixed 60 Hz frames and checks the gap between
 * them after each one. The agents are placed with Warp, given destinations where they should walk,
 * and added to the crowd, whose Update then moves them. Both tests require that the agents do not
 * overlap and that whoever has a destination still arrives.
 */
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

public class NavCrowdTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0f)]     // exactly head-on
    [InlineData(0.15f)]  // slightly offset
    public void TwoAgentsHeadingIntoEachOtherPassWithoutOverlap(float offset)
    {
        NavMesh mesh = NavTestLevel.Ground(24f, 10f).Bake();
        var a = new NavAgentSimulation(mesh);
        var b = new NavAgentSimulation(mesh);
        Assert.True(a.Warp(new Vec3(2f, 0f, 5f)));
        Assert.True(b.Warp(new Vec3(22f, 0f, 5f + offset)));
        a.SetDestination(new Vec3(22f, 0f, 5f));
        b.SetDestination(new Vec3(2f, 0f, 5f + offset));
        var crowd = new NavCrowd();
        crowd.Add(a);
        crowd.Add(b);

        float closest = float.MaxValue;
        // 900 frames of 1/60 s make 15 s for a 20 m walk, so agents that dodge but then dawdle or
        // block each other fail the arrival checks below.
        for (int frame = 0; frame < 900; frame++)
        {
            crowd.Update(Frame);
            float d = new Vec2(a.NextPosition.X - b.NextPosition.X, a.NextPosition.Z - b.NextPosition.Z).Length();
            closest = MathF.Min(closest, d);
            // Two discs touch when their centres are the sum of the radii apart; 1 mm is left for
            // rounding.
            Assert.True(d >= a.Radius + b.Radius - 1e-3f, $"overlap {d} at frame {frame}");
        }

        // They start 20 m apart, so without this check agents that stay away from each other would
        // pass the overlap test.
        Assert.True(closest < 2f, "they never met");
        Assert.True(Vec3.Distance(a.NextPosition, new Vec3(22f, 0f, 5f)) < 0.3f, $"a ended at {a.NextPosition}");
        Assert.True(Vec3.Distance(b.NextPosition, new Vec3(2f, 0f, 5f + offset)) < 0.3f, $"b ended at {b.NextPosition}");
    }

    [Fact]
    public void AWalkingAgentDoesNotPassThroughAStandingOne()
    {
        NavMesh mesh = NavTestLevel.Ground(24f, 10f).Bake();
        var walker = new NavAgentSimulation(mesh);
        var stander = new NavAgentSimulation(mesh);
        walker.Warp(new Vec3(2f, 0f, 5f));
        stander.Warp(new Vec3(12f, 0f, 5f));
        walker.SetDestination(new Vec3(22f, 0f, 5f));
        var crowd = new NavCrowd();
        crowd.Add(walker);
        // The stander gets no destination but must be in the crowd for the walker to take it into
        // account.
        crowd.Add(stander);

        for (int frame = 0; frame < 900; frame++)
        {
            crowd.Update(Frame);
            float d = new Vec2(walker.NextPosition.X - stander.NextPosition.X, walker.NextPosition.Z - stander.NextPosition.Z).Length();
            Assert.True(d >= walker.Radius + stander.Radius - 1e-3f, $"overlap {d} at frame {frame}");
        }
        Assert.True(Vec3.Distance(walker.NextPosition, new Vec3(22f, 0f, 5f)) < 0.3f);
    }
}
