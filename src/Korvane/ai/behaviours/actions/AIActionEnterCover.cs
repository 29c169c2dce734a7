using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Takes cover at the selected spot it has reached. The spot's enter time starts the finder's clock, which gives up
/// a cover in use after a while.
/// </summary>
public class AIActionEnterCover : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.EnterCover);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        sensorPreCons.SetOrAddKey(WSSensor.haveCover, true);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPreCons.SetOrAddKey(WSAction.isNearSelectedCoverPosition, true);
        actionPostEfs.SetOrAddKey(WSAction.isInCover, true);
    }

    /// <inheritdoc />
    public override bool CanBeAddedToPlan(AIBrain ai) => CoverSelection.SelectedIsValid(ai);

    /// <inheritdoc />
    public override bool CanActivate(AIBrain ai) => CoverSelection.SelectedIsValid(ai);

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        _request.Post(ai);
        var cover = CoverSelection.Selected(ai);
        if (cover is not null) cover.EnterTime = ai.Clock.Time;
    }
}
