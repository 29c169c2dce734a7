using Korvane.ScriptableTools;
using Korvane.Shooter.StandIns;

namespace Korvane.Content.AI;

/// <summary>
/// The enemy soldier's four configuration sets. Each call makes new set assets; soldiers clone what they use, so one
/// kit may serve a whole squad.
/// </summary>
/// <remarks>
/// Until the full senses, systems, actions and goals are in, the sets hold the shooter's stand-ins: eyes that see the
/// player, a target chooser, a clip watch, and draw, aim, fire, reload, lower and patrol with a safe and a kill goal.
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
        kit.Sensors.sensorList.Add(new StandInSight());
        kit.Systems.systemList.Add(new StandInTargetSelector());
        kit.Systems.systemList.Add(new StandInAmmoWatch());
        kit.Actions.actionList.Add(new StandInPatrol());
        kit.Actions.actionList.Add(new StandInDraw());
        kit.Actions.actionList.Add(new StandInAim());
        kit.Actions.actionList.Add(new StandInUnAim());
        kit.Actions.actionList.Add(new StandInFire());
        kit.Actions.actionList.Add(new StandInReload());
        kit.Goals.goalList.Add(new StandInKillGoal());
        kit.Goals.goalList.Add(new StandInSafeGoal());
        return kit;
    }
}
