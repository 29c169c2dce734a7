/*
 * Runs the soldier's complete action and goal sets through the planner, one named situation at a
 * time, and checks the goal chosen, the steps in order and their summed cost. Each situation gives
 * one delegate that posts blackboard data while the rig is built and another that sets world keys
 * afterwards. The theory builds two identical soldiers from it, plans one with the brain's own
 * planner and the other with ReferencePlanner, then compares the descriptions of both results. A
 * wrong expectation in the table and a difference between the two searches therefore fail on
 * separate assertions.
 */
using Korvane.AIDictionary;
using Korvane.AILogic;
using Korvane.Content.AI;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;
using Korvane.TestSupport.AI;
using static Korvane.AIDictionary.AIWorldKeys;
using static Korvane.Tests.AI.PlannerComparison;

namespace Korvane.Tests.AI;

/// <summary>
/// The soldier's whole catalogue and goal set planning the moments that matter, each plan checked for its steps
/// and cost, and against the literal search run on a second, identical soldier.
/// </summary>
public sealed class ShooterPlanTests
{
    /// <summary>
    /// Post goes to the rig's constructor and World runs on the finished rig, so World has the last
    /// word on a key. Plan lists type names without "AIAction", joined by commas in running order,
    /// and Cost is compared to four decimals. A null TakeCoverPriority leaves the rank that the
    /// goal set gives.
    /// </summary>
    private sealed record Situation(
        Action<ActionRig> Post,
        Action<AIWorldState> World,
        string Goal,
        string Plan,
        float Cost,
        int HideChance = 0,
        float? TakeCoverPriority = null);

    private static readonly Vec3 TargetAt = new(0f, 0f, 12.5f); // aiming costs 2 there

