/*
 * Offers standing up as a one-shot plan step whose activation posts an animation request for the
 * state systems to finish.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Stands up; the animate state system finishes it.</summary>
public class AIActionStand : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.Stand);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        // No preconditions are set here, so weapon and cover state do not restrict this step.
        actionPostEfs.SetOrAddKey(WSAction.isCrouching, false);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
