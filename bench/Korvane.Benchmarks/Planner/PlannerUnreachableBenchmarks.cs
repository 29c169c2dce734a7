using BenchmarkDotNet.Attributes;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.Planner;

/// <summary>
/// The most urgent goal is out of reach although all of its related actions are usable; the call ends with the
/// idle fallback's one-action plan. The literal search tries every ordering of the free actions here.
/// </summary>
[MemoryDiagnoser]
public class PlannerUnreachableBenchmarks
{
    private readonly AIBrain _brain = BrainFixtures.Bare();
    private readonly Queue<AIAction> _queue = new();
    private AIPlanner _planner = null!;
    private AIWorldState _world = null!;

    [Params(8, 10, 12)]
    public int Related { get; set; }

    [Params(TrapDomains.Kind.Exclusive, TrapDomains.Kind.NeedsRepeat)]
    public TrapDomains.Kind Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var (actions, goals, world) = TrapDomains.Create(Kind, Related);
        _world = world;
        _planner = new AIPlanner(actions, goals);
    }

    [Benchmark]
    public bool Production()
    {
        AIGoal? goal = null;
        return _planner.TryCalculatePlan(_brain, _world, ref goal, 1f, _queue);
    }
}
