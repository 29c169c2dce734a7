using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Posts an action's move request. Each action keeps one record per agent copy and posts it again at every
/// activation, so moving allocates nothing; the move state system takes it over and removes it.
/// </summary>
internal static class MoveRequest
{
    /// <summary>Posts <paramref name="record"/> as a move of <paramref name="type"/> to <paramref name="point"/>, turning and moving by root motion.</summary>
    public static void Post(AIBrain ai, AIBBDMoveToPosition record, ET.AIMoveType type, float tolerance, Vec3 point)
    {
        record.MoveType = type;
        record.ReachTolerance = tolerance;
        record.Position = point;
        record.RMTurn = true;
        record.RMMove = true;
        ai.Blackboard.RemoveBBData(record);
        ai.Blackboard.Add(record);
    }
}
