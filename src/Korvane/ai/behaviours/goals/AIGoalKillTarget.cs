using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;

namespace Korvane.ScriptableTools.Goals;

/// <summary>
/// Kill the selected target. Pursued only while a target is selected; the surer the agent is of its target, the more
/// urgent the goal: the rank runs from the range's least urgent end at no confidence to its most urgent end at full
/// confidence.
/// </summary>
public class AIGoalKillTarget : AIGoal
{
    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        sensorPreCons.SetOrAddKey(AIWorldKeys.WSSensor.haveTarget, AIWorldValue.True);
        goalStates.SetOrAddKey(AIWorldKeys.WSAction.killTarget, AIWorldValue.True);
    }

    /// <inheritdoc />
    public override void CalculatePriority(AIBrain ai)
    {
        float x = priorityRange.X, y = priorityRange.Y;
        var target = ai.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem;

        // Without a selected record there is nobody to be sure of, whatever the world state says.
        if (!ai.WorldState.CompareKey(AIWorldKeys.WSSensor.haveTarget, AIWorldValue.True) || target is null)
        {
            SetPriority(y);
            return;
        }

        SetPriority(y - (y - x) * target.OverallConfidence);
    }
}
