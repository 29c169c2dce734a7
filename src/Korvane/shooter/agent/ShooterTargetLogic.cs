using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;

namespace Korvane.Shooter.Specific;

/// <summary>
/// On a soldier's aim target: wanders slowly inside the held gun's steadiness box and pulls back after each kick,
/// tuned by the soldier's firing props. Still while the soldier has no brain (before set-up, after death).
/// </summary>
public class ShooterTargetLogic : Component
{
    [NoClone] private readonly AimTargetWander _wander = new();
    [NoClone] private ShooterWeaponSMB? _weapon;

    /// <summary>The soldier above this node; found before the first frame.</summary>
    [NoClone] public ShooterBehaviour? sb;

    /// <summary>The wandering state (rest position, goals, current offset).</summary>
    public AimTargetWander Wander => _wander;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _wander.CaptureRest(Node);
        for (var node = Node; node != null && sb == null; node = node.Parent) sb = node.GetComponent<ShooterBehaviour>();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (sb == null || !sb.IsAlive || sb.ai == null) return;
        _weapon ??= sb.GetComponent<AnimGraph>()?.GetBehaviour<ShooterWeaponSMB>();
        var gun = _weapon?.CGunAtt;
        if (gun == null) return;
        var p = sb.fireProps;
        _wander.Step(Node, gun, Clock.DeltaTime, p.immutedWeaponSpreadAgentMultiplier, p.immutedSpreadChangeSpeed,
            p.weaponSpreadRecoverAgentMultiplier, Random);
    }
}
