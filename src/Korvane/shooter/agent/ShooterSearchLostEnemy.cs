using Korvane.AIGeneralLogic;
using Korvane.ScriptableTools.Actions;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.Specific;

/// <summary>
/// The soldier's search for a lost enemy: the catalogue's search, walked with the gun drawn but not necessarily aimed.
/// Aiming needs a target, and a lost enemy is no longer one: a soldier who had lowered his gun when he lost sight of
/// the enemy (ducked in cover, or between plans) could otherwise never plan the search.
/// </summary>
public class ShooterSearchLostEnemy : AIActionSearchLostEnemy
{
    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        actionPreCons.RemoveKeyIfExists(WSAction.weaponAimed);
    }
}
