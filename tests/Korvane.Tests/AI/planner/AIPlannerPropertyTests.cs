/*
 * Builds every planning domain twice, gives one copy to ReferencePlanner and the other to
 * AIPlanner, and requires equal Describe texts, so the literal search supplies the expected
 * answer. The domains come from seeded random generation, from ShooterDomain with random facts and
 * costs, and from TrapDomains whose top goal cannot be reached. Each side has its own actions,
 * goals and active goal, because planning changes them. In the random-domain tests the planners
 * live through several calls, so anything stale from an earlier call would show as a difference.
 */
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;
using static Korvane.Tests.AI.PlannerComparison;

namespace Korvane.Tests.AI;

/// <summary>The production planner against the literal one: same plan, goal, flags, costs and hook calls, every call.</summary>
public class AIPlannerPropertyTests
{
    /// <summary>
    /// Also passed to RandomPlanningDomain.Create, so that Worlds, CallPriorities and LateEdits can
    /// be indexed by call, from 0 to 2.
    /// </summary>
    private const int CallsPerDomain = 3;

    /// <summary>
    /// Each row is a first seed and a count, so the rows cover seeds 0 to 4499 without overlap,
    /// with three calls for each seed.
    /// </summary>
    [Theory]
    [InlineData(0, 1500)]
    [InlineData(1500, 1500)]
    [InlineData(3000, 1500)]
    public void Random_domains_plan_exactly_like_the_literal_search(int firstSeed, int domains)
    {
        for (int seed = firstSeed; seed < firstSeed + domains; seed++)
        {
            var literal = RandomPlanningDomain.Create(seed, CallsPerDomain);
            var fast = RandomPlanningDomain.Create(seed, CallsPerDomain);
            var reference = new ReferencePlanner(literal.Actions, literal.Goals);
            // Built once per seed and before Prepare runs, so later changes to priorities and
            // conditions reach a planner that already exists.
            var planner = new AIPlanner(fast.Actions, fast.Goals);
            // A negative StartGoal means no active goal. Otherwise each side takes the goal at
            // that index from its own list, never the other side's object.
            AIGoal? literalGoal = literal.StartGoal >= 0 ? literal.Goals[literal.StartGoal] : null;
            AIGoal? fastGoal = fast.StartGoal >= 0 ? fast.Goals[fast.StartGoal] : null;
            var queue = new Queue<AIAction>();

            for (int call = 0; call < CallsPerDomain; call++)
            {
                Prepare(literal, call);
                Prepare(fast, call);
                // Gives 0.25, 1.25 and 2.25, all exact as floats and all different, so a time
                // stamp left from an earlier call would be noticed.
                float time = call + 0.25f;
                var expectedPlan = reference.CalculatePlan(Brain, literal.Worlds[call], ref literalGoal, time);
                // Calls 0 and 2 use CalculatePlan and call 1 uses TryCalculatePlan on the same
                // planner, so both entry points are checked together with the change from one to
                // the other. A false result becomes null to match the literal planner's missing
                // plan.
                IEnumerable<AIAction>? actualPlan = call % 2 == 0
                    ? planner.CalculatePlan(Brain, fast.Worlds[call], ref fastGoal, time)
                    : planner.TryCalculatePlan(Brain, fast.Worlds[call], ref fastGoal, time, queue) ? queue : null;

                string expected = Describe(expectedPlan, literalGoal, reference.minCostPlan, literal.Actions, literal.Goals, literal.Log);
                string actual = Describe(actualPlan, fastGoal, planner.minCostPlan, fast.Actions, fast.Goals, fast.Log);
                Assert.True(expected == actual, $"seed {seed}, call {call}\nexpected {expected}\nactual   {actual}");
                // Both logs are emptied so that the next description holds only the hook calls of
                // its own call.
                literal.Log.Clear();
                fast.Log.Clear();
            }
        }
    }

