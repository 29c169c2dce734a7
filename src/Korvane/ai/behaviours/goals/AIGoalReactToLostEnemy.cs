using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;

namespace Korvane.ScriptableTools.Goals;

/// <summary>
/// Search for a lost enemy until the agent relaxes. Most urgent while memory holds a prediction of where a lost enemy
/// went; pursued only while some predicted point has not been looked at. Only the inner senses change aiAlertness in
/// the live world, so the goal counts as reached exactly while the agent is relaxed.
/// </summary>
public class AIGoalReactToLostEnemy : AIGoal
{
    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        goalStates.SetOrAddKey(AIWorldKeys.WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Relaxed));
    }

    /// <inheritdoc />
    public override void CalculatePriority(AIBrain ai) =>
        SetPriority(HasPrediction(ai) ? priorityRange.X : priorityRange.Y);

    /// <inheritdoc />
    public override bool IsApplicapable(AIBrain ai)
    {
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoLostEnemyPredictPoint prediction) continue;
            var checkers = prediction.PointMonoCheckers;
            for (int j = 0; j < checkers.Count; j++)
                if (!checkers[j].hasSeen) return true;
        }

        return false;
    }

    private static bool HasPrediction(AIBrain ai)
    {
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoLostEnemyPredictPoint) return true;
        return false;
    }
}
