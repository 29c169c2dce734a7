/*
 * Checks the planner on generated domains at sizes on both sides of its search bound. Small
 * domains are compared with a reference planner through one text, while larger ones must either
 * prove the first goal unreachable without giving up, or give up with a message and fall back to
 * Idle. Planning calls on the planner under test go through a guard thread, so a hang fails the
 * test. Log lines are captured where the message itself, or its absence, is part of the result.
 */
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;
using Korvane.TestSupport.AI;
using static Korvane.Tests.AI.PlannerComparison;

namespace Korvane.Tests.AI;

/// <summary>
/// Domains of many reversible facts, where the reachable states grow as 2^n: every call must come back, exact
/// where it can be, "no plan" with one message where the bound is reached.
/// </summary>
public sealed class PlannerHardBoundTests
{
    // Far above what the bound allows (a few milliseconds); it only turns a hang into a failure instead of a suite
    // that never ends.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData(ReversibleDomains.Kind.Exclusive, 2)]
    [InlineData(ReversibleDomains.Kind.Exclusive, 4)]
    [InlineData(ReversibleDomains.Kind.NeedsRepeat, 3)]
    [InlineData(ReversibleDomains.Kind.NeedsRepeat, 4)]
    [InlineData(ReversibleDomains.Kind.Missing, 4)]
    [InlineData(ReversibleDomains.Kind.Reachable, 3)]
    [InlineData(ReversibleDomains.Kind.Reachable, 4)]
    public void Small_reversible_domains_plan_exactly_like_the_literal_search(ReversibleDomains.Kind kind, int facts)
    {
        // Each planner gets its own copy, since the compared text includes goal flags, time stamps
        // and action costs; on a shared copy the second call would start from what the first left
        // behind.
        var literal = ReversibleDomains.Create(kind, facts);
        var fast = ReversibleDomains.Create(kind, facts);
        var reference = new ReferencePlanner(literal.Actions, literal.Goals);
        var planner = new AIPlanner(fast.Actions, fast.Goals);
        AIGoal? literalGoal = null, fastGoal = null;

        var expectedPlan = reference.CalculatePlan(Brain, literal.World, ref literalGoal, 2f);
        var actualPlan = Guarded(() => planner.CalculatePlan(Brain, fast.World, ref fastGoal, 2f));

        Assert.Equal(Describe(expectedPlan, literalGoal, reference.minCostPlan, literal.Actions, literal.Goals),
            Describe(actualPlan, fastGoal, planner.minCostPlan, fast.Actions, fast.Goals));
    }

    [Theory]
    [InlineData(ReversibleDomains.Kind.Exclusive, 12)]
    [InlineData(ReversibleDomains.Kind.Exclusive, 13)]
    [InlineData(ReversibleDomains.Kind.Exclusive, 24)]
    [InlineData(ReversibleDomains.Kind.NeedsRepeat, 12)]
    [InlineData(ReversibleDomains.Kind.NeedsRepeat, 13)]
    [InlineData(ReversibleDomains.Kind.NeedsRepeat, 24)]
    [InlineData(ReversibleDomains.Kind.Missing, 13)]
    [InlineData(ReversibleDomains.Kind.Missing, 24)]
    public void Unreachable_goal_over_many_reversible_facts_is_proved_so_and_falls_back_to_idle(ReversibleDomains.Kind kind, int facts)
    {
        var (actions, goals, world) = ReversibleDomains.Create(kind, facts);
        var planner = new AIPlanner(actions, goals);
        AIGoal? goal = null;
        using var log = new AILogLines();

        var plan = Guarded(() => planner.CalculatePlan(Brain, world, ref goal, 1f));

        // Idle alone could also be the result of a search that was cut off; the log check below
        // tells a proof of unreachability from giving up.
        Assert.Equal("Idle", string.Join(",", plan!));
        Assert.Equal("Idle", goal?.ToString());
        Assert.True(goals[0].Applicapable);
        Assert.DoesNotContain(log.Lines, line => line.Contains("gave up", StringComparison.Ordinal));
    }

