using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.Player;
using Korvane.ScriptableTools;
using Korvane.AIDictionary;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.Goals;
using Korvane.Shooter.StandIns;

namespace Korvane.Content.AI;

/// <summary>
/// The enemy soldier's four configuration sets. Each call makes new set assets; soldiers clone what they use, so one
/// kit may serve a whole squad.
/// </summary>
/// <remarks>
/// The soldier sees with the visual sensor, chooses between the idle and the kill-target goals, and idles, patrols,
/// draws, aims, lowers and reloads with the catalogue's actions. Until the full systems are in, the shooter's stand-ins
/// take their place: a target chooser (which also makes the soldier sure of what he sees and tells his squad) and a
/// clip watch; and a stand-in fire action, since the catalogue's needs the free firing position those systems choose.
/// </remarks>
public sealed class SoldierAIKit
{
    /// <summary>The sensors.</summary>
    public AISensorSet Sensors { get; } = new();

    /// <summary>The systems.</summary>
    public AISystemSet Systems { get; } = new();

    /// <summary>The actions.</summary>
    public AIActionSet Actions { get; } = new();

    /// <summary>The goals.</summary>
    public AIGoalSet Goals { get; } = new();

    /// <summary>The kit the yard's soldiers use.</summary>
    public static SoldierAIKit Standard()
    {
        var kit = new SoldierAIKit();
        kit.Sensors.sensorList.Add(Eyes());
        kit.Systems.systemList.Add(new StandInTargetSelector());
        kit.Systems.systemList.Add(new StandInAmmoWatch());
        kit.Actions.actionList.Add(new AIActionIdle { cost = 3f });
        kit.Actions.actionList.Add(new AIActionPatrol { cost = 1.5f, patrolType = ET.AIPatrolType.Sequenced });
        kit.Actions.actionList.Add(new AIActionPullOutWeapon());
        kit.Actions.actionList.Add(new AIActionAimWeapon());
        kit.Actions.actionList.Add(new AIActionUnAim());
        kit.Actions.actionList.Add(new AIActionReload());
        kit.Actions.actionList.Add(new StandInFire());
        kit.Goals.goalList.Add(new AIGoalKillTarget { priority = 1f, priorityRange = new Vec2(0f, 1f) });
        // The fallback: the least urgent rank, listed after the kill goal so that any chosen target wins the tie.
        kit.Goals.goalList.Add(new AIGoalIdle { priority = 1f, priorityRange = new Vec2(0f, 1f) });
        return kit;
    }

    /// <summary>
    /// The whole catalogue: every sense and finder, every system, the actions and goals of the soldier's sets. Its cover
    /// and firing-position finders need the level's map points (a map analyzer in the scene).
    /// </summary>
    public static SoldierAIKit Full()
    {
        var kit = new SoldierAIKit();
        var levelAndEnemy = new LayerMask(LayerMask.Only(LayerMask.Default).Value | LayerMask.Only(PlayerSetup.PlayerLayer).Value);
        kit.Sensors.sensorList.Add(Eyes());
        kit.Sensors.sensorList.Add(new AISensorHearing());
        kit.Sensors.sensorList.Add(new AISensorInnerSenses());
        kit.Sensors.sensorList.Add(new AISensorDamageListener());
        kit.Sensors.sensorList.Add(new AISensorLostEnemyPredict());
        kit.Sensors.sensorList.Add(new AISensorCoverFinder { enemyNLevelLayerMask = levelAndEnemy });
        kit.Sensors.sensorList.Add(new AISensorFreeToFirePosFinder { enemyNLevelLayerMask = levelAndEnemy, aisNLevelMask = levelAndEnemy });
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemSuspicionManager());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemTargetSelector());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemTargetInspector());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemAmmoManager());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemDamageManager());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemCoverManager());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemFreeToFirePosManager());
        kit.Actions.actionList.AddRange(ShooterActionSet.Create().actionList);
        kit.Goals.goalList.AddRange(ShooterGoalSet.Create().goalList);
        return kit;
    }

    /// <summary>
    /// The soldier's eyes: the player is what he fights; candidates are found among the player's body parts, and the
    /// level, the player and other soldiers block the view.
    /// </summary>
    public static AISensorVisual Eyes() => new()
    {
        fightableTags = new List<string> { PlayerNodeNames.PlayerTag },
        detectableColliderLayers = LayerMask.Only(PlayerSetup.PlayerLayer),
        humanoidBodyPartsLayers = new LayerMask(LayerMask.Only(LayerMask.Default).Value | LayerMask.Only(PlayerSetup.PlayerLayer).Value
            | LayerMask.Only(EnemySoldier.EnemyLayer).Value),
        humanoidRayChecks = new List<HumanoidRayChecks>
        {
            HumanoidRayChecks.For(HumanBone.Head, 1f, 0.6f), HumanoidRayChecks.For(HumanBone.Chest, 1f, 1f),
            HumanoidRayChecks.For(HumanBone.Hips, 1f, 0.9f), HumanoidRayChecks.For(HumanBone.LeftUpperArm, 0.6f, 0.5f),
            HumanoidRayChecks.For(HumanBone.RightUpperArm, 0.6f, 0.5f), HumanoidRayChecks.For(HumanBone.LeftLowerLeg, 0.6f, 0.5f),
            HumanoidRayChecks.For(HumanBone.RightLowerLeg, 0.6f, 0.5f),
        },
    };
}
