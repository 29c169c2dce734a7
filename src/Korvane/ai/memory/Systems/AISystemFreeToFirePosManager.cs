using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// Holds the agent's chosen firing position on the blackboard: the firing-position record with the highest position
/// confidence, re-chosen every frame until the agent uses it. It never asks for a replan.
/// </summary>
public class AISystemFreeToFirePosManager : AISystem
{
    private AIBBDSelectedFreeToFirePos? cBbDFreeToFirePos;
    private AIBBDSelectedFreeToFirePos? _record;

    /// <summary>The current selection, or none.</summary>
    public AIBBDSelectedFreeToFirePos? CurrentSelection => cBbDFreeToFirePos;

    /// <summary>Runs every frame.</summary>
    public override void OnStart(AIBrain ai) => updateInterval = 0f;

    /// <summary>Keeps, drops or re-chooses the selection and writes haveFreeToFirePos.</summary>
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        var blackboard = ai.Blackboard;
        var current = cBbDFreeToFirePos?.FreeToFireInfo;
        if (cBbDFreeToFirePos is not null && current is not null && current.IsBeingUsed)
        {
            WriteHaveFreeToFirePos(ai);
            return;
        }

        if (cBbDFreeToFirePos is not null && (current is null || current.Invalidated || !ai.Memory.Contains(current)))
        {
            blackboard.RemoveBBData(cBbDFreeToFirePos);
            cBbDFreeToFirePos = null;
        }

        var best = Best(ai);
        if (best is not null && !best.Invalidated)
        {
            if (cBbDFreeToFirePos is not null) blackboard.RemoveBBData(cBbDFreeToFirePos);
            // Nobody keeps the selection record (readers take its position each time), so another choice is written
            // into the same record, posted again at the newest place as a new one would be.
            cBbDFreeToFirePos = _record ??= new AIBBDSelectedFreeToFirePos();
            cBbDFreeToFirePos.FreeToFireInfo = best;
            blackboard.Add(cBbDFreeToFirePos);
        }

        WriteHaveFreeToFirePos(ai);
    }

    // Firing positions carry no overall confidence; the position confidence rates them (the first wins ties).
    private static AIInfoFreeToFirePos? Best(AIBrain ai)
    {
        AIInfoFreeToFirePos? best = null;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is AIInfoFreeToFirePos candidate && (best is null || candidate.position.Confidence > best.position.Confidence))
                best = candidate;
        }

        return best;
    }

    private void WriteHaveFreeToFirePos(AIBrain ai) =>
        ai.WorldState.SetKey(AIWorldKeys.WSSensor.haveFreeToFirePos,
            cBbDFreeToFirePos is not null ? AIWorldValue.True : AIWorldValue.False);
}
