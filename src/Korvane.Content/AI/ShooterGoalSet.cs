using Korvane.AIDictionary;
using Korvane.AILogic;
using Korvane.ScriptableTools;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Content.AI;

/// <summary>
/// The enemy soldier's goal set: idling (the fallback), killing the target, reacting to a lost enemy and taking
/// cover. Until the goal classes exist it is made of stand-ins with the same conditions and fixed ranks.
/// </summary>
public static class ShooterGoalSet
{
    /// <summary>The set asset; agents take their own copies of its goals.</summary>
    public static AIGoalSet Create() => new()
    {
        goalList =
        {
            new ShooterGoalStandIn("Idle", 1f).Wants(WSAction.aiStatus, AIWorldValue.FromEnum(ET.AIStatus.Idle)),
            new ShooterGoalStandIn("KillTarget", 0.3f).Sensor(WSSensor.haveTarget, true).Wants(WSAction.killTarget, true),
            new ShooterGoalStandIn("ReactToLostEnemy", 0.2f) { needsUnseenPrediction = true }
                .Wants(WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Relaxed)),
            new ShooterGoalStandIn("TakeCover", 0.6f).Sensor(WSSensor.haveTarget, true)
                .Wants(WSAction.dangerLevel, AIWorldValue.FromEnum(ET.AIDangerLevel.NoDanger)),
        },
    };
}
