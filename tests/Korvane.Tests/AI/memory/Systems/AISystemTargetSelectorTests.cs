/*
 * Drives the target selector through a SystemRig, whose clock starts at 10 and moves 0.2 seconds
 * per Run unless a test passes another step. Each test places remembered enemies, runs the
 * selector, and reads the replan and reevaluate flags, the haveTarget fact and the records on the
 * blackboard. The rig and selector keep their state between runs, so the tests about keeping,
 * dropping or losing a target need a first Run that makes the selection.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.ScriptableTools.AISystems;

namespace Korvane.Tests.AI;

public class AISystemTargetSelectorTests
{
    private const string HaveTarget = "haveTarget";

    [Fact]
    public void The_nearest_sure_enemy_by_last_known_position_is_selected_and_the_brain_asked_to_replan_and_rerank()
    {
        var selector = new AISystemTargetSelector();
        var rig = new SystemRig(selector);
        rig.Enemy("Far", new Vec3(0f, 0f, 20f), sure: true);
        var near = rig.Enemy("Near", new Vec3(5f, 0f, 5f), sure: true);
        // Only 1.4 units away, against about 7.1 for Near and 20 for Far, so it would win if the
        // selector compared distance without asking for sureness.
        rig.Enemy("Nearest but unsure", new Vec3(1f, 0f, 1f));

        var (replan, reevaluate) = rig.Run(selector);

        Assert.True(replan && reevaluate);
        Assert.True(rig.Fact(HaveTarget));
        var selection = rig.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>();
        Assert.Same(near, selection!.InfoAliveMem);
        Assert.True(near.IsBeingUsed);
        Assert.Same(selection, selector.SelectedTarget);
    }

    [Fact]
    public void A_sure_target_is_kept_for_three_seconds_then_dropped_while_another_enemy_is_seen_and_the_nearest_chosen_again()
    {
        var selector = new AISystemTargetSelector();
        var rig = new SystemRig(selector);
        var near = rig.Enemy("Near", new Vec3(0f, 0f, 5f), sure: true);
        rig.Enemy("Other", new Vec3(0f, 0f, 15f), sure: true);
        rig.Run(selector);
        var first = rig.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>();

        // The first run selects at 10.2. This one comes at 13.1, 2.9 seconds later, and the next
        // at 13.3, 3.1 seconds later, so the two stand on either side of the limit.
        var (replan, _) = rig.Run(selector, 2.9f); // within the interval: kept
        Assert.False(replan);
        Assert.Same(first, rig.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>());

        (replan, _) = rig.Run(selector, 0.2f);
        Assert.True(replan);
        var second = rig.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>();
        // The same enemy is chosen again, so only a new record object shows that a drop and a
        // fresh selection took place.
        Assert.NotSame(first, second);
        Assert.Same(near, second!.InfoAliveMem); // still the nearest
        Assert.Single(rig.Blackboard.GetAllBBDatasOfType<AIBBDSelectedTargetEnemy>());
        Assert.Equal(rig.Clock.Time, selector.TargetChangedAt);
        Assert.Single(near.users!); // the drop gave back the old use
    }

    [Fact]
    public void A_lone_sure_target_is_not_dropped_after_the_interval()
    {
        var selector = new AISystemTargetSelector();
        var rig = new SystemRig(selector);
        rig.Enemy("Only", new Vec3(0f, 0f, 5f), sure: true);
        rig.Run(selector);
        var first = rig.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>();

        // Five seconds is well past the interval, but no other enemy is in memory, so there is
        // nothing to switch to.
        var (replan, _) = rig.Run(selector, 5f);

        Assert.False(replan);
        Assert.Same(first, rig.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>());
    }

    [Fact]
    public void A_target_that_becomes_unsure_is_posted_lost_once_and_dropped_with_a_replan()
    {
        var selector = new AISystemTargetSelector();
        var rig = new SystemRig(selector);
        var enemy = rig.Enemy("Player", new Vec3(0f, 0f, 5f), sure: true);
        rig.Run(selector);

        enemy.isSure = false;
        var (replan, _) = rig.Run(selector);
        // The enemy is still unsure here; this extra run shows that the loss is not posted a
        // second time.
        rig.Run(selector);

        Assert.True(replan);
        Assert.False(rig.Fact(HaveTarget));
        Assert.Null(rig.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>());
        var lost = Assert.Single(rig.Blackboard.GetAllBBDatasOfType<AIBBDTargetEnemyLost>());
        Assert.Same(enemy, lost.InfoAliveMem);
        // The loss is noticed in the second run at 10.4 and the clock now reads 10.6, hence the
        // 0.2. Four decimals absorb the float error of the added steps.
        Assert.Equal(rig.Clock.Time - 0.2f, lost.LostAtTime, 4);
        Assert.False(enemy.IsBeingUsed);
    }

    [Fact]
    public void A_dead_target_is_dropped_without_a_lost_record()
    {
        var selector = new AISystemTargetSelector();
        var rig = new SystemRig(selector);
        var health = new FakeHealth();
        var enemy = rig.Enemy("Player", new Vec3(0f, 0f, 5f), sure: true, health: health);
        rig.Run(selector);

        health.Health = 0f;
        // Run calls only the selector, so the record must be refreshed by hand after its health
        // drops to zero.
        enemy.UpdateOverallConfidence();
        var (replan, _) = rig.Run(selector);

        Assert.True(replan);
        Assert.False(rig.Fact(HaveTarget));
        Assert.Empty(rig.Blackboard.GetAllBBDatasOfType<AIBBDTargetEnemyLost>());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(19f, true)]
    [InlineData(25f, false)]
    [InlineData(180f, false)]
    public void The_target_aims_at_the_agent_while_it_faces_him_within_twenty_degrees(float yawAway, bool aiming)
    {
        var selector = new AISystemTargetSelector();
        var rig = new SystemRig(selector);
        var enemy = rig.Enemy("Player", new Vec3(0f, 0f, 10f), sure: true);
        // The enemy stands at z 10 and looks back along z at yaw 180. A yawAway of 19 stays inside
        // the limit, 25 falls outside it, and 180 turns him right away from the agent.
        enemy.transform!.Rotation = Korvane.Platform.LinearMath.KMath.Euler(0f, 180f + yawAway, 0f); // 180 faces the agent at the origin

        rig.Run(selector);

        Assert.Equal(aiming, rig.Fact(AIWorldKeys.WSSensor.targetAimingAtMe));
    }
}
