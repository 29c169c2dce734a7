using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.Planner;

/// <summary>
/// The literal search on the cases of <see cref="PlannerUnreachableBenchmarks"/>. One call takes from milliseconds
/// to about a minute, so each is timed a couple of times, one call per iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 2)]
public class PlannerUnreachableReferenceBenchmarks
{
    private readonly AIBrain _brain = BrainFixtures.Bare();
    private ReferencePlanner _reference = null!;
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
        _reference = new ReferencePlanner(actions, goals);
    }

    [Benchmark]
    public Queue<AIAction>? Reference()
    {
        AIGoal? goal = null;
        return _reference.CalculatePlan(_brain, _world, ref goal, 1f);
    }
}
