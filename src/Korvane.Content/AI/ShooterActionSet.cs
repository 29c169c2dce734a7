using Korvane.AIDictionary;
using Korvane.ScriptableTools;
using Korvane.ScriptableTools.Actions;

namespace Korvane.Content.AI;

/// <summary>
/// The enemy soldier's action set: the whole catalogue, in the order the planner breaks cost ties by. Costs are
/// tuned so that a soldier with a route patrols rather than stands, walks back to a far route without pausing,
/// and reloads in cover with the covering reload when it sits in cover.
/// </summary>
public static class ShooterActionSet
{
    /// <summary>The set asset; agents take their own copies of its actions.</summary>
    public static AIActionSet Create() => new()
    {
        actionList =
        {
            new AIActionIdle { cost = 3f },
            new AIActionPatrol { cost = 1.5f, patrolType = ET.AIPatrolType.Sequenced },
            new AIActionPatrolWithWait { cost = 1f, patrolType = ET.AIPatrolType.Sequenced },
            new AIActionSearchLostEnemy(),
            new AIActionCrouch(),
            new AIActionStand(),
            new AIActionGoToPosition(),
            new AIActionPullOutWeapon(),
            new AIActionHolsterWeapon(),
            new AIActionAimWeapon(),
            new AIActionUnAim(),
            new AIActionReload(),
            new AIActionReloadCovering { cost = 0.8f },
            new AIActionFire(),
            new AIActionFireFromCover(),
            new AIActionFireMoving(),
            new AIActionHideInCoverToFire(),
            new AIActionGoToCoverPosition(),
            new AIActionEnterCover(),
            new AIActionExitCover(),
            new AIActionPeekFromCover(),
            new AIActionUnPeekFromCover(),
            new AIActionWaitInCover(),
        },
    };
}
