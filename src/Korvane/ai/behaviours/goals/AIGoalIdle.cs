using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;

namespace Korvane.ScriptableTools.Goals;

/// <summary>
/// The fallback goal: idle or patrol. It wants aiStatus = Idle, which only the idle and patrol actions reach; they
/// repeat and never write it into the live world state, so the goal stays open and keeps the agent busy whenever no
/// more urgent goal has a plan. Its rank is the designer's.
/// </summary>
public class AIGoalIdle : AIGoal
{
    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        goalStates.SetOrAddKey(AIWorldKeys.WSAction.aiStatus, AIWorldValue.FromEnum(ET.AIStatus.Idle));
    }
}
