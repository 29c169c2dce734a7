using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// Holds the agent's chosen cover spot on the blackboard: the best rated cover record in memory, re-chosen every
/// frame until the agent is in it. A spot the agent uses is never replaced; one that is invalidated or forgotten
/// while unused is dropped. The first selection asks for a replan.
/// </summary>
public class AISystemCoverManager : AISystem
{
    private AIBBDSelectedCoverPosition? currentCoverBbD;

    /// <summary>The current selection, or none.</summary>
    public AIBBDSelectedCoverPosition? CurrentSelection => currentCoverBbD;

    /// <summary>Runs every frame.</summary>
    public override void OnStart(AIBrain ai) => updateInterval = 0f;

    /// <summary>Keeps, drops or re-chooses the selection and writes haveCover.</summary>
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        var blackboard = ai.Blackboard;
        var current = currentCoverBbD?.CoverInfo;
        if (currentCoverBbD is not null && current is not null && current.IsBeingUsed)
        {
            WriteHaveCover(ai);
            return;
        }

        // A record the finder has forgotten (its confidence fell to nothing) goes with its selection, as an
        // invalidated one does: otherwise the agent would keep a cover that is no longer rated at all.
        if (currentCoverBbD is not null && (current is null || current.Invalidated || !ai.Memory.Contains(current)))
        {
            blackboard.RemoveBBData(currentCoverBbD);
            currentCoverBbD = null;
        }

        var best = ai.Memory.GetHighestOverall<AIInfoCoverPosition>();
        if (best is not null && !best.Invalidated)
        {
            if (!blackboard.ContainsData<AIBBDSelectedCoverPosition>()) needToReplan = true;
            Post(blackboard, best);
        }

        WriteHaveCover(ai);
    }

    // The same choice is posted again as the same record (moved to the newest place), so a steady frame allocates
    // nothing and a reader holding the record still finds it; a new choice gets a new record.
    private void Post(Korvane.AIBlackboardData.AIBlackboard blackboard, AIInfoCoverPosition chosen)
    {
        if (currentCoverBbD is not null) blackboard.RemoveBBData(currentCoverBbD);
        if (currentCoverBbD is null || !ReferenceEquals(currentCoverBbD.CoverInfo, chosen))
            currentCoverBbD = new AIBBDSelectedCoverPosition { CoverInfo = chosen };
        blackboard.Add(currentCoverBbD);
    }

    private void WriteHaveCover(AIBrain ai) =>
        ai.WorldState.SetKey(AIWorldKeys.WSSensor.haveCover, currentCoverBbD is not null ? AIWorldValue.True : AIWorldValue.False);
}
