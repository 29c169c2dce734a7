using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.Player;
using Korvane.ScriptableTools;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.Goals;
using Korvane.Shooter.Specific;

namespace Korvane.Content.AI;

/// <summary>
/// The enemy soldier's four configuration sets. Each call makes new set assets; soldiers clone what they use, so one
/// kit may serve a whole squad.
/// </summary>
/// <remarks>
/// The soldier sees, hears, feels his wounds and predicts where a lost enemy went; his systems make him sure of what he
/// perceives, choose his target, cover and firing position and watch his clip; he idles, patrols, fights in the open
/// and from cover, and searches with the whole action catalogue. Cover and firing positions come from the level's map
/// points (a map analyzer in the scene); without them he fights where he stands.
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

    /// <summary>
    /// Least time between two plans, in seconds. A soldier replans when he first sees an enemy, when a target is lost
    /// and when a hide in cover ends; a request that comes sooner than this is dropped, so it is kept short enough for
    /// him to answer what he sees within a fraction of a second.
    /// </summary>
    public float MinPlanInterval { get; init; } = 2.5f;

    /// <summary>How often the goals are ranked again without a request, in seconds.</summary>
    public float GoalCheckInterval { get; init; } = 2f;

    /// <summary>The brain tuning for one soldier of this kit (each soldier gets his own copy).</summary>
    public AIBrainProps BrainProps() => new() { minPlanInterval = MinPlanInterval, forceToCheckGoalPrioritiesInterval = GoalCheckInterval };

    /// <summary>The kit the yard's and the missions' soldiers use: the whole catalogue, tuned.</summary>
    public static SoldierAIKit Standard() => Full();

    /// <summary>
    /// The whole catalogue: every sense and finder, every system, the actions and goals of the soldier's sets. Its cover
    /// and firing-position finders need the level's map points (a map analyzer in the scene).
    /// </summary>
    public static SoldierAIKit Full()
    {
        var kit = new SoldierAIKit { MinPlanInterval = 0.25f, GoalCheckInterval = 0.5f };
        var levelAndEnemy = new LayerMask(LayerMask.Only(LayerMask.Default).Value | LayerMask.Only(PlayerSetup.PlayerLayer).Value);
        kit.Sensors.sensorList.Add(Eyes());
        kit.Sensors.sensorList.Add(new AISensorHearing());
        kit.Sensors.sensorList.Add(new AISensorInnerSenses());
        kit.Sensors.sensorList.Add(new AISensorDamageListener());
        kit.Sensors.sensorList.Add(new AISensorLostEnemyPredict());
        kit.Sensors.sensorList.Add(new AISensorCoverFinder { enemyNLevelLayerMask = levelAndEnemy });
        kit.Sensors.sensorList.Add(new AISensorFreeToFirePosFinder { enemyNLevelLayerMask = levelAndEnemy, aisNLevelMask = levelAndEnemy });
        // A soldier who ducks behind cover stops seeing his target for as long as a hide lasts (up to three seconds) and
        // the peek that follows: he keeps believing in him that long, then doubts, and loses him about a second later.
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemSuspicionManager
        {
            startToLoseTimeAfterInformationUpdate = 3.5f,
            loseSpeedMultiplier = 1f,
            // A shot close by is enough to make him sure where it came from.
            firm01ToBeSure = 0.9f,
            upSpeedMultiplier = 2.5f,
        });
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemTargetSelector());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemTargetInspector());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemAmmoManager());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemDamageManager());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemCoverManager());
        kit.Systems.systemList.Add(new ScriptableTools.AISystems.AISystemFreeToFirePosManager());
        kit.Actions.actionList.AddRange(ShooterActionSet.Create().actionList);
        int search = kit.Actions.actionList.FindIndex(a => a is AIActionSearchLostEnemy);
        if (search >= 0) kit.Actions.actionList[search] = new ShooterSearchLostEnemy();
        foreach (var action in kit.Actions.actionList)
        {
            // Firing in the open (standing or on the move) costs more than the whole way into cover and out over it (go, enter, peek, aim, fire:
            // five steps, six with lowering the gun first): a soldier with cover takes it, one without fires where he
            // stands.
            if (action?.GetType() == typeof(AIActionFire) || action is AIActionFireMoving) action!.cost = 6.5f;
            // A player who keeps his gun on the soldier would otherwise keep him ducked nearly for good: he hides now
            // and then, briefly, and peeks to fire the rest of the time.
            if (action is AIActionHideInCoverToFire hide)
            {
                hide.enablePercOnTargetAimingAtAgent = 35;
                hide.enablePercOnTargetNotAimingAtAgent = 15;
                hide.randomHideTime = new Vec2(1.5f, 3f);
            }
        }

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