    /// <summary>
    /// These domains do have a route to the first goal, but already at 8 facts the search is
    /// expected to hit the bound before it ends.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(24)]
    public void Search_past_the_hard_bound_answers_no_plan_once_with_a_message_and_falls_back(int facts)
    {
        var (actions, goals, world) = ReversibleDomains.Create(ReversibleDomains.Kind.Reachable, facts);
        var planner = new AIPlanner(actions, goals);
        AIGoal? goal = null;
        using var log = new AILogLines();

        // The same planner is asked three times from an unchanged world: each call must fall back
        // to Idle, yet the three cut-off searches together may log only one message for the goal.
        for (int call = 0; call < 3; call++)
        {
            var plan = Guarded(() => planner.CalculatePlan(Brain, world, ref goal, 1f));
            Assert.Equal("Idle", string.Join(",", plan!));
        }

        Assert.Single(log.Lines, line => line.Contains("gave up planning for DataGoal", StringComparison.Ordinal));
        Assert.True(goals[0].Applicapable);
    }

    [Theory]
    [InlineData(ReversibleDomains.Kind.Reachable, 13)]
    [InlineData(ReversibleDomains.Kind.Exclusive, 24)]
    [InlineData(ReversibleDomains.Kind.NeedsRepeat, 24)]
    public void One_goal_search_never_takes_more_steps_than_the_bound(ReversibleDomains.Kind kind, int facts)
    {
        var (actions, goals, world) = ReversibleDomains.Create(kind, facts);
        // With the first goal alone there is no Idle to fall back on, so the plan is null and the
        // step count can only come from this goal's search.
        var onlyTop = new List<AIGoal> { goals[0] };
        var planner = new AIPlanner(actions, onlyTop);
        AIGoal? goal = null;

        var plan = Guarded(() => planner.CalculatePlan(Brain, world, ref goal, 1f));

        Assert.Null(plan);
        // The lower limit of 1 also rejects a call that returned null without searching at all.
        Assert.InRange(planner.LastSearchSteps, 1, AIPlanner.MaxSearchSteps);
    }

    [Fact]
    public void Goal_whose_search_ends_within_the_bound_again_is_reported_again_when_cut_off_later()
    {
        var (actions, goals, world) = ReversibleDomains.Create(ReversibleDomains.Kind.Reachable, 10);
        var planner = new AIPlanner(actions, goals);
        // Copied before the world is edited below, so that the third call can start again from the
        // state that the first call could not finish.
        var start = new AIWorldState(world);
        AIGoal? goal = null;
        using var log = new AILogLines();

        Guarded(() => planner.CalculatePlan(Brain, world, ref goal, 1f));
        world.SetKey("b", true); // the goal is one step away: the search ends at once
        Assert.Equal("Finish", string.Join(",", Guarded(() => planner.CalculatePlan(Brain, world, ref goal, 1f))!));
        Guarded(() => planner.CalculatePlan(Brain, start, ref goal, 1f));

        // Calls one and three are cut off and each logs a message. The short success between them
        // is what allows the second one; without it the goal would stay silent, as the test of
        // three repeated calls shows.
        Assert.Equal(2, log.Lines.Count(line => line.Contains("gave up", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Runs the call on its own thread and waits at most the guard time. The result, and any goal
    /// variable captured by the lambda, is read only after the join has succeeded, so the writes of
    /// that thread are complete and visible here.
    /// </summary>
    private static Queue<AIAction>? Guarded(Func<Queue<AIAction>?> call)
    {
        Queue<AIAction>? result = null;
        var thread = new Thread(() => result = call());
        thread.Start();
        Assert.True(thread.Join(HangGuard), "a planning call did not come back");
        return result;
    }
}
