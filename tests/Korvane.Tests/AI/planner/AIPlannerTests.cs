/*
 * Checks AIPlanner by itself, on small scenarios and on ShooterDomain, against results written out
 * in the tests. It covers which actions are tied to a goal, repeated planning with one planner and
 * one queue, and conditions changed after construction. The remaining tests give it faulty input
 * and read its messages through AILogLines: the planner either drops or fills in the faulty entry
 * and plans on, or returns no plan and clears the active goal.
 */
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;
using static Korvane.Tests.AI.PlannerComparison;

namespace Korvane.Tests.AI;

/// <summary>What the production planner does beyond the literal search: its set-up, its guards, its reuse.</summary>
public class AIPlannerTests
{
    [Fact]
    public void Relevance_closure_follows_preconditions_transitively_and_leaves_the_rest_out()
    {
        var s = new PlannerScenario();
        var goal = s.Goal("G", 0f).Wants("g", true);
        // The effect is the text "True" while the goal wants a boolean, so the closure must match
        // values by printed form, as the search does.
        var finish = s.Action("Finish").Pre("m", true).Effect("g", "True");
        var middle = s.Action("Middle").Pre("n", true).Effect("m", true);
        var first = s.Action("First").Effect("n", true);
        s.Action("Unrelated").Effect("x", true);
        // Touches m, which Finish needs, but with the wrong value; matching by key alone would let
        // it in.
        s.Action("WrongValue").Effect("m", false);

        var planner = new AIPlanner(s.Actions, s.Goals);

        // The comparison covers order as well. Finish serves the goal, Middle serves Finish's m
        // and First serves Middle's n.
        Assert.Equal(new AIAction[] { finish, middle, first }, planner.goalsToRelatedActions[goal]);
    }

    [Fact]
    public void Shooter_plans_fit_the_combat_moments()
    {
        var expected = new Dictionary<ShooterDomain.Moment, string>
        {
            [ShooterDomain.Moment.OpenGround] = "KillTarget: GoToCoverPosition,EnterCover,HideInCoverToFire",
            [ShooterDomain.Moment.InCoverUnderFire] = "TakeCover: WaitInCover",
            [ShooterDomain.Moment.EmptyWeapon] = "Idle: Idle",
        };
        foreach (var (moment, plan) in expected)
        {
            var domain = ShooterDomain.Create();
            var planner = new AIPlanner(domain.Actions, domain.Goals);
            AIGoal? goal = null;
            var result = planner.CalculatePlan(Brain, domain.World(moment), ref goal, 0f);
            // If no plan came back, Join would throw on the null sequence, so that also fails the
            // test.
            Assert.Equal(plan, goal + ": " + string.Join(",", result!));
        }
    }

    [Fact]
    public void Planning_again_reuses_the_queue_and_gives_the_same_plan()
    {
        var domain = ShooterDomain.Create();
        var planner = new AIPlanner(domain.Actions, domain.Goals);
        var world = domain.World(ShooterDomain.Moment.OpenGround);
        var queue = new Queue<AIAction>();
        AIGoal? goal = null;

        Assert.True(planner.TryCalculatePlan(Brain, world, ref goal, 1f, queue));
        // Copied to a list because the later calls refill this same queue.
        var first = queue.ToList();
        // The call in between must give another plan, Idle. The third result can then match the
        // first only if the queue was emptied and the search really ran again.
        world.SetKey("haveTarget", false);
        Assert.True(planner.TryCalculatePlan(Brain, world, ref goal, 2f, queue));
        Assert.Equal("Idle", goal!.ToString());
        world.SetKey("haveTarget", true);
        Assert.True(planner.TryCalculatePlan(Brain, world, ref goal, 3f, queue));

        Assert.Equal(first, queue.ToList());
        // The stamp is the time of the third call, not the 1 from the first, so the goal was
        // marked as used again.
        Assert.Equal(3f, goal!.lastUsedAt);
    }

