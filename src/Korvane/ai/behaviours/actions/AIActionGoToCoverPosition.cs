using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Runs to the selected cover. The cover is marked "CoverAction" on the way, so that its manager keeps it selected
/// and its finder keeps it in memory; the mark stays when the agent arrives (it goes on to enter the cover) and is
/// released when the way is abandoned or the agent leaves the cover.
/// </summary>
public class AIActionGoToCoverPosition : AIActionGoToPosition
{
    /// <summary>How close to the cover position counts as arrived, in metres.</summary>
    public float reachTolerance = 0.15f;

    private AIBBDMoveToPosition _run = new();
    private AIBBDCoverInUse _inUse = new();

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        sensorPreCons.SetOrAddKey(WSSensor.haveCover, true);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPreCons.SetOrAddKey(WSAction.isInCover, false);
        actionPostEfs.SetOrAddKey(WSAction.isNearSelectedCoverPosition, true);
        _run = new AIBBDMoveToPosition();
        _inUse = new AIBBDCoverInUse();
    }

    /// <inheritdoc />
    public override bool CanActivate(AIBrain ai) => CoverSelection.SelectedIsValid(ai);

    /// <inheritdoc />
    public override bool IsStillValid(AIBrain ai) => CoverSelection.SelectedIsValid(ai);

    /// <inheritdoc />
    public override bool IsInterruptable(AIBrain ai) => true;

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        var cover = CoverSelection.Selected(ai);
        if (cover is null) return;
        CoverSelection.Mark(ai, _inUse, cover);
        MoveRequest.Post(ai, _run, ET.AIMoveType.Run, reachTolerance, cover.coverPosition.Value);
    }

    /// <summary>The way is abandoned: release the cover and drop its selection, so the cover manager selects again.</summary>
    public override void OnActionDeactivated(AIBrain ai)
    {
        CoverSelection.ReleaseMarked(ai);
        CoverSelection.DropOldestSelection(ai);
        ai.Blackboard.RemoveBBData(_run);
    }
}
