using Korvane.ScriptableTools;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Content.AI;

/// <summary>
/// The enemy soldier's goal set: idling (the fallback), killing the target, reacting to a lost enemy and taking
/// cover. The ranks start where the planner's domain table has them; killing and taking cover then move within
/// their ranges with the target's certainty and the danger felt, reacting jumps to its urgent end while a lost
/// enemy's predicted points wait to be seen.
/// </summary>
public static class ShooterGoalSet
{
    /// <summary>The set asset; agents take their own copies of its goals.</summary>
    public static AIGoalSet Create() => new()
    {
        goalList =
        {
            new AIGoalIdle { priority = 1f, priorityRange = new Vec2(0f, 1f) },
            new AIGoalKillTarget { priority = 0.3f, priorityRange = new Vec2(0.3f, 0.9f) },
            new AIGoalReactToLostEnemy { priority = 0.95f, priorityRange = new Vec2(0.2f, 0.95f) },
            new AIGoalTakeCover { priority = 0.6f, priorityRange = new Vec2(0.1f, 0.95f) },
        },
    };
}
