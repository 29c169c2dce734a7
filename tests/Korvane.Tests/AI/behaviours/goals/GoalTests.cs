/*
 * Checks each soldier goal on its own: the state it wants, the sensor conditions it needs, how it
 * works out its rank and when it is applicable. A lower priority number is more urgent, and the
 * upper end of priorityRange is the least urgent. Most tests build a brain through Rig, which
 * starts the goals and repairs bad ranks, then post a memory record or blackboard entry and call
 * CalculatePriority directly. The last tests cover ranks and ranges that are out of bounds or not
 * finite, including one produced while the brain is running.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

public class GoalTests
{
    /// <summary>
    /// Goals go in before Build, because building is what starts them and checks their ranks.
    /// </summary>
    private static BrainRig Rig(params AIGoal[] goals)
    {
        var rig = new BrainRig();
        rig.Goals.AddRange(goals);
        return rig.Build();
    }

    /// <summary>
    /// Stores the record in the agent's memory and returns it, so a test can link it to a selection
    /// or a prediction.
    /// </summary>
    private static AIInfoAlive Target(BrainRig rig, float confidence) =>
        rig.Memory.AddNReturn(new AIInfoAlive(rig.Clock, "Player", new SceneNode("Player"), Vec3.Zero, confidence, null, 1f));

    [Fact]
    public void Each_goal_wants_its_state_under_its_conditions()
    {
        var idle = new AIGoalIdle();
        var kill = new AIGoalKillTarget();
        var lost = new AIGoalReactToLostEnemy();
        var cover = new AIGoalTakeCover();
        var rig = Rig(idle, kill, lost, cover);

        Assert.True(idle.goalStates.CompareKey(AIWorldKeys.WSAction.aiStatus, ET.AIStatus.Idle));
        Assert.Equal(0, idle.sensorPreCons.Count);
        Assert.True(kill.goalStates.CompareKey(AIWorldKeys.WSAction.killTarget, true));
        Assert.True(kill.sensorPreCons.CompareKey(AIWorldKeys.WSSensor.haveTarget, true));
        Assert.True(lost.goalStates.CompareKey(AIWorldKeys.WSAction.aiAlertness, ET.AIAlertLevel.Relaxed));
        Assert.Equal(0, lost.sensorPreCons.Count);
        Assert.True(cover.goalStates.CompareKey(AIWorldKeys.WSAction.dangerLevel, ET.AIDangerLevel.NoDanger));
        Assert.True(cover.sensorPreCons.CompareKey(AIWorldKeys.WSSensor.haveTarget, true));
        // The lost-enemy goal is left out because it is not applicable without a prediction, which
        // has its own test below.
        Assert.All(new AIGoal[] { idle, kill, cover }, g => Assert.True(g.IsApplicapable(rig.Brain)));
        Assert.All(rig.Brain.AllGoals, g => Assert.Equal(1, g.goalStates.Count));
    }

    [Fact]
    public void The_idle_goal_keeps_the_designer_s_rank()
    {
        var idle = new AIGoalIdle { priority = 0.7f };
        var rig = Rig(idle);
        idle.CalculatePriority(rig.Brain);
        Assert.Equal(0.7f, idle.priority);
    }

    /// <summary>
    /// The rank runs from y at confidence 0 down to x at confidence 1. For 0.25 in the range 2 to 4
    /// that is 4 - 0.25 * (4 - 2) = 3.5. Without a target the confidence is ignored and the rank is
    /// y.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, 1f, 1f)] // no target: the least urgent end
    [InlineData(true, 1f, 0f, 1f, 0f)] // a sure target: the most urgent end
    [InlineData(true, 0.5f, 0f, 1f, 0.5f)]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0.25f, 2f, 4f, 3.5f)]
    public void Killing_the_target_is_more_urgent_the_surer_the_agent_is_of_it(bool haveTarget, float confidence, float x, float y,
        float priority)
    {
        // The rank starts at y, inside the range, so building the rig has nothing to reset.
        var kill = new AIGoalKillTarget { priorityRange = new Vec2(x, y), priority = y };
        var rig = Rig(kill);
        rig.World.SetOrAddKey(AIWorldKeys.WSSensor.haveTarget, haveTarget);
        rig.Blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = Target(rig, confidence) });

        kill.CalculatePriority(rig.Brain);

        Assert.Equal(priority, kill.priority, 4);
    }

    [Fact]
    public void Killing_a_target_that_has_no_selected_record_is_least_urgent()
    {
        var kill = new AIGoalKillTarget { priority = 0.2f };
        var rig = Rig(kill);
        // The world claims a target but the blackboard holds no selection, so there is no
        // confidence to read. The goal must fall back to the upper end instead of failing or
        // keeping 0.2.
        rig.World.SetOrAddKey(AIWorldKeys.WSSensor.haveTarget, true);

        kill.CalculatePriority(rig.Brain);

        Assert.Equal(1f, kill.priority);
    }

    /// <summary>
    /// With the default range the rank is 1 minus the danger felt, so 0.6 gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, 0.4f)]
    [InlineData(1f, 0f)]
    public void Taking_cover_is_more_urgent_the_more_danger_the_agent_feels(float danger, float priority)
    {
        var cover = new AIGoalTakeCover();
        // Built by hand because Rig only takes goals and the sensor has to be added before Build.
        var rig = new BrainRig();
        var senses = new AISensorInnerSenses();
        rig.Sensors.Add(senses);
        rig.Goals.Add(cover);
        rig.Build();
        // Only possible after Build, since the sensor's danger record is reached through the
        // started sensor.
        senses.InfoInnerDangerLevel!.Update(ET.AIDangerLevel.MinDanger, danger);

        cover.CalculatePriority(rig.Brain);

        Assert.Equal(priority, cover.priority, 4);
    }

    [Fact]
    public void Taking_cover_without_a_danger_record_keeps_its_rank_until_one_appears()
    {
        var cover = new AIGoalTakeCover { priority = 0.3f };
        var rig = Rig(cover);
        // With no inner-senses sensor there is no danger record, and the rank given at the start
        // must survive the calculation.
        cover.CalculatePriority(rig.Brain);
        Assert.Equal(0.3f, cover.priority);

        var danger = rig.Memory.AddNReturn(new AIInfoInnerDangerLevel(rig.Clock));
        danger.Update(ET.AIDangerLevel.MaxDanger, 0.9f);
        cover.CalculatePriority(rig.Brain);

        // The goal finds a record added after it was started: 1 - 0.9 = 0.1.
        Assert.Equal(0.1f, cover.priority, 4);
    }

    [Fact]
    public void Reacting_to_a_lost_enemy_is_urgent_while_predicted_and_applicable_while_a_point_is_unseen()
    {
        var lost = new AIGoalReactToLostEnemy { priority = 1f };
        var rig = Rig(lost);
        // Without a prediction in memory the rank stays at 1 and the goal cannot be chosen.
        lost.CalculatePriority(rig.Brain);
        Assert.Equal(1f, lost.priority);
        Assert.False(lost.IsApplicapable(rig.Brain));

        var points = new List<PointDataMono>
        {
            new SceneNode("P1").AddComponent<PointDataMono>(),
            new SceneNode("P2").AddComponent<PointDataMono>(),
        };
        var prediction = rig.Memory.AddNReturn(new AIInfoLostEnemyPredictPoint(rig.Clock, points, Target(rig, 0.5f)));
        lost.CalculatePriority(rig.Brain);
        Assert.Equal(0f, lost.priority);
        Assert.True(lost.IsApplicapable(rig.Brain));

        // One of the two points is seen, so the other still gives the agent a reason to search.
        prediction.PointMonoCheckers[0].hasSeen = true;
        Assert.True(lost.IsApplicapable(rig.Brain));

        // The flag is set directly here. It ends applicability but does not change the rank, so
        // the two have to be checked separately.
        prediction.AllPointsChecked = true;
        lost.CalculatePriority(rig.Brain);
        Assert.Equal(0f, lost.priority); // still urgent by rank ...
        Assert.False(lost.IsApplicapable(rig.Brain)); // ... but nothing left to look at
    }

    [Fact]
    public void A_rank_out_of_its_range_starts_at_the_least_urgent_end()
    {
        // The rank of 1 is below the range of 2 to 5, yet it goes to 5 and not to the nearer end.
        var kill = new AIGoalKillTarget { priorityRange = new Vec2(2f, 5f), priority = 1f };
        Rig(kill);
        Assert.Equal(5f, kill.priority);
    }

    /// <summary>
    /// Columns are the rank and range given, the rank and range expected after building, and
    /// whether an error is logged. In the last row 0.5 is above the given upper end 0 and is reset
    /// to 0; the range is then put in order as 0 to 1, where 0 is still valid.
    /// </summary>
    public static TheoryData<float, Vec2, float, Vec2, bool> BadRanks => new()
    {
        { float.NaN, new Vec2(0f, 1f), 1f, new Vec2(0f, 1f), true },
        { float.PositiveInfinity, new Vec2(0f, 1f), 1f, new Vec2(0f, 1f), false }, // out of range: the brain's reset
        { 0.5f, new Vec2(float.NaN, 1f), 0.5f, new Vec2(0f, 1f), true },
        { 0.5f, new Vec2(1f, 0f), 0f, new Vec2(0f, 1f), true }, // above the swapped range's upper end first
    };

    [Theory]
    [MemberData(nameof(BadRanks))]
    public void A_rank_or_range_that_is_not_finite_is_replaced(float priority, Vec2 range, float used, Vec2 usedRange, bool logged)
    {
        // Must be open before the goal is built, because the error is logged during building.
        using var log = new LogCapture();
        var idle = new AIGoalIdle { priority = priority, priorityRange = range };
        Rig(idle);

        Assert.Equal(used, idle.priority);
        Assert.Equal(usedRange, idle.priorityRange);
        Assert.Equal(logged, log.Contains(LogLevel.Error, nameof(AIGoalIdle)));
    }

    /// <summary>
    /// Hands whatever the test puts in next to SetPriority, which lets a test produce a bad rank in
    /// a running brain.
    /// </summary>
    private sealed class WildGoal : AIGoal
    {
        public float next;

        public override void CalculatePriority(AIBrain ai) => SetPriority(next);
    }

    [Fact]
    public void A_NaN_rank_never_sorts_before_the_other_goals()
    {
        // .NET's float comparison puts NaN before all numbers, so a NaN rank that got through
        // would make this goal the most urgent.
        using var log = new LogCapture();
        var wild = new WildGoal { priority = float.NaN };
        var idle = new AIGoalIdle { priority = 0.5f };
        var rig = Rig(wild, idle);
        // Building has already replaced the NaN. What follows tests the second way in, through
        // SetPriority.
        Assert.Equal(1f, wild.priority);

        wild.next = float.NaN;
        rig.Ticks(2); // the second frame re-ranks

        // The refused value leaves the earlier rank of 1 in place, so the idle goal at 0.5 sorts
        // first.
        Assert.Equal(1f, wild.priority);
        Assert.Same(idle, rig.Brain.AllGoals[0]);
        Assert.True(log.Contains(LogLevel.Error, "refused"));
    }
}
