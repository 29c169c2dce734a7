/*
 * Narrows the inherited reload to cover, reusing its animation request and activation.
 */
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Reloads while sitting in cover, not peeking.</summary>
public class AIActionReloadCovering : AIActionReload
{
    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        // Supplies the finish type, weapon conditions and loaded effect that the cover conditions
        // add to.
        base.OnStart(ai);
        actionPreCons.SetOrAddKey(WSAction.isInCover, true);
        actionPreCons.SetOrAddKey(WSAction.isPeekingFromCover, false);
    }
}
