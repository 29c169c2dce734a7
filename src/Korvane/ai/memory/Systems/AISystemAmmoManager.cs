using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// Watches the agent's gun: the weapon counts as loaded unless the selected gun's clip is empty, which makes the
/// planner put a reload in front of the next shot.
/// </summary>
public class AISystemAmmoManager : AISystem
{
    /// <summary>The agent starts with ammunition to reload from.</summary>
    public override void OnStart(AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        ai.WorldState.SetKey(AIWorldKeys.WSSensor.haveAmmo, AIWorldValue.True);
    }

    /// <summary>weaponLoaded is false while the selected gun's clip holds no cartridge; true otherwise, also without a gun.</summary>
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        var gun = ai.Blackboard.GetBBData<AIBBDSelectedWeapon>()?.GunAtt;
        bool empty = gun is not null && gun.currentClipCapacity <= 0;
        ai.WorldState.SetKey(AIWorldKeys.WSAction.weaponLoaded, empty ? AIWorldValue.False : AIWorldValue.True);
    }
}
