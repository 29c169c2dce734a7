/*
 * Offers drawing the weapon as a one-shot plan step, with activation merely posting the animation
 * request that the state systems then finish.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Draws the weapon; the animate state system finishes it.</summary>
public class AIActionPullOutWeapon : AIAction
{
    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.PullOutWeapon);

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        sensorPreCons.SetOrAddKey(WSSensor.haveWeapon, true);
        // Holstering, reloading and lowering all require this value, so drawing can open a plan
        // that leads to them.
        actionPostEfs.SetOrAddKey(WSAction.weaponArmed, true);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