    [Fact]
    public void Conditions_edited_after_construction_are_planned_with()
    {
        var s = new PlannerScenario();
        s.Has("g", false).Has("m", false).Has("n", false);
        s.Goal("G", 0f).Wants("g", true);
        s.Action("Direct").Effect("g", true);
        s.Action("Setup", 0.1f).Effect("m", true);
        // Setup and Finish cost 0.2 together, less than Direct at its default cost, so the
        // sequence wins until the edit below.
        var finish = s.Action("Finish", 0.1f).Pre("m", true).Effect("g", true);
        var planner = new AIPlanner(s.Actions, s.Goals);
        AIGoal? goal = null;
        Assert.Equal("Setup,Finish", string.Join(",", planner.CalculatePlan(Brain, s.World, ref goal, 0f)!));

        // The edit goes straight to the condition state, and the planner is not told. n is false
        // and no action raises it, so Finish drops out and only Direct is left.
        finish.actionPreCons.Add("n", true);

        Assert.Equal("Direct", string.Join(",", planner.CalculatePlan(Brain, s.World, ref goal, 0f)!));
    }

    [Fact]
    public void Missing_and_repeated_entries_are_dropped_with_a_message()
    {
        using var log = new AILogLines();
        var s = new PlannerScenario();
        s.Has("g", false);
        var goal = s.Goal("G", 0f).Wants("g", true);
        var act = s.Action("Act").Effect("g", true);
        // Both lists hold a repeat and a null. One clean entry of each must remain and still be
        // enough to plan with.
        var planner = new AIPlanner([act, null!, act], [goal, goal, null!]);

        Assert.Equal(new AIAction[] { act }, planner.allActions);
        Assert.Equal(new AIGoal[] { goal }, planner.allGoals);
        AIGoal? active = null;
        Assert.Equal("Act", string.Join(",", planner.CalculatePlan(Brain, s.World, ref active, 0f)!));
        Assert.Contains(log.Lines, l => l.Contains("skipped a repeated action"));
        Assert.Contains(log.Lines, l => l.Contains("skipped a missing goal"));
    }

    [Fact]
    public void Missing_condition_state_is_planned_as_empty_with_a_message()
    {
        using var log = new AILogLines();
        var s = new PlannerScenario();
        s.Has("g", false);
        s.Goal("G", 0f).Wants("g", true);
        // With its preconditions missing, the action counts as having none and can be applied at
        // once.
        s.Action("Act").Effect("g", true).actionPreCons = null!;
        var planner = new AIPlanner(s.Actions, s.Goals);
        AIGoal? active = null;

        Assert.Equal("Act", string.Join(",", planner.CalculatePlan(Brain, s.World, ref active, 0f)!));
        Assert.Contains(log.Lines, l => l.Contains("lacks a condition state"));
    }

    [Fact]
    public void Missing_world_state_gives_no_plan_and_no_goal()
    {
        using var log = new AILogLines();
        var s = new PlannerScenario();
        var goal = s.Goal("G", 0f).Wants("g", true);
        s.Action("Act").Effect("g", true);
        var planner = new AIPlanner(s.Actions, s.Goals);
        // Starts as a real goal, so the null afterwards shows that the call cleared it.
        AIGoal? active = goal;

        Assert.Null(planner.CalculatePlan(Brain, null!, ref active, 0f));
        Assert.Null(active);
        Assert.Contains(log.Lines, l => l.Contains("planning without a world state"));
    }

    /// <summary>
    /// The first row breaks the action limit with 65 actions. The second has only 2 actions, but
    /// their 140 separate keys need more than 64 bits of state.
    /// </summary>
    [Theory]
    [InlineData(AIPlanner.MaxActions + 1, 1, "more than the 64 one agent can plan with")]
    [InlineData(2, 70, "bits of state, more than 64")]
    public void Domain_too_large_to_plan_with_is_refused_with_a_message(int actions, int keysPerAction, string message)
    {
        using var log = new AILogLines();
        var s = new PlannerScenario();
        s.Has("g", false);
        var goal = s.Goal("G", 0f).Wants("g", true);
        for (int a = 0; a < actions; a++)
        {
            var action = s.Action("A" + a).Effect("g", true);
            // The action's number is part of the key name, so no two actions share a key and the
            // count grows as actions times keysPerAction.
            for (int k = 0; k < keysPerAction; k++) action.Pre("k" + a + "_" + k, true);
        }

        var planner = new AIPlanner(s.Actions, s.Goals);
        AIGoal? active = goal;

        // The constructor does not throw for such a domain; the refusal shows in the missing plan,
        // the cleared goal and the message.
        Assert.Null(planner.CalculatePlan(Brain, s.World, ref active, 0f));
        Assert.Null(active);
        Assert.Contains(log.Lines, l => l.Contains(message));
    }
}
