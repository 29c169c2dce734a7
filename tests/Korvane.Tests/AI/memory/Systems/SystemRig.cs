using Korvane.AIBlackboardData;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

/// <summary>
/// One agent with a start world state, a memory, a blackboard and a hand-stepped clock, for driving one system at a
/// time: <see cref="Run"/> advances the clock and calls the system's update the way the brain does.
/// </summary>
internal sealed class SystemRig
{
    public SystemRig(params AISystem[] systems)
    {
        Clock = new ManualAgentClock(10f, 0.2f);
        Memory = new TestMemory(Clock, node: Node);
        Memory.onMessageSendToListeners += (_, args) => Sent.AddRange(args.Messages);
        AIGlobalEvents.OnDeadHandler? onDead = null;
        Brain = new AIBrain(new List<AISensor>(), systems, new List<AIAction>(), new List<AIGoal>(), new AIBrainProps(), Node,
            Memory, new List<AIState>(), AIStartWorld.Create(weaponArmed: true), Blackboard, ref onDead);
    }

    public SceneNode Node { get; } = new("Agent");

    public ManualAgentClock Clock { get; }

    public TestMemory Memory { get; }

    public AIBlackboard Blackboard { get; } = new();

    public AIBrain Brain { get; }

    public AIWorldState World => Brain.WorldState;

    /// <summary>Every message the agent broadcast to its friends, in order.</summary>
    public List<AIMessage> Sent { get; } = new();

    public bool Fact(string key) => World.GetValue(key) == bool.TrueString;

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one update of <paramref name="system"/>.</summary>
    public (bool Replan, bool Reevaluate) Run(AISystem system, float seconds = 0.2f)
    {
        Clock.Advance(seconds);
        system.DeltaTime = seconds;
        bool replan = false, reevaluate = false;
        system.OnUpdate(ref replan, ref reevaluate, Brain);
        system.LastUpdateTime = Clock.Time;
        return (replan, reevaluate);
    }

    /// <summary>A seen enemy standing at <paramref name="position"/>, refreshed now with <paramref name="confidence"/>.</summary>
    public AIInfoAliveHuman Enemy(string name, Vec3 position, float confidence = 1f, bool sure = false, FakeHealth? health = null)
    {
        var node = new SceneNode(name) { Position = position };
        var bones = new List<Attribute<SceneNode>> { new(node, 1f) };
        var record = new AIInfoAliveHuman(Clock, name, node, position, confidence, health ?? new FakeHealth(), 1f, bones);
        if (sure)
        {
            record.isSure = true;
            record.suspicionFirm = 1f;
        }

        Memory.Add(record);
        return record;
    }
}
