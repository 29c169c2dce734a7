/*
 * Builds a fixed planning problem around a soldier with a weapon: what each action needs and
 * changes, what each goal wants, and a few starting states. Create gives a new instance whose
 * constructor fills Actions and Goals through the chained DataAction and DataGoal setters, and
 * World then supplies a state to plan from. Sensor conditions must already hold in that state,
 * while Pre conditions can also be met by the effects of earlier actions in the plan. World can
 * change a goal's priority too, so call it before planning.
 */
using Korvane.AIDictionary;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;
using static Korvane.AIDictionary.AIWorldKeys;
using F = Korvane.AIDictionary.ET.AIActionFinishType;
using R = Korvane.AIDictionary.ET.AIActionRepeatType;

namespace Korvane.TestSupport.AI;

/// <summary>
/// The soldier's 23 actions and 4 goals built from their condition tables, with default costs (1, aiming 2 for a
/// target at 12.5 m) and fixed hook answers, plus the world states of a few combat moments.
/// </summary>
public sealed class ShooterDomain
{
    private ShooterDomain()
    {
        // List order matters where costs tie. Idle and PatrolWithWait share their conditions,
        // effect and cost of 1, so ReferencePlanner, whose sort is stable, tries Idle first and
        // keeps it.
        Add(new DataAction("Idle").Types(F.ActionOnly, R.Repetitive)
            .Pre(WSAction.isInCover, false).Pre(WSAction.weaponAimed, false).Effect(WSAction.aiStatus, ET.AIStatus.Idle));
        // No patrol route on this soldier: a patrol needs more than one route point.
        Add(new DataAction("Patrol") { CanAdd = false }.Types(F.StateOnly, R.Repetitive)
            .Pre(WSAction.isInCover, false).Pre(WSAction.weaponAimed, false).Effect(WSAction.aiStatus, ET.AIStatus.Idle));
        Add(new DataAction("PatrolWithWait").Types(F.Both, R.Repetitive)
            .Pre(WSAction.isInCover, false).Pre(WSAction.weaponAimed, false).Effect(WSAction.aiStatus, ET.AIStatus.Idle));
        // No lost-enemy prediction on the blackboard.
        Add(new DataAction("SearchLostEnemy") { CanAdd = false }.Types(F.StateOnly, R.Repetitive)
            .Pre(WSAction.weaponAimed, true).Pre(WSAction.weaponArmed, true).Pre(WSAction.isInCover, false)
            .Effect(WSAction.aiAlertness, ET.AIAlertLevel.Relaxed));
        // Crouch and Stand change only isCrouching, which no goal here and no other action's
        // precondition asks for, so ReferencePlanner relates neither to a goal.
        Add(new DataAction("Crouch").Types(F.StateOnly, R.Once)
            .Pre(WSAction.isCrouching, false).Effect(WSAction.isCrouching, true));
        Add(new DataAction("Stand").Types(F.StateOnly, R.Once)
            .Effect(WSAction.isCrouching, false));
        // Has no effects, so it cannot lead to a goal; ReferencePlanner leaves it out of the
        // candidates.
        Add(new DataAction("GoToPosition").Types(F.StateOnly, R.Once));
        Add(new DataAction("PullOutWeapon").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveWeapon, true).Effect(WSAction.weaponArmed, true));
        Add(new DataAction("HolsterWeapon").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveWeapon, true).Pre(WSAction.weaponAimed, false).Pre(WSAction.weaponArmed, true)
            .Effect(WSAction.weaponArmed, false));
        // Needs a loaded weapon, so an empty one forces Reload or ReloadCovering earlier in the
        // plan. The cost of 2 sorts it behind the other actions, which start at 1.
        Add(new DataAction("AimWeapon", cost: 2f).Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveTarget, true).Sensor(WSSensor.haveWeapon, true)
            .Pre(WSAction.weaponArmed, true).Pre(WSAction.weaponLoaded, true).Effect(WSAction.weaponAimed, true));
        Add(new DataAction("UnAim").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveWeapon, true).Pre(WSAction.weaponArmed, true).Effect(WSAction.weaponAimed, false));
        Add(new DataAction("Reload").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveWeapon, true).Sensor(WSSensor.haveAmmo, true)
            .Pre(WSAction.weaponArmed, true).Effect(WSAction.weaponLoaded, true));
        // Same effect and cost as Reload with two more preconditions; where both apply,
        // ReferencePlanner meets Reload first and it wins the tie.
        Add(new DataAction("ReloadCovering").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveWeapon, true).Sensor(WSSensor.haveAmmo, true)
            .Pre(WSAction.weaponArmed, true).Pre(WSAction.isInCover, true).Pre(WSAction.isPeekingFromCover, false)
            .Effect(WSAction.weaponLoaded, true));
        // Only FireMoving sets atFreeToFirePos, and it already yields killTarget itself, so Fire
        // helps just when the starting state has that position.
        Add(new DataAction("Fire").Types(F.ActionOnly, R.Repetitive)
            .Sensor(WSSensor.haveTarget, true)
            .Pre(WSAction.weaponLoaded, true).Pre(WSAction.weaponArmed, true).Pre(WSAction.weaponAimed, true)
            .Pre(WSAction.isInCover, false).Pre(WSAction.atFreeToFirePos, true).Effect(WSAction.killTarget, true));
        // Peeking must come before aiming, since PeekFromCover needs weaponAimed false. From cover
        // with a drawn, loaded and lowered weapon the route is PeekFromCover 1 + AimWeapon 2 +
        // FireFromCover 1 = 4.
        Add(new DataAction("FireFromCover").Types(F.ActionOnly, R.Repetitive)
            .Sensor(WSSensor.haveTarget, true).Sensor(WSSensor.haveCover, true)
            .Pre(WSAction.weaponLoaded, true).Pre(WSAction.weaponArmed, true).Pre(WSAction.weaponAimed, true)
            .Pre(WSAction.isInCover, true).Pre(WSAction.isPeekingFromCover, true).Effect(WSAction.killTarget, true));
        Add(new DataAction("FireMoving").Types(F.Both, R.Repetitive)
            .Sensor(WSSensor.haveTarget, true).Sensor(WSSensor.haveFreeToFirePos, true)
            .Pre(WSAction.weaponLoaded, true).Pre(WSAction.weaponArmed, true).Pre(WSAction.weaponAimed, true)
            .Pre(WSAction.isInCover, false).Effect(WSAction.killTarget, true).Effect(WSAction.atFreeToFirePos, true));
        // Yields killTarget for 1 from cover without aiming, which undercuts the route of 4
        // through FireFromCover. In the open, with a cover and a firing position known and a
        // loaded weapon drawn but lowered, GoToCoverPosition, EnterCover and this action cost 3,
        // the same as AimWeapon 2 + FireMoving 1, so search order decides.
        Add(new DataAction("HideInCoverToFire").Types(F.ActionOnly, R.Repetitive)
            .Pre(WSAction.isInCover, true).Pre(WSAction.weaponAimed, false).Pre(WSAction.isPeekingFromCover, false)
            .Effect(WSAction.killTarget, true));
        Add(new DataAction("GoToCoverPosition").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveCover, true).Pre(WSAction.weaponAimed, false).Pre(WSAction.isInCover, false)
            .Effect(WSAction.isNearSelectedCoverPosition, true));
        Add(new DataAction("EnterCover").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveCover, true).Pre(WSAction.weaponAimed, false).Pre(WSAction.isNearSelectedCoverPosition, true)
            .Effect(WSAction.isInCover, true));
        // Clears both flags, so entering cover again needs GoToCoverPosition first: EnterCover
        // asks for isNearSelectedCoverPosition.
        Add(new DataAction("ExitCover").Types(F.StateOnly, R.Once)
            .Pre(WSAction.weaponAimed, false).Pre(WSAction.isInCover, true).Pre(WSAction.isPeekingFromCover, false)
            .Effect(WSAction.isInCover, false).Effect(WSAction.isNearSelectedCoverPosition, false));
        Add(new DataAction("PeekFromCover").Types(F.StateOnly, R.Once)
            .Pre(WSAction.isInCover, true).Pre(WSAction.weaponArmed, true).Pre(WSAction.weaponAimed, false)
            .Effect(WSAction.isPeekingFromCover, true));
        Add(new DataAction("UnPeekFromCover").Types(F.StateOnly, R.Once)
            .Sensor(WSSensor.haveCover, true).Pre(WSAction.isPeekingFromCover, true).Pre(WSAction.weaponAimed, false)
            .Effect(WSAction.isPeekingFromCover, false));
        // The one source of NoDanger, so a plan for TakeCover ends with it: cost 1 when already in
        // cover, or 3 from the open by way of GoToCoverPosition and EnterCover.
        Add(new DataAction("WaitInCover").Types(F.ActionOnly, R.Repetitive)
            .Pre(WSAction.isInCover, true).Pre(WSAction.weaponAimed, false).Pre(WSAction.isPeekingFromCover, false)
            .Effect(WSAction.dangerLevel, ET.AIDangerLevel.NoDanger));

        // ReferencePlanner tries lower priorities first: KillTarget at 0.3, TakeCover at 0.6, then
        // the two goals at 1.
        Add(new DataGoal("Idle", 1f).Wants(WSAction.aiStatus, ET.AIStatus.Idle));
        Add(new DataGoal("KillTarget", 0.3f).Sensor(WSSensor.haveTarget, true).Wants(WSAction.killTarget, true));
        // No lost-enemy prediction in memory: least urgent and not applicable.
        Add(new DataGoal("ReactToLostEnemy", 1f) { Applicable = false }.Wants(WSAction.aiAlertness, ET.AIAlertLevel.Relaxed));
        Add(new DataGoal("TakeCover", 0.6f).Sensor(WSSensor.haveTarget, true).Wants(WSAction.dangerLevel, ET.AIDangerLevel.NoDanger));
    }

    /// <summary>The combat moments the benchmarks and tests plan for.</summary>
    public enum Moment
    {
        /// <summary>Target seen in the open, a cover and a firing position selected, weapon drawn and loaded.</summary>
        OpenGround,

        /// <summary>In cover, not peeking, the target seen, danger sensed strongly (taking cover comes first).</summary>
        InCoverUnderFire,

        /// <summary>Target seen, weapon drawn but empty, no cover, no firing position.</summary>
        EmptyWeapon,
    }

    public List<AIAction> Actions { get; } = new();

    public List<AIGoal> Goals { get; } = new();

    /// <summary>
    /// Matches the exact name and returns null for an unknown one. The cast requires the entries it
    /// passes to be DataAction objects.
    /// </summary>
    public DataAction Action(string name) => (DataAction)Actions.Find(a => ((DataAction)a).Name == name)!;

    public DataGoal Goal(string name) => (DataGoal)Goals.Find(g => ((DataGoal)g).Name == name)!;

    public static ShooterDomain Create() => new();

    /// <summary>The world state of a combat moment; for <see cref="Moment.InCoverUnderFire"/> also ranks taking cover first.</summary>
    public AIWorldState World(Moment moment)
    {
        // The shared base: each moment sets only its own keys, and the rest keep what AIStartWorld
        // gave them.
        var world = AIStartWorld.Create(weaponArmed: true);
        world.SetKey(WSSensor.haveTarget, true);
        world.SetKey(WSAction.aiAlertness, ET.AIAlertLevel.Aware);
        switch (moment)
        {
            case Moment.OpenGround:
                world.SetKey(WSSensor.haveCover, true);
                world.SetKey(WSSensor.haveFreeToFirePos, true);
                world.SetKey(WSSensor.targetAimingAtMe, true);
                break;
            case Moment.InCoverUnderFire:
                world.SetKey(WSSensor.haveCover, true);
                world.SetKey(WSSensor.takingBulletDamage, true);
                world.SetKey(WSAction.isNearSelectedCoverPosition, true);
                world.SetKey(WSAction.isInCover, true);
                world.SetKey(WSAction.dangerLevel, ET.AIDangerLevel.MaxDanger);
                // Puts TakeCover ahead of KillTarget at 0.3. The goal belongs to this instance, so
                // the 0.1 remains for later calls of World, whatever their moment.
                Goal("TakeCover").priority = 0.1f;
                break;
            case Moment.EmptyWeapon:
                // Rules out AimWeapon and the three Fire actions until a reload has set the flag
                // again.
                world.SetKey(WSAction.weaponLoaded, false);
                break;
        }

        return world;
    }

    private void Add(AIAction action) => Actions.Add(action);

    private void Add(AIGoal goal) => Goals.Add(goal);
}
