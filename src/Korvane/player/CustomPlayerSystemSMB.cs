using Korvane.Player.Triggers;

namespace Korvane.Player;

/// <summary>
/// Base of the player's five control systems: adds the trigger store through which the other systems switch this
/// system's actions on and off.
/// </summary>
public abstract class CustomPlayerSystemSMB : CustomSMB
{
    /// <summary>The system's permissions (null for the look IK, and before the system is enabled).</summary>
    public LayersWithDefValue<SystemTrigger>? TriggS { get; protected set; }

    /// <summary>Which system this is.</summary>
    public abstract PlayerSystemKind SystemKind { get; }
}