    /// <summary>
    /// The key is both the test case's name and the lookup key, so it must be unique. The costs can
    /// be read against each other: peek, aim and fire cost 4 from inside cover, and the same three
    /// steps end a plan of 6 when GoToCoverPosition and EnterCover come first.
    /// </summary>
    private static readonly Dictionary<string, Situation> Situations = new()
    {
        ["no enemy: patrol with pauses"] = new(
            r => r.PostRoute(new(0, 0, 5), new(5, 0, 5)), _ => { }, "Idle", "PatrolWithWait", 1f),
        ["no enemy, far from the route: walk back to it"] = new(
            r => r.PostRoute(new(0, 0, 40), new(5, 0, 40)), _ => { }, "Idle", "Patrol", 0.01f),
        ["a suspicion: search"] = new(
            r => r.PostPrediction(new(0, 0, 4), new(3, 0, 6)),
            w =>
            {
                w.SetKey(WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Alerted));
                w.SetKey(WSAction.weaponAimed, true);
            },
            "ReactToLostEnemy", "SearchLostEnemy", 1f),
        ["an enemy seen, no cover taken: take cover, then fire"] = new(
            r =>
            {
                // The cover is selected but the world does not say the agent is in it, so the plan
                // has to start with going there and entering.
                r.SelectCover(new(4, 0, 3));
                r.SelectTarget(TargetAt);
            },
            w => Seen(w, haveCover: true),
            "KillTarget", "GoToCoverPosition,EnterCover,PeekFromCover,AimWeapon,FireFromCover", 6f),
        ["an enemy seen and danger felt: take cover and wait"] = new(
            r =>
            {
                r.SelectCover(new(4, 0, 3));
                r.SelectTarget(TargetAt);
            },
            w =>
            {
                Seen(w, haveCover: true);
                // Set after Seen, which leaves dangerLevel alone. Together with the rank of 0.1
                // this makes TakeCover the chosen goal, and the plan ends in waiting instead of
                // firing.
                w.SetKey(WSAction.dangerLevel, AIWorldValue.FromEnum(ET.AIDangerLevel.MaxDanger));
            },
            "TakeCover", "GoToCoverPosition,EnterCover,WaitInCover", 3f, TakeCoverPriority: 0.1f),
        ["an enemy seen while in cover: peek and fire"] = new(
            r =>
            {
                r.SelectCover(new(0, 0, 0));
                r.SelectTarget(TargetAt);
            },
            w => InCover(Seen(w, haveCover: true)),
            "KillTarget", "PeekFromCover,AimWeapon,FireFromCover", 4f),
        ["an enemy aiming at the agent in cover: duck"] = new(
            r =>
            {
                r.SelectCover(new(0, 0, 0));
                // The situation is the previous one plus targetAimingAtMe and a hide chance of
                // 100. With both, one step of cost 1 replaces the three steps of cost 4.
                r.SelectTarget(TargetAt);
            },
            w => InCover(Seen(w, haveCover: true)).SetKey(WSSensor.targetAimingAtMe, true),
            "KillTarget", "HideInCoverToFire", 1f, HideChance: 100),
        ["an empty clip in the open: reload, then fire walking to a firing position"] = new(
            r =>
            {
                r.SelectFirePosition(new(-2, 0, 6));
                r.SelectTarget(TargetAt);
            },
            w =>
            {
                // haveCover is false here, which keeps the cover actions out and leaves firing on
                // the move towards the posted position.
                Seen(w, haveCover: false);
                w.SetKey(WSSensor.haveFreeToFirePos, true);
                w.SetKey(WSAction.weaponLoaded, false);
            },
            "KillTarget", "Reload,AimWeapon,FireMoving", 4f),
        ["an empty clip in cover: reload in cover"] = new(
            r =>
            {
                r.SelectCover(new(0, 0, 0));
                // Same cover and target as in the peek-and-fire case. The empty clip puts
                // ReloadCovering in front and lifts the total from 4 to 4.8.
                r.SelectTarget(TargetAt);
            },
            w => InCover(Seen(w, haveCover: true)).SetKey(WSAction.weaponLoaded, false),
            "KillTarget", "ReloadCovering,PeekFromCover,AimWeapon,FireFromCover", 4.8f),
        ["the enemy lost: search the predicted points"] = new(
            r => r.PostPrediction(new(0, 0, 2), new(4, 0, 8), new(-6, 0, 3)),
            w =>
            {
                w.SetKey(WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Aware));
                w.SetKey(WSAction.dangerLevel, AIWorldValue.FromEnum(ET.AIDangerLevel.MaxDanger));
                w.SetKey(WSAction.weaponAimed, true);
            },
            "ReactToLostEnemy", "SearchLostEnemy", 1f),
    };

    /// <summary>
    /// Only the names are handed to xUnit, since a Situation holds delegates that cannot be
    /// serialised. Each test looks its situation up again by name.
    /// </summary>
    public static TheoryData<string> SituationNames => new(Situations.Keys);

    [Theory]
    [MemberData(nameof(SituationNames))]
    public void Full_catalogue_plans_the_situation_exactly(string name)
    {
        var situation = Situations[name];
        var (rig, actions, goals) = Soldier(situation);
        // The second soldier gets its own copies of actions, goals and world, so nothing one
        // search writes to them can reach the other.
        var (literalRig, literalActions, literalGoals) = Soldier(situation);
        var reference = new ReferencePlanner(literalActions, literalGoals);
        AIGoal? goal = null, literalGoal = null;

        // The chosen goal comes back through the ref argument. Both searches get the same last
        // argument, 5f, because a different one would make the comparison meaningless.
        var plan = rig.Brain.planner.CalculatePlan(rig.Brain, rig.World, ref goal, 5f);
        var expected = reference.CalculatePlan(literalRig.Brain, literalRig.World, ref literalGoal, 5f);

        Assert.Equal(situation.Goal, goal is null ? "none" : ShooterSetsTests.GoalName(goal));
        Assert.NotNull(plan);
        Assert.Equal(situation.Plan, string.Join(",", plan.Select(a => a.GetType().Name.Replace("AIAction", "", StringComparison.Ordinal))));
        // The costs are read from the actions after planning, and the tolerance absorbs float
        // rounding in sums such as 4.8.
        Assert.Equal(situation.Cost, plan.Sum(a => a.cost), 4);
        // Compares goal, plan and minCostPlan as text. Each side is described with its own action
        // and goal lists, because the two soldiers share no instances.
        Assert.Equal(Describe(expected, literalGoal, reference.minCostPlan, literalActions, literalGoals),
            Describe(plan, goal, rig.Brain.planner.minCostPlan, actions, goals));
    }

    private static (ActionRig Rig, List<AIAction> Actions, List<AIGoal> Goals) Soldier(Situation situation)
    {
        var actions = ShooterActionSet.Create().MakeAgentCopies();
        var goals = ShooterGoalSet.Create().MakeAgentCopies();
        foreach (var hide in actions.OfType<AIActionHideInCoverToFire>())
        {
            // Both chances get the same number, 0 unless the situation says otherwise. At 0 or 100
            // the outcome does not hang on a random draw, so the expected plan is stable.
            hide.enablePercOnTargetAimingAtAgent = situation.HideChance;
            hide.enablePercOnTargetNotAimingAtAgent = situation.HideChance;
        }

        // The rank has to be set before the rig is built, because building the brain checks it
        // against the goal's range and starts the goal with it.
        if (situation.TakeCoverPriority is float rank) goals.First(g => ShooterSetsTests.GoalName(g) == "TakeCover").priority = rank;
        var rig = new ActionRig(actions, situation.Post, goals);
        situation.World(rig.World);
        return (rig, actions, goals);
    }

    /// <summary>
    /// Changes the given world and returns that same object, so calls can be chained as in
    /// InCover(Seen(w, true)).SetKey(...).
    /// </summary>
    private static AIWorldState Seen(AIWorldState world, bool haveCover)
    {
        world.SetKey(WSSensor.haveTarget, true);
        world.SetKey(WSSensor.haveCover, haveCover);
        world.SetKey(WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Aware));
        return world;
    }

    /// <summary>
    /// Sets both keys, since being in cover goes with being near the selected position. With only
    /// one set the planner would see a half-finished move.
    /// </summary>
    private static AIWorldState InCover(AIWorldState world)
    {
        world.SetKey(WSAction.isNearSelectedCoverPosition, true);
        world.SetKey(WSAction.isInCover, true);
        return world;
    }
}
