/*
 * Offers reloading as a one-shot plan step that turns a drawn weapon into a loaded one, by posting
 * an animation request on activation.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Reloads the weapon; the animate state system finishes it.</summary>
public class AIActionReload : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.ReloadWeapon);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        sensorPreCons.SetOrAddKey(WSSensor.haveWeapon, true);
        sensorPreCons.SetOrAddKey(WSSensor.haveAmmo, true);
        // Unlike the two sensor conditions above, this one is an action key, so the effect of
        // AIActionPullOutWeapon can satisfy it within a plan.
        actionPreCons.SetOrAddKey(WSAction.weaponArmed, true);
        actionPostEfs.SetOrAddKey(WSAction.weaponLoaded, true);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
