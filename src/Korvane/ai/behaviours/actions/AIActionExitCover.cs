using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Leaves cover. Once out, the cover marked on the way in is released, from the record that was marked (the
/// selection may be gone or replaced by then), and the oldest selection is dropped so the cover manager selects again.
/// </summary>
public class AIActionExitCover : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.ExitCover);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPreCons.SetOrAddKey(WSAction.isInCover, true);
        actionPreCons.SetOrAddKey(WSAction.isPeekingFromCover, false);
        actionPostEfs.SetOrAddKey(WSAction.isInCover, false);
        actionPostEfs.SetOrAddKey(WSAction.isNearSelectedCoverPosition, false);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);

    /// <inheritdoc />
    public override void OnActionFinishedSuccessfully(AIBrain ai)
    {
        CoverSelection.ReleaseMarked(ai);
        CoverSelection.DropOldestSelection(ai);
    }
}
