using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;

namespace Korvane.Content.Scenes;

/// <summary>
/// Keeps the player from jumping while the graph has no air-control behaviour at its airborne slot: without one,
/// nothing hands "Grounded" back to the grounding check after take-off and the soldier would hang in the jump states.
/// Remove it from the set-up once the airborne behaviours are attached.
/// </summary>
public sealed class NoAirborneJumpGuard : Component
{
    /// <summary>The override key on the locomotion triggers.</summary>
    public const string Key = "No airborne behaviours";

    /// <inheritdoc />
    protected override void OnStart()
    {
        var loco = Node.GetComponent<PlayerAtts>()?.SmbLoco;
        // Just above the constant layer: every real override of the other systems still wins over it.
        loco?.TriggS?.Override(Key, 32766, new LocomotionSystemTriggers(true, true, true, true, false));
    }
}
