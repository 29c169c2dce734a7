using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;

namespace Korvane.ScriptableTools.Actions;

/// <summary>What the cover actions share: the selected cover and the mark ("CoverAction") on the cover in use.</summary>
internal static class CoverSelection
{
    /// <summary>The user id the cover actions put on the cover the agent goes to and sits in.</summary>
    public const string CoverActionUser = "CoverAction";

    /// <summary>The cover record of the newest selection on the blackboard, or none.</summary>
    public static AIInfoCoverPosition? Selected(AIBrain ai) => ai.Blackboard.GetBBData<AIBBDSelectedCoverPosition>()?.CoverInfo;

    /// <summary>
    /// True when a cover is selected and not invalidated. With no selection there is no cover to be valid: the
    /// actions that ask are about a cover the agent uses.
    /// </summary>
    public static bool SelectedIsValid(AIBrain ai) => Selected(ai) is { Invalidated: false };

    /// <summary>
    /// Marks <paramref name="cover"/> as used by the agent and remembers it on the blackboard; a different cover
    /// still marked from before (a way there that ended without leaving) is released first.
    /// </summary>
    public static void Mark(AIBrain ai, AIBBDCoverInUse inUse, AIInfoCoverPosition cover)
    {
        var held = ai.Blackboard.GetBBData<AIBBDCoverInUse>();
        if (held is not null)
        {
            if (!ReferenceEquals(held.CoverInfo, cover)) held.CoverInfo?.RemoveUser(CoverActionUser);
            else cover.RemoveUser(CoverActionUser);
            ai.Blackboard.RemoveBBData(held);
        }

        cover.AddUser(CoverActionUser);
        inUse.CoverInfo = cover;
        ai.Blackboard.Add(inUse);
    }

    /// <summary>
    /// Releases the cover the agent marked (the one remembered on the blackboard, else the selected one) and forgets
    /// the mark.
    /// </summary>
    public static void ReleaseMarked(AIBrain ai)
    {
        var held = ai.Blackboard.GetBBData<AIBBDCoverInUse>();
        if (held is null)
        {
            Selected(ai)?.RemoveUser(CoverActionUser);
            return;
        }

        held.CoverInfo?.RemoveUser(CoverActionUser);
        held.CoverInfo = null;
        ai.Blackboard.RemoveBBData(held);
    }

    /// <summary>Drops the oldest cover selection, so the cover manager selects again.</summary>
    public static void DropOldestSelection(AIBrain ai) => ai.Blackboard.RemoveFirstBBData<AIBBDSelectedCoverPosition>();
}
