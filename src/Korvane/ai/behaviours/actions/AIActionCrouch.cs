/*
 * Declares crouching to the planner as a step from isCrouching false to true, and on activation
 * posts the one animation request that the instance keeps.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Crouches; the animate state system finishes it.</summary>
public class AIActionCrouch : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.Crouch);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        // Opposite of the effect below, so an already crouching agent doesn't meet it.
        actionPreCons.SetOrAddKey(WSAction.isCrouching, false);
        actionPostEfs.SetOrAddKey(WSAction.isCrouching, true);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
