/*
 * Takes a peeking agent with a lowered weapon back behind its cover, as a one-shot plan step that
 * posts an animation request and leaves finishing to the state systems.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Leans back into cover; the animate state system finishes it.</summary>
public class AIActionUnPeekFromCover : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.UnPeekFromCover);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        sensorPreCons.SetOrAddKey(WSSensor.haveCover, true);
        actionPreCons.SetOrAddKey(WSAction.isPeekingFromCover, true);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        // AIActionWaitInCover and AIActionReloadCovering both require this value, so a peeking
        // agent can lean back before either.
        actionPostEfs.SetOrAddKey(WSAction.isPeekingFromCover, false);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
