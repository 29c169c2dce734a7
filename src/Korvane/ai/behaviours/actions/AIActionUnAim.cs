/*
 * Offers lowering a drawn weapon as a one-shot plan step, carried out by posting an animation
 * request on activation.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Lowers the weapon; the animate state system finishes it.</summary>
public class AIActionUnAim : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.UnAim);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        sensorPreCons.SetOrAddKey(WSSensor.haveWeapon, true);
        actionPreCons.SetOrAddKey(WSAction.weaponArmed, true);
        // Holstering, idling, patrolling and leaning in or out of cover require this value, so
        // lowering can link an aiming agent to them.
        actionPostEfs.SetOrAddKey(WSAction.weaponAimed, false);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
