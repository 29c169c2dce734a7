using Korvane.AIBlackboardData;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData;
using Korvane.AIMessages;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.TestSupport.AI;

/// <summary>A memory with no friends and silent broadcasts, for brains that only need one to exist.</summary>
public sealed class QuietMemory(IAgentClock clock, SceneNode node) : AIMemory(node, new AIMemoryProps(), clock)
{
    public override void BroadcastToListeners(List<AIMessage> messages)
    {
    }

    public override void BroadcastToListeners(AIMessage message)
    {
    }

    public override void BroadcastToSelf(AIMessage message)
    {
    }

    public override void UpdateListenedFriends()
    {
    }
}

/// <summary>Brains for code that hands a brain to building blocks without running it (planner tests and benchmarks).</summary>
public static class BrainFixtures
{
    /// <summary>A brain with no building blocks, an empty world state and a clock at 0.</summary>
    public static AIBrain Bare()
    {
        var node = new SceneNode("Agent");
        AIGlobalEvents.OnDeadHandler? onDead = null;
        return new AIBrain(new List<AISensor>(), new List<AISystem>(), new List<AIAction>(), new List<AIGoal>(),
            new AIBrainProps(), node, new QuietMemory(new ManualAgentClock(), node), new List<AIState>(), new AIWorldState(),
            new AIBlackboard(), ref onDead);
    }
}
