using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.AISystems;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.StandIns;

/// <summary>
/// Watches the held gun's clip until the full ammunition system is in: "weaponLoaded" follows whether the clip holds
/// a cartridge, and an empty clip asks for a new plan (the reload).
/// </summary>
public class StandInAmmoWatch : AISystem
{
    /// <summary>Checked every frame: a burst may empty the clip at any shot.</summary>
    public StandInAmmoWatch() => updateInterval = 0f;

    /// <inheritdoc />
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        var gun = ai.Blackboard.GetBBData<AIBBDSelectedWeapon>()?.GunAtt;
        if (gun == null) return;
        bool loaded = gun.currentClipCapacity > 0;
        if (ai.WorldState.CompareKey(WSAction.weaponLoaded, loaded ? AIWorldValue.True : AIWorldValue.False)) return;
        ai.WorldState.SetKey(WSAction.weaponLoaded, loaded ? AIWorldValue.True : AIWorldValue.False);
        needToReplan = true;
    }
}
