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
/// A soldier replanning in combat with the real action and goal objects of its content sets: every planning hook
/// runs (cover and firing-position checks, the aim cost from the target's distance, the chances of hiding and
/// firing on the move). Before each call one perceived fact the plans do not depend on flips, so the planner reads
/// the world again, as it does after sensors wrote between replans.
/// </summary>
[MemoryDiagnoser]
public class PlannerRealActionsBenchmarks
{
    private readonly Queue<AIAction> _queue = new();
    private AIBrain _brain = null!;
    private AIWorldState _world = null!;
    private bool _flip;

    /// <summary>The combat moments planned for.</summary>
    public enum Moment
    {
        /// <summary>The target seen in the open, a cover and a firing position selected.</summary>
        OpenGround,

        /// <summary>In cover, the target seen and aiming at the soldier.</summary>
        InCover,

        /// <summary>The target seen in the open, the clip empty, a firing position selected.</summary>
        EmptyClip,
    }

    [Params(Moment.OpenGround, Moment.InCover, Moment.EmptyClip)]
    public Moment At { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualAgentClock(20f);
        var node = new SceneNode("Soldier");
        var blackboard = new AIBlackboard();
        var memory = new TestSupport.AI.QuietMemory(clock, node);
        var cover = new AIInfoCoverPosition(clock, 1, null, new Vec3(4f, 0f, 3f), 0.9f, -Vec3.UnitZ, 0.9f, false, false, 1f, false);
        var fire = new AIInfoFreeToFirePos(clock, new Vec3(-2f, 0f, 6f), 0.8f, null);
        var target = new AIInfoAlive(clock, "Enemy", null, new Vec3(0f, 0f, 12.5f), 1f, null, 1f);
        memory.Add(cover);
        memory.Add(fire);
        memory.Add(target);
        blackboard.Add(new AIBBDSelectedCoverPosition { CoverInfo = cover });
        blackboard.Add(new AIBBDSelectedFreeToFirePos { FreeToFireInfo = fire });
        blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = target });

        _world = AIStartWorld.Create(weaponArmed: true);
        _world.SetKey(WSSensor.haveTarget, true);
        _world.SetKey(WSSensor.haveCover, true);
        _world.SetKey(WSSensor.haveFreeToFirePos, true);
        _world.SetKey(WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Aware));
        switch (At)
        {
            case Moment.InCover:
                _world.SetKey(WSSensor.targetAimingAtMe, true);
                _world.SetKey(WSAction.isNearSelectedCoverPosition, true);
                _world.SetKey(WSAction.isInCover, true);
                break;
            case Moment.EmptyClip:
                _world.SetKey(WSSensor.haveCover, false);
                _world.SetKey(WSAction.weaponLoaded, false);
                break;
        }

        AIGlobalEvents.OnDeadHandler? onDead = null;
        _brain = new AIBrain(new List<AISensor>(), new List<AISystem>(), ShooterActionSet.Create().MakeAgentCopies(),
            ShooterGoalSet.Create().MakeAgentCopies(), new AIBrainProps(), node, memory, new List<AIState>(), _world, blackboard,
            ref onDead);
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
