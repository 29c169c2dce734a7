using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;

namespace Korvane.ScriptableTools.Goals;

/// <summary>
/// Get out of danger by taking cover, while a target is selected. The more danger the agent feels (its inner danger
/// record), the more urgent the goal. Without a danger record the rank stays as it is.
/// </summary>
public class AIGoalTakeCover : AIGoal
{
    private AIInfoInnerDangerLevel? _danger;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        sensorPreCons.SetOrAddKey(AIWorldKeys.WSSensor.haveTarget, AIWorldValue.True);
        goalStates.SetOrAddKey(AIWorldKeys.WSAction.dangerLevel, AIWorldValue.FromEnum(ET.AIDangerLevel.NoDanger));
        _danger = FindDangerRecord(ai);
    }

    /// <inheritdoc />
    public override void CalculatePriority(AIBrain ai)
    {
        _danger ??= FindDangerRecord(ai);
        if (_danger is null) return;
        float x = priorityRange.X, y = priorityRange.Y;
        SetPriority(y - (y - x) * _danger.OverallConfidence);
    }

    private static AIInfoInnerDangerLevel? FindDangerRecord(AIBrain ai)
    {
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoInnerDangerLevel danger) return danger;
        return null;
    }
}