    [Fact]
    public void Two_agents_planning_in_turn_each_plan_exactly_like_the_literal_search()
    {
        // Every agent's searches on a thread share one memo table: what one agent's search left in it must never
        // show in the next agent's plan.
        for (int seed = 0; seed < 400; seed += 2)
        {
            // Seeds are taken in pairs, 0 with 1 up to 398 with 399, which gives 200 pairs of
            // different domains.
            var literal = new[] { RandomPlanningDomain.Create(seed, CallsPerDomain), RandomPlanningDomain.Create(seed + 1, CallsPerDomain) };
            var fast = new[] { RandomPlanningDomain.Create(seed, CallsPerDomain), RandomPlanningDomain.Create(seed + 1, CallsPerDomain) };
            var references = new[] { new ReferencePlanner(literal[0].Actions, literal[0].Goals), new ReferencePlanner(literal[1].Actions, literal[1].Goals) };
            var planners = new[] { new AIPlanner(fast[0].Actions, fast[0].Goals), new AIPlanner(fast[1].Actions, fast[1].Goals) };
            var literalGoals = new AIGoal?[2];
            var fastGoals = new AIGoal?[2];
            for (int agent = 0; agent < 2; agent++)
            {
                literalGoals[agent] = literal[agent].StartGoal >= 0 ? literal[agent].Goals[literal[agent].StartGoal] : null;
                fastGoals[agent] = fast[agent].StartGoal >= 0 ? fast[agent].Goals[fast[agent].StartGoal] : null;
            }

            for (int call = 0; call < CallsPerDomain; call++)
            {
                // The agent loop must be the inner one: the searches then alternate between agent
                // 0 and agent 1, and each starts right after the other agent's. Swapping the loops
                // would run one agent's three calls in a row and hardly test the sharing.
                for (int agent = 0; agent < 2; agent++)
                {
                    Prepare(literal[agent], call);
                    Prepare(fast[agent], call);
                    float time = call + 0.25f;
                    var expectedPlan = references[agent].CalculatePlan(Brain, literal[agent].Worlds[call], ref literalGoals[agent], time);
                    var actualPlan = planners[agent].CalculatePlan(Brain, fast[agent].Worlds[call], ref fastGoals[agent], time);
                    string expected = Describe(expectedPlan, literalGoals[agent], references[agent].minCostPlan, literal[agent].Actions,
                        literal[agent].Goals, literal[agent].Log);
                    string actual = Describe(actualPlan, fastGoals[agent], planners[agent].minCostPlan, fast[agent].Actions,
                        fast[agent].Goals, fast[agent].Log);
                    Assert.True(expected == actual, $"seed {seed + agent}, call {call}\nexpected {expected}\nactual   {actual}");
                    literal[agent].Log.Clear();
                    fast[agent].Log.Clear();
                }
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Shooter_domain_in_random_moments_plans_exactly_like_the_literal_search(int seed)
    {
        var random = new Random(seed);
        for (int moment = 0; moment < 150; moment++)
        {
            // Created anew for each moment, because the loops below overwrite costs, refusals and
            // priorities.
            var literal = ShooterDomain.Create();
            var fast = ShooterDomain.Create();
            var world = literal.World(ShooterDomain.Moment.OpenGround);
            // The keys are copied to a list first, since the loop writes to the same conditions it
            // walks through.
            foreach (var key in world.conditions.Keys.ToList())
            {
                // Only boolean facts are drawn at random; facts of other kinds keep their
                // OpenGround value.
                if (world.conditions[key].Kind == AIWorldValueKind.Boolean) world.SetKey(key, random.Next(2) == 0);
            }

            for (int a = 0; a < literal.Actions.Count; a++)
            {
                // One draw in four gives 0.5, 1 or 1.5, the rest give 1. Many costs are therefore
                // equal, which puts the tie rules to the test.
                float cost = random.Next(4) == 0 ? random.Next(1, 4) * 0.5f : 1f;
                literal.Actions[a].cost = fast.Actions[a].cost = cost;
                // Refuses about one action in six. The value is drawn once and set on both sides;
                // separate draws would make the two domains differ.
                bool canAdd = random.Next(6) != 0;
                literal.Action(literal.Actions[a].ToString()!).CanAdd = canAdd;
                fast.Action(fast.Actions[a].ToString()!).CanAdd = canAdd;
            }

            for (int g = 0; g < literal.Goals.Count; g++)
            {
                // Only four values are possible, 0 to 0.75, so goals often tie and their list
                // order has to decide.
                literal.Goals[g].priority = fast.Goals[g].priority = random.Next(4) * 0.25f;
            }

            var reference = new ReferencePlanner(literal.Actions, literal.Goals);
            var planner = new AIPlanner(fast.Actions, fast.Goals);
            AIGoal? literalGoal = null, fastGoal = null;
            var expectedPlan = reference.CalculatePlan(Brain, world, ref literalGoal, 1f);
            // The fast planner gets a state object of its own, built from the world the literal
            // planner has just used.
            var actualPlan = planner.CalculatePlan(Brain, new AIWorldState(world), ref fastGoal, 1f);
            string expected = Describe(expectedPlan, literalGoal, reference.minCostPlan, literal.Actions, literal.Goals);
            string actual = Describe(actualPlan, fastGoal, planner.minCostPlan, fast.Actions, fast.Goals);
            Assert.True(expected == actual, $"seed {seed}, moment {moment}\nexpected {expected}\nactual   {actual}");
        }
    }

    [Theory]
    [InlineData(TrapDomains.Kind.Exclusive, 4)]
    [InlineData(TrapDomains.Kind.Exclusive, 7)]
    [InlineData(TrapDomains.Kind.NeedsRepeat, 4)]
    [InlineData(TrapDomains.Kind.NeedsRepeat, 7)]
    public void Unreachable_top_goal_falls_back_like_the_literal_search(TrapDomains.Kind kind, int related)
    {
        var literal = TrapDomains.Create(kind, related);
        var fast = TrapDomains.Create(kind, related);
        var reference = new ReferencePlanner(literal.Actions, literal.Goals);
        var planner = new AIPlanner(fast.Actions, fast.Goals);
        AIGoal? literalGoal = null, fastGoal = null;

        var expectedPlan = reference.CalculatePlan(Brain, literal.World, ref literalGoal, 2f);
        var actualPlan = planner.CalculatePlan(Brain, fast.World, ref fastGoal, 2f);

        // Checked before the comparison so that the case is known to reach the fallback; two
        // planners that agreed on some other goal would not prove it.
        Assert.Equal("Idle", fastGoal?.ToString());
        // The unreachable top goal keeps its flag although no plan was found for it.
        Assert.True(fast.Goals[0].Applicapable);
        Assert.Equal(Describe(expectedPlan, literalGoal, reference.minCostPlan, literal.Actions, literal.Goals),
            Describe(actualPlan, fastGoal, planner.minCostPlan, fast.Actions, fast.Goals));
    }

    /// <summary>
    /// Brings one domain to the state for the given call: it sets every goal's priority, then makes
    /// that call's late edit if there is one. Edits stay in place for later calls, so calls must be
    /// prepared in rising order and both copies alike.
    /// </summary>
    private static void Prepare(RandomPlanningDomain domain, int call)
    {
        for (int g = 0; g < domain.Goals.Count; g++) domain.Goals[g].priority = domain.CallPriorities[call][g];
        // The pattern matches only when an edit exists, and then splits it into the action's
        // index, the key's number and the new value.
        if (domain.LateEdits[call] is var (action, key, value))
        {
            domain.Actions[action].actionPreCons.SetOrAddKey(RandomPlanningDomain.Key(key), value);
        }
    }
}
