/*
 * Describes holstering to the planner as a step from drawn but lowered to put away, and on
 * activation only posts an animation request, leaving completion to the state systems.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Puts the lowered weapon away; the animate state system finishes it.</summary>
public class AIActionHolsterWeapon : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.HolsterWeapon);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        sensorPreCons.SetOrAddKey(WSSensor.haveWeapon, true);
        // An aimed weapon fails this condition; AIActionUnAim has the matching effect, so lowering
        // can come first in a plan.
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPreCons.SetOrAddKey(WSAction.weaponArmed, true);
        actionPostEfs.SetOrAddKey(WSAction.weaponArmed, false);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
