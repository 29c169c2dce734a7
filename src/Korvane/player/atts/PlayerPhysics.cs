using Korvane.Platform.Physics;

namespace Korvane;

/// <summary>The player's physics helper: adds the air-control force and the extra fall impulse on physics steps.</summary>
public sealed class PlayerPhysics
{
    private readonly RigidBody? body;
    private readonly PlayerAtts hub;

    /// <summary>Creates the helper over the character's rigid body (may be missing) and its hub.</summary>
    public PlayerPhysics(RigidBody? body, PlayerAtts hub)
    {
        this.body = body;
        this.hub = hub;
    }

    /// <summary>True while the air-control force is added.</summary>
    public bool AddJumpControlForce { get; set; }

    /// <summary>True while the extra fall impulse is added.</summary>
    public bool AddJumpDownForce { get; set; }

    /// <summary>World direction of air control.</summary>
    public Vec3 MoveDir { get; set; }

    /// <summary>The character's rigid body.</summary>
    public RigidBody? Body => body;

    /// <summary>One physics step.</summary>
    public void FixedStep()
    {
        if (body == null || !body.IsActiveAndEnabled) return;
        var jump = hub.jumpProps;
        if (AddJumpControlForce) body.AddForce(MoveDir * jump.airControlForce, ForceMode.Force);
        if (AddJumpDownForce) body.AddForce(new Vec3(0f, -1f, 0f) * jump.airDownForce, ForceMode.Impulse);
    }
}
