using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// Folds the bullets that hit the agent into one sensation of being under fire, which drains over time. Above a
/// threshold the agent is taking bullet damage, and the brain is asked to replan and re-rank its goals. With the
/// defaults one hit adds 0.4 and the sensation drains at 0.45 per second: one hit alone stays below the threshold,
/// two in quick succession pass it.
/// </summary>
public class AISystemDamageManager : AISystem
{
    /// <summary>How much of a hit's damage confidence the sensation takes.</summary>
    public float humanoidDamageSensMultiplier = 0.4f;

    /// <summary>How fast the sensation drains, per second.</summary>
    public float bulletToHumanoidLoseSpeed = 0.45f;

    /// <summary>Above this sensation the agent is taking bullet damage.</summary>
    public float takingBulletDamageAtMinSens = 0.4f;

    private float _humanoidBulletDamageSens;
    private AIBBDOverallDamageToBodyConfidence? overalDamageBBD;

    /// <summary>The current sensation, in [0, 1].</summary>
    public float HumanoidBulletDamageSens => _humanoidBulletDamageSens;

    /// <summary>The system's own damage meter (kept here, not posted on the blackboard).</summary>
    public AIBBDOverallDamageToBodyConfidence? DamageMeter => overalDamageBBD;

    /// <summary>Makes the damage meter.</summary>
    public override void OnStart(AIBrain ai) => overalDamageBBD = new AIBBDOverallDamageToBodyConfidence();

    /// <summary>Takes the new hits out of memory, drains the sensation and writes takingBulletDamage.</summary>
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        var memory = ai.Memory;
        float sensation = _humanoidBulletDamageSens;
        for (int i = memory.Count - 1; i >= 0; i--)
        {
            if (memory.Items[i] is not AIInfoReceivedDamageBulletToHumanoid hit) continue;
            sensation += hit.damage.Confidence * humanoidDamageSensMultiplier;
            memory.Remove(hit);
        }

        sensation -= DeltaTime * bulletToHumanoidLoseSpeed;
        _humanoidBulletDamageSens = float.IsNaN(sensation) ? 0f : Math.Clamp(sensation, 0f, 1f);
        overalDamageBBD ??= new AIBBDOverallDamageToBodyConfidence();
        overalDamageBBD.damageMeter = _humanoidBulletDamageSens;

        if (_humanoidBulletDamageSens > takingBulletDamageAtMinSens)
        {
            ai.WorldState.SetKey(AIWorldKeys.WSSensor.takingBulletDamage, AIWorldValue.True);
            ai.WorldState.SetKey(AIWorldKeys.WSAction.bulletDodged, AIWorldValue.False);
            needToReplan = true;
            needToReevaluateGoals = true;
            return;
        }

        ai.WorldState.SetKey(AIWorldKeys.WSSensor.takingBulletDamage, AIWorldValue.False);
    }
}
