using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.AI;

/// <summary>A sensor that reads memory the way a real one does before it decides, and always reports work.</summary>
internal sealed class BenchSensor : AISensorPolling
{
    public float Seen { get; private set; }

    public override bool OnUpdate(AIBrain ai)
    {
        Seen = ai.Memory.GetHighestOverall<AIInfoSuspicion>()?.OverallConfidence ?? 0f;
        return true;
    }
}

/// <summary>A system that asks for a replan every so many updates and otherwise only looks.</summary>
internal sealed class BenchSystem(int replanEvery) : AISystem
{
    private int _updates;

    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        _updates++;
        needToReplan = replanEvery > 0 && _updates % replanEvery == 0;
        _ = ai.Blackboard.Count;
    }
}

/// <summary>An action that runs until it is replaced, like a patrol.</summary>
internal sealed class BenchAction(string effectKey, bool repetitive, float stepCost) : AIAction
{
    public override void OnStart(AIBrain ai)
    {
        actionPostEfs.Add(effectKey, true);
        RepeatType = repetitive ? ET.AIActionRepeatType.Repetitive : ET.AIActionRepeatType.Once;
        FinishType = ET.AIActionFinishType.ActionOnly;
        cost = stepCost;
    }

    public override void Activate(AIBrain ai)
    {
    }

    public override bool HasFinished(AIBrain ai) => false;
}

/// <summary>A goal that wants one key true at a fixed rank.</summary>
internal sealed class BenchGoal : AIGoal
{
    private readonly string _key;

    public BenchGoal(string key, float rank)
    {
        _key = key;
        priority = rank;
    }

    public override void OnStart(AIBrain ai) => goalStates.Add(_key, true);
}

/// <summary>A state system that is always interruptable and always done.</summary>
internal sealed class BenchState : AIState
{
    public int Updates { get; private set; }

    public override void OnUpdate(AIBrain ai) => Updates++;
}
