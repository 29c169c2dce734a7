/*
 * Reuses the burst timer, clip check and kill effect of the base action, but swaps its position
 * conditions and posts its own animation record. Losing a valid cover or emptying the clip makes
 * IsStillValid false, even with burst time left.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Fires in bursts while peeking out of a cover that still protects.</summary>
public class AIActionFireFromCover : AIActionFire
{
    private readonly AIBBDAnimate fireFromCoverAnimBbD = new() { Animation = AIAnimationDict.AnimationDict.FireFromCover };

    /// <summary>The fire-from-cover animation record, posted again at every activation.</summary>
    internal AIBBDAnimate FireFromCoverAnimation => fireFromCoverAnimBbD;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        // Has to run first: it sets isInCover to false and atFreeToFirePos to true, which the
        // steps below overwrite and remove.
        base.OnStart(ai);
        sensorPreCons.SetOrAddKey(WSSensor.haveCover, true);
        actionPreCons.SetKey(WSAction.isInCover, true);
        // Left in place, this inherited condition would also demand a firing position in the open.
        actionPreCons.RemoveKeyIfExists(WSAction.atFreeToFirePos);
        actionPreCons.SetOrAddKey(WSAction.isPeekingFromCover, true);
    }

    /// <inheritdoc />
    public override bool CanBeAddedToPlan(AIBrain ai) => CoverSelection.SelectedIsValid(ai);

    /// <inheritdoc />
    public override bool CanActivate(AIBrain ai) => CoverSelection.SelectedIsValid(ai) && ClipHasRounds(ai);

    /// <inheritdoc />
    public override bool IsStillValid(AIBrain ai) => CoverSelection.SelectedIsValid(ai) && ClipHasRounds(ai);

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => StartBurst(ai, fireFromCoverAnimBbD);

    /// <inheritdoc />
    public override void OnActionDeactivated(AIBrain ai) => ai.Blackboard.RemoveBBData(fireFromCoverAnimBbD);
}
