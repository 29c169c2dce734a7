using Korvane.AILogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.AIDictionary;

/// <summary>Builds the world state an agent starts with: all 23 keys, in their fixed order, with their start values.</summary>
public static class AIStartWorld
{
    /// <summary>
    /// Makes the start world. <paramref name="weaponArmed"/> is the one value that depends on the agent: true when it
    /// starts armed and owns at least one weapon.
    /// </summary>
    public static AIWorldState Create(bool weaponArmed)
    {
        var world = new AIWorldState();
        world.Add(WSSensor.haveTarget, false);
        world.Add(WSSensor.haveCover, false);
        world.Add(WSSensor.takingBulletDamage, false);
        world.Add(WSSensor.targetAimingAtMe, false);
        world.Add(WSSensor.haveFreeToFirePos, false);
        world.Add(WSSensor.haveWeapon, true);
        world.Add(WSSensor.haveAmmo, true);
        world.Add(WSSensor.isTargetCrouching, false);
        world.Add(WSSensor.canFireStanding, false);
        world.Add(WSSensor.canFireCrouching, false);
        world.Add(WSAction.weaponArmed, weaponArmed);
        world.Add(WSAction.weaponLoaded, true);
        world.Add(WSAction.weaponAimed, false);
        world.Add(WSAction.bulletDodged, true);
        world.Add(WSAction.isNearSelectedCoverPosition, false);
        world.Add(WSAction.isInCover, false);
        world.Add(WSAction.isPeekingFromCover, false);
        world.Add(WSAction.isCrouching, false);
        world.Add(WSAction.killTarget, false);
        world.Add(WSAction.aiStatus, ET.AIStatus.Unknown);
        world.Add(WSAction.dangerLevel, ET.AIDangerLevel.MinDanger);
        world.Add(WSAction.aiAlertness, ET.AIAlertLevel.Relaxed);
        world.Add(WSAction.atFreeToFirePos, false);
        return world;
    }
}
