using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Diagnostics;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// The agent's inner state: how alert it is (raised by what it suspects, decaying while it suspects nothing) and how
/// much danger it feels (rising while bullets hit it, decaying otherwise). Both are kept in memory records and
/// written to the world state as aiAlertness and dangerLevel.
/// </summary>
public class AISensorInnerSenses : AISensorPolling
{
    // One value per member, made once: the sensor writes the world state every update without allocating.
    private static readonly AIWorldValue[] AlertValues =
    [
        AIWorldValue.FromEnum(ET.AIAlertLevel.Relaxed), AIWorldValue.FromEnum(ET.AIAlertLevel.Alerted),
        AIWorldValue.FromEnum(ET.AIAlertLevel.Aware),
    ];

    private static readonly AIWorldValue[] DangerValues =
    [
        AIWorldValue.FromEnum(ET.AIDangerLevel.MaxDanger), AIWorldValue.FromEnum(ET.AIDangerLevel.MinDanger),
        AIWorldValue.FromEnum(ET.AIDangerLevel.NoDanger),
    ];

    /// <summary>Below this alertness level a decaying agent relaxes; also what unsure suspicions must sum above to alert it.</summary>
    public float notAlertedLowerThanConf01 = 0.25f;

    /// <summary>How fast alertness decays while nothing is suspected, per second.</summary>
    public float alertLevelDecreaseSpeed = 0.03f;

    /// <summary>Below this danger confidence there is no danger.</summary>
    public float notInDangerLowerThanConf01 = 0.15f;

    /// <summary>From this danger confidence on the danger is at its greatest.</summary>
    public float maxDangerLowerThanConfBiggerThan01 = 0.85f;

    /// <summary>How fast danger rises while bullets hit, per second.</summary>
    public float dangerLevelIncreaseSpeed = 0.1f;

    /// <summary>How fast danger decays otherwise, per second.</summary>
    public float dangerLevelDecreaseSpeed = 0.03f;

    private AIInfoInnerAlert? infoAlert;
    private AIInfoInnerDangerLevel? infoInnerDangerLevel;

    /// <summary>Inner senses with the default rates.</summary>
    public AISensorInnerSenses()
    {
        updateInterval = 0.1f;
    }

    /// <summary>The agent's alertness record, made at start.</summary>
    public AIInfoInnerAlert? InfoAlert => infoAlert;

    /// <summary>The agent's danger record, made at start.</summary>
    public AIInfoInnerDangerLevel? InfoInnerDangerLevel => infoInnerDangerLevel;

    /// <inheritdoc />
    public override void ValidateTuning()
    {
        const string owner = nameof(AISensorInnerSenses);
        alertLevelDecreaseSpeed = AITuning.PositiveRate(alertLevelDecreaseSpeed, 0.03f, owner, nameof(alertLevelDecreaseSpeed));
        dangerLevelIncreaseSpeed = AITuning.PositiveRate(dangerLevelIncreaseSpeed, 0.1f, owner, nameof(dangerLevelIncreaseSpeed));
        dangerLevelDecreaseSpeed = AITuning.PositiveRate(dangerLevelDecreaseSpeed, 0.03f, owner, nameof(dangerLevelDecreaseSpeed));
        AITuning.IncreasingPair(ref notInDangerLowerThanConf01, ref maxDangerLowerThanConfBiggerThan01, 0.15f, 0.85f, owner,
            nameof(notInDangerLowerThanConf01), nameof(maxDangerLowerThanConfBiggerThan01));
        if (!float.IsFinite(notAlertedLowerThanConf01))
        {
            Log.Error($"{owner}: {nameof(notAlertedLowerThanConf01)} is not a number; using 0.25.");
            notAlertedLowerThanConf01 = 0.25f;
        }
    }

    /// <inheritdoc />
    public override void OnStart(AIBrain aIBrain)
    {
        var memory = aIBrain.Memory;
        infoAlert = memory.AddNReturn(new AIInfoInnerAlert(aIBrain.Clock, ET.AIAlertLevel.Relaxed, 0f));
        infoInnerDangerLevel = memory.AddNReturn(new AIInfoInnerDangerLevel(aIBrain.Clock));
    }

    /// <inheritdoc />
    public override bool OnUpdate(AIBrain ai)
    {
        var alert = infoAlert;
        var danger = infoInnerDangerLevel;
        if (alert is null || danger is null) return false;

        // A broken or backwards clock must not push a level through its bounds.
        float dt = DeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) dt = 0f;

        UpdateAlertness(ai, alert, dt);
        var world = ai.WorldState;
        world.SetOrAddKey(AIWorldKeys.WSAction.aiAlertness, AlertValues[(int)alert.Alertness]);

        float d = danger.DangerLevelConfidence;
        d = world.CompareKey(AIWorldKeys.WSSensor.takingBulletDamage, AIWorldValue.True)
            ? d + dt * dangerLevelIncreaseSpeed
            : d - dt * dangerLevelDecreaseSpeed;
        d = Math.Clamp(float.IsFinite(d) ? d : 0f, 0f, 1f);
        var level = d < notInDangerLowerThanConf01 ? ET.AIDangerLevel.NoDanger
            : d < maxDangerLowerThanConfBiggerThan01 ? ET.AIDangerLevel.MinDanger
            : ET.AIDangerLevel.MaxDanger;
        world.SetOrAddKey(AIWorldKeys.WSAction.dangerLevel, DangerValues[(int)level]);
        danger.Update(level, d);
        return true;
    }

    private void UpdateAlertness(AIBrain ai, AIInfoInnerAlert alert, float dt)
    {
        bool anySure = false, anySureAlive = false, anyUnsure = false;
        float unsureSum = 0f;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoSuspicion suspicion) continue;
            if (suspicion.isSure)
            {
                anySure = true;
                anySureAlive |= suspicion is AIInfoAlive;
            }
            else
            {
                anyUnsure = true;
                unsureSum += suspicion.lastKnownPosition.Confidence;
            }
        }

        if (anySure)
        {
            if (anySureAlive) alert.Update(ET.AIAlertLevel.Aware, 1f);
            return;
        }

        if (anyUnsure)
        {
            if (unsureSum > notAlertedLowerThanConf01) alert.Update(ET.AIAlertLevel.Alerted, 1f);
            return;
        }

        float level = Math.Clamp(alert.AlertnessLevel - dt * alertLevelDecreaseSpeed, 0f, 1f);
        alert.Update(level < notAlertedLowerThanConf01 ? ET.AIAlertLevel.Relaxed : alert.Alertness, level);
    }
}
