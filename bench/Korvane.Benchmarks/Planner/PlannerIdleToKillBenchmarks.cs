using BenchmarkDotNet.Attributes;
using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Content.AI;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Benchmarks.Planner;

/// <summary>
/// The idle soldier's long plan: relaxed, crouching, weapon holstered and empty, when a target is seen with a cover
/// selected. The real action and goal sets plan from there to a kill; the setup prints the plan
/// (look for "// planner-idle-to-kill"). Before each call one fact the plan does not depend on flips, so the
/// planner reads the world again.
/// </summary>
[MemoryDiagnoser]
public class PlannerIdleToKillBenchmarks
{
    private readonly Queue<AIAction> _queue = new();
    private AIBrain _brain = null!;
    private AIWorldState _world = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualAgentClock(20f);
        var node = new SceneNode("Soldier");
        var blackboard = new AIBlackboard();
        var memory = new TestSupport.AI.QuietMemory(clock, node);
        var cover = new AIInfoCoverPosition(clock, 1, null, new Vec3(4f, 0f, 3f), 0.9f, -Vec3.UnitZ, 0.9f, false, false, 1f, false);
        var target = new AIInfoAlive(clock, "Enemy", null, new Vec3(0f, 0f, 12.5f), 1f, null, 1f);
        memory.Add(cover);
        memory.Add(target);
        blackboard.Add(new AIBBDSelectedCoverPosition { CoverInfo = cover });
        blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = target });

        _world = AIStartWorld.Create(weaponArmed: false);
        _world.SetKey(WSSensor.haveTarget, true);
        _world.SetKey(WSSensor.haveCover, true);
        _world.SetKey(WSAction.weaponLoaded, false);
        _world.SetKey(WSAction.isCrouching, true);

        AIGlobalEvents.OnDeadHandler? onDead = null;
        _brain = new AIBrain(new List<AISensor>(), new List<AISystem>(), ShooterActionSet.Create().MakeAgentCopies(),
            ShooterGoalSet.Create().MakeAgentCopies(), new AIBrainProps(), node, memory, new List<AIState>(), _world, blackboard,
            ref onDead);

        AIGoal? goal = null;
        _brain.planner.TryCalculatePlan(_brain, _world, ref goal, 20f, _queue);
        var steps = new List<string>();
        foreach (AIAction action in _queue) steps.Add(action.GetType().Name.Replace("AIAction", "", StringComparison.Ordinal));
        Console.WriteLine($"// planner-idle-to-kill: {goal?.GetType().Name}, {steps.Count} steps: {string.Join(",", steps)}");
    }

    /// <summary>One replan into a queue the brain keeps.</summary>
    [Benchmark]
    public bool Replan()
    {
        _world.SetKey(WSSensor.isTargetCrouching, (_flip = !_flip) ? AIWorldValue.True : AIWorldValue.False);
        AIGoal? goal = null;
        return _brain.planner.TryCalculatePlan(_brain, _world, ref goal, 20f, _queue);
    }
}
