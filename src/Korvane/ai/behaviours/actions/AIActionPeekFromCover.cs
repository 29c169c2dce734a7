using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Leans out of cover, weapon drawn; the animate state system finishes it.</summary>
public class AIActionPeekFromCover : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.PeekFromCover);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        actionPreCons.SetOrAddKey(WSAction.isInCover, true);
        actionPreCons.SetOrAddKey(WSAction.weaponArmed, true);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPostEfs.SetOrAddKey(WSAction.isPeekingFromCover, true);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);

    /// <summary>Only out of a cover that still protects.</summary>
    public override bool CanActivate(AIBrain ai) => CoverSelection.SelectedIsValid(ai);
}
