using BenchmarkDotNet.Attributes;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.Planner;

/// <summary>
/// Goals over many reversible facts (2^n reachable states): out of reach in three ways the proof has to see
/// through, and reachable only along a long plan, which the search cannot prove best within its hard bound (the
/// call's worst case).
/// </summary>
[MemoryDiagnoser]
public class PlannerReversibleBenchmarks
{
    private readonly AIBrain _brain = BrainFixtures.Bare();
    private readonly Queue<AIAction> _queue = new();
    private AIPlanner _planner = null!;
    private AIWorldState _world = null!;

    [Params(12, 13, 24)]
    public int Facts { get; set; }

    [Params(ReversibleDomains.Kind.Exclusive, ReversibleDomains.Kind.NeedsRepeat, ReversibleDomains.Kind.Missing,
        ReversibleDomains.Kind.Reachable)]
    public ReversibleDomains.Kind Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var (actions, goals, world) = ReversibleDomains.Create(Kind, Facts);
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
