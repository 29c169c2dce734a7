using BenchmarkDotNet.Attributes;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.Planner;

/// <summary>
/// A soldier replanning in combat: the shooter's 23 actions, 4 goals and 23-key world. Before every call one
/// perceived fact the plans do not depend on flips (written with the shared values, as a per-frame sensor would),
/// so that the planner reads the world again each time, as it does after sensors wrote between replans.
/// </summary>
[MemoryDiagnoser]
public class PlannerCombatBenchmarks
{
    private readonly AIBrain _brain = BrainFixtures.Bare();
    private readonly Queue<AIAction> _queue = new();
    private AIPlanner _planner = null!;
    private ReferencePlanner _reference = null!;
    private AIWorldState _world = null!;
    private AIWorldState _referenceWorld = null!;
    private bool _flip;

    [Params(ShooterDomain.Moment.OpenGround, ShooterDomain.Moment.InCoverUnderFire, ShooterDomain.Moment.EmptyWeapon)]
    public ShooterDomain.Moment Moment { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var domain = ShooterDomain.Create();
        _world = domain.World(Moment);
        _planner = new AIPlanner(domain.Actions, domain.Goals);
        var literal = ShooterDomain.Create();
        _referenceWorld = literal.World(Moment);
        _reference = new ReferencePlanner(literal.Actions, literal.Goals);
    }

    /// <summary>The literal search.</summary>
    [Benchmark(Baseline = true)]
    public Queue<AIAction>? Reference()
    {
        _referenceWorld.SetKey(AIWorldKeys.WSSensor.isTargetCrouching, Flip());
        AIGoal? goal = null;
        return _reference.CalculatePlan(_brain, _referenceWorld, ref goal, 1f);
    }

    /// <summary>The planner writing into a queue the brain keeps.</summary>
    [Benchmark]
    public bool Production()
    {
        _world.SetKey(AIWorldKeys.WSSensor.isTargetCrouching, Flip());
        AIGoal? goal = null;
        return _planner.TryCalculatePlan(_brain, _world, ref goal, 1f, _queue);
    }

    /// <summary>The planner returning a new queue, as the brain's first cut may call it.</summary>
    [Benchmark]
    public Queue<AIAction>? ProductionNewQueue()
    {
        _world.SetKey(AIWorldKeys.WSSensor.isTargetCrouching, Flip());
        AIGoal? goal = null;
        return _planner.CalculatePlan(_brain, _world, ref goal, 1f);
    }

    private AIWorldValue Flip() => (_flip = !_flip) ? AIWorldValue.True : AIWorldValue.False;
}
