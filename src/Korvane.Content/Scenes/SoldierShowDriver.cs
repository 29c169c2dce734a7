using Korvane.Content.Animation;
using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// Drives a soldier's graph for show until the player's systems exist: holds the locomotion parameters, and with a
/// gun keeps the weapon layers up and the weapon state where asked. Optionally walks back and forth on a loop.
/// </summary>
public sealed class SoldierShowDriver : Component
{
    /// <summary>The "LocomotionStyle" value.</summary>
    public int LocomotionStyle { get; set; }

    /// <summary>The local move velocity ("VelX", "VelY").</summary>
    public Vec2 Velocity { get; set; }

    /// <summary>Whether a gun is in the hands (weapon layers at full weight).</summary>
    public bool Armed { get; set; }

    /// <summary>The gun's style ("Weapon Style").</summary>
    public int WeaponStyle { get; set; } = GunStyles.Rifle;

    /// <summary>Aiming ("Aim").</summary>
    public bool Aim { get; set; }

    /// <summary>When above 0, the soldier walks this many seconds, turns about, and walks back, over and over.</summary>
    public float PatrolLeg { get; set; }

    private float _legTimer;
    private bool _started;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var graph = Node.GetComponent<AnimGraph>();
        if (graph == null) return;
        graph.SetInteger(PlayerAnimParams.LocomotionStyle, LocomotionStyle);
        graph.SetFloat(PlayerAnimParams.WeaponStyle, WeaponStyle);
        var velocity = Velocity;
        if (PatrolLeg > 0f) velocity = Patrol(graph);
        graph.SetFloat(PlayerAnimParams.VelX, velocity.X, 0.15f, Clock.DeltaTime);
        graph.SetFloat(PlayerAnimParams.VelY, velocity.Y, 0.15f, Clock.DeltaTime);
        graph.SetFloat(PlayerAnimParams.Speed, velocity.LengthSquared());
        if (!Armed) return;
        graph.SetInteger(PlayerAnimParams.WeaponPull, 1);
        graph.SetBool(PlayerAnimParams.Aim, Aim);
        graph.SetLayerWeight(PlayerAnimLayers.RightArm, 1f);
        graph.SetLayerWeight(PlayerAnimLayers.LeftArm, 1f);
        if (_started) return;
        _started = true;
        // Start with the gun already in hand rather than drawing it.
        graph.Play(Aim ? PlayerAnimStates.AimingWithWeapon : PlayerAnimStates.IdleWithWeapon, PlayerAnimLayers.RightArm);
    }

    private Vec2 Patrol(AnimGraph graph)
    {
        _legTimer += Clock.DeltaTime;
        var tag = graph.GetCurrentStateInfo(PlayerAnimLayers.Base);
        if (tag.IsTag(PlayerAnimTags.Turning)) return Vec2.Zero;
        if (_legTimer < PatrolLeg) return Velocity;
        _legTimer = 0f;
        graph.SetFloat(PlayerAnimParams.Angle, 180f);
        graph.SetTrigger(PlayerAnimParams.QuickTurn);
        return Vec2.Zero;
    }
}
