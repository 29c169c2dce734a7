using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;
using static Korvane.Tests.AI.PlannerComparison;

namespace Korvane.Tests.AI;

/// <summary>The production planner against the literal one: same plan, goal, flags, costs and hook calls, every call.</summary>
public class AIPlannerPropertyTests
{
    private const int CallsPerDomain = 3;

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
            var planner = new AIPlanner(fast.Actions, fast.Goals);
            AIGoal? literalGoal = literal.StartGoal >= 0 ? literal.Goals[literal.StartGoal] : null;
            AIGoal? fastGoal = fast.StartGoal >= 0 ? fast.Goals[fast.StartGoal] : null;
            var queue = new Queue<AIAction>();

            for (int call = 0; call < CallsPerDomain; call++)
            {
                Prepare(literal, call);
                Prepare(fast, call);
                float time = call + 0.25f;
                var expectedPlan = reference.CalculatePlan(Brain, literal.Worlds[call], ref literalGoal, time);
                IEnumerable<AIAction>? actualPlan = call % 2 == 0
                    ? planner.CalculatePlan(Brain, fast.Worlds[call], ref fastGoal, time)
                    : planner.TryCalculatePlan(Brain, fast.Worlds[call], ref fastGoal, time, queue) ? queue : null;

                string expected = Describe(expectedPlan, literalGoal, reference.minCostPlan, literal.Actions, literal.Goals, literal.Log);
                string actual = Describe(actualPlan, fastGoal, planner.minCostPlan, fast.Actions, fast.Goals, fast.Log);
                Assert.True(expected == actual, $"seed {seed}, call {call}\nexpected {expected}\nactual   {actual}");
                literal.Log.Clear();
                fast.Log.Clear();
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
            var literal = ShooterDomain.Create();
            var fast = ShooterDomain.Create();
            var world = literal.World(ShooterDomain.Moment.OpenGround);
            foreach (var key in world.conditions.Keys.ToList())
            {
                if (world.conditions[key].Kind == AIWorldValueKind.Boolean) world.SetKey(key, random.Next(2) == 0);
            }

            for (int a = 0; a < literal.Actions.Count; a++)
            {
                float cost = random.Next(4) == 0 ? random.Next(1, 4) * 0.5f : 1f;
                literal.Actions[a].cost = fast.Actions[a].cost = cost;
                bool canAdd = random.Next(6) != 0;
                literal.Action(literal.Actions[a].ToString()!).CanAdd = canAdd;
                fast.Action(fast.Actions[a].ToString()!).CanAdd = canAdd;
            }

            for (int g = 0; g < literal.Goals.Count; g++)
            {
                literal.Goals[g].priority = fast.Goals[g].priority = random.Next(4) * 0.25f;
            }

            var reference = new ReferencePlanner(literal.Actions, literal.Goals);
            var planner = new AIPlanner(fast.Actions, fast.Goals);
            AIGoal? literalGoal = null, fastGoal = null;
            var expectedPlan = reference.CalculatePlan(Brain, world, ref literalGoal, 1f);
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

        Assert.Equal("Idle", fastGoal?.ToString());
        Assert.True(fast.Goals[0].Applicapable);
        Assert.Equal(Describe(expectedPlan, literalGoal, reference.minCostPlan, literal.Actions, literal.Goals),
            Describe(actualPlan, fastGoal, planner.minCostPlan, fast.Actions, fast.Goals));
    }

    private static void Prepare(RandomPlanningDomain domain, int call)
    {
        for (int g = 0; g < domain.Goals.Count; g++) domain.Goals[g].priority = domain.CallPriorities[call][g];
        if (domain.LateEdits[call] is var (action, key, value))
        {
            domain.Actions[action].actionPreCons.SetOrAddKey(RandomPlanningDomain.Key(key), value);
        }
    }
}
