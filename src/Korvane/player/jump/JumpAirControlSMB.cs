using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Player;

/// <summary>
/// Attached to the airborne sub-machine (take-off, flight and landing states): while the character is in the air it
/// turns and steers him with the move stick, feeds his vertical velocity to "VelocityY", asks the hub's physics helper
/// for air control and the extra fall force, and keeps the weapon, cover, throw and look systems switched off under
/// <see cref="c_overrideKey"/>.
/// </summary>
public sealed class JumpAirControlSMB : CustomSMB
{
    /// <summary>The key of the airborne locks on the other systems.</summary>
    public const string c_overrideKey = "OnAir";

    /// <summary>The priority of the airborne locks: stronger than every other system's claim.</summary>
    public const short OverridePriority = -10;

    private const float SpeedDampTime = 0.2f;

    private static readonly int GroundedHash = AnimGraph.StringToHash(PlayerAnimParams.Grounded);
    private static readonly int VelocityYHash = AnimGraph.StringToHash(PlayerAnimParams.VelocityY);
    private static readonly int SpeedHash = AnimGraph.StringToHash(PlayerAnimParams.Speed);

    // Take-off and landing states: the stick neither turns nor steers there.
    private static readonly int[] GroundStates =
    {
        AnimGraph.StringToHash(S.RunJumpStart), AnimGraph.StringToHash(S.IdleJumpStart),
        AnimGraph.StringToHash(S.FootOnGround), AnimGraph.StringToHash(S.ToIdle), AnimGraph.StringToHash(S.HandOnGround),
        AnimGraph.StringToHash(S.Roll), AnimGraph.StringToHash(S.ToRun), AnimGraph.StringToHash(S.HandOnGroundWait),
        AnimGraph.StringToHash(S.HandOnGroundToIdle),
    };

    // Flight states: air control pushes here (the roll is listed too, but as a landing it stops before the push).
    private static readonly int[] AirStates =
    {
        AnimGraph.StringToHash(S.IdleToRise), AnimGraph.StringToHash(S.RiseToTop), AnimGraph.StringToHash(S.TopPose),
        AnimGraph.StringToHash(S.TopToFall), AnimGraph.StringToHash(S.Fall), AnimGraph.StringToHash(S.Roll),
    };

    private float horizontal;
    private float vertical;
    private SceneNode? character;
    private RigidBody? rigidBody;
    private SceneNode? moveReference;
    private int lastUpdatedFrame = -1;
    private bool subscribedToDeath;

    /// <summary>True while the airborne locks are placed on the other systems.</summary>
    public bool IsLocking { get; private set; }

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        character = graph.Node;
        rigidBody = character.GetComponent<RigidBody>();
        moveReference = userInput?.cameraRig?.FindChild(PlayerNodeNames.MoveReference);
        if (player == null || rigidBody == null || moveReference == null)
        {
            DisablePlayer("Needed reference not found:" + ToString());
            return;
        }

        if (subscribedToDeath) return;
        // A death in the air disables the graph, which then says nothing more: the locks go with the player.
        player.onPlayerDead += ReleaseAirLocks;
        subscribedToDeath = true;
    }

    /// <inheritdoc />
    public override void OnStateMachineEnter(AnimGraph graph, int stateMachinePathHash, int layerIndex)
    {
        var hub = player;
        if (hub == null) return;
        if (hub.SmbGroundedCheck != null) hub.SmbGroundedCheck.PauseSet = false;
        if (graph.HasParameter(VelocityYHash)) graph.SetFloat(VelocityYHash, 0f);
        PlaceAirLocks(hub);
    }

    /// <inheritdoc />
    public override void OnStateMachineExit(AnimGraph graph, int stateMachinePathHash, int layerIndex) => ReleaseAirLocks();

    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) => FrameUpdate(graph, layerIndex);

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) => FrameUpdate(graph, layerIndex);

    /// <summary>
    /// Takes the move callback so the flight is left to physics: the jump clips carry no root motion, and the built-in
    /// motion would stop the character in mid-air. Landing states that travel carry their own root-motion behaviour.
    /// </summary>
    public override void OnStateMove(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>
    /// Clears both physics flags and releases the airborne locks from every store that holds them. Called when the
    /// sub-machine is left, when the player dies, and when the hub goes away with the player in the air.
    /// </summary>
    public void ReleaseAirLocks()
    {
        var hub = player;
        if (hub == null) return;
        if (hub.playerPhysic != null)
        {
            hub.playerPhysic.AddJumpControlForce = false;
            hub.playerPhysic.AddJumpDownForce = false;
        }

        // Each store is asked on its own: a player without a weapon system still gets his cover, throw and look back.
        Release(hub.SmbWeapon?.TriggS);
        Release(hub.SmbCover?.TriggS);
        Release(hub.SmbThrow?.TriggS);
        hub.SmbLookIK?.ReleaseOverrideLookAt(c_overrideKey);
        IsLocking = false;
    }

    private void PlaceAirLocks(PlayerAtts hub)
    {
        Place(hub.SmbWeapon?.TriggS, new WeaponSystemTriggers(false));
        Place(hub.SmbCover?.TriggS, new CoverSystemTriggers(false));
        Place(hub.SmbThrow?.TriggS, new ThrowSystemTriggers(false));
        var look = hub.SmbLookIK;
        if (look != null && !look.IsOverridenWithKey(c_overrideKey))
            look.OverrideToDeactivateLookAt(new DeactivatedLookAtParams(hub.defaultLookAtIKStyleIndex), OverridePriority, c_overrideKey);
        IsLocking = true;
    }

    private static void Place(LayersWithDefValue<SystemTrigger>? store, SystemTrigger allFalse)
    {
        if (store != null && !store.IsOverridenWithKey(c_overrideKey)) store.Override(c_overrideKey, OverridePriority, allFalse);
    }

    private static void Release(LayersWithDefValue<SystemTrigger>? store)
    {
        if (store != null && store.IsOverridenWithKey(c_overrideKey)) store.Release(c_overrideKey);
    }

    private void FrameUpdate(AnimGraph graph, int layer)
    {
        // One behaviour covers every state of the machine: a transition between two of them must not run the frame twice.
        int frame = graph.Node.Scene?.Runtime.Clock.FrameCount ?? 0;
        if (frame == lastUpdatedFrame || player == null || userInput == null || rigidBody == null || character == null) return;
        lastUpdatedFrame = frame;
        float dt = graph.Node.Scene?.Runtime.Clock.DeltaTime ?? 0f;
        var props = player.jumpProps;
        var physics = player.playerPhysic;

        horizontal = userInput.Horizontal;
        vertical = userInput.Vertical;
        bool grounded = !graph.HasParameter(GroundedHash) || graph.GetBool(GroundedHash);
        float verticalVelocity = rigidBody.Velocity.Y;
        if (!grounded && graph.HasParameter(VelocityYHash))
            graph.SetFloat(VelocityYHash, KMath.Lerp(graph.GetFloat(VelocityYHash), verticalVelocity, dt * props.velocityParamSmooth));

        int state = graph.GetCurrentStateInfo(layer).ShortNameHash;
        if (Contains(GroundStates, state)) return;

        var direction = MoveDirection();
        Turn(direction, dt, props);

        if (Contains(AirStates, state))
        {
            physics.MoveDir = direction;
            physics.AddJumpControlForce = true;
        }
        else
        {
            physics.AddJumpControlForce = false;
        }

        physics.AddJumpDownForce = verticalVelocity < props.airDownForceStartVelocity;

        var stick = new Vec2(horizontal, vertical);
        if (stick.LengthSquared() > 1f) stick = Vec2.Normalize(stick);
        if (graph.HasParameter(SpeedHash)) graph.SetFloat(SpeedHash, stick.LengthSquared(), SpeedDampTime, dt);

        if (!grounded) return;
        physics.AddJumpControlForce = false;
        physics.AddJumpDownForce = false;
    }

    // The stick turned from world forward to the camera's flattened forward.
    private Vec3 MoveDirection()
    {
        var local = new Vec3(horizontal, 0f, vertical);
        var f = moveReference!.Forward;
        var flat = new Vec3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-8f || local == Vec3.Zero) return local;
        return KMath.Rotate(KMath.FromToRotation(Vec3.UnitZ, Vec3.Normalize(flat)), local);
    }

    private void Turn(Vec3 direction, float dt, JumpProps props)
    {
        float angle = 0f;
        var forward = character!.Forward;
        if (direction != Vec3.Zero)
        {
            angle = KMath.Angle(forward, direction);
            if (Vec3.Cross(direction, forward).Y >= 0f) angle = -angle;
        }

        float step = KMath.Lerp(0f, angle, direction.Length() * dt * props.airRotationSpeed);
        if (step == 0f) return;
        if (props.useTorqueRotation)
            // The step is in degrees; a velocity change of the angular velocity is in radians per second.
            rigidBody!.AddTorque(Vec3.UnitY * (step * MathF.PI / 180f), ForceMode.VelocityChange);
        else
            rigidBody!.Rotation = rigidBody.Rotation * KMath.Euler(0f, step, 0f);
    }

    private static bool Contains(int[] hashes, int hash)
    {
        for (int i = 0; i < hashes.Length; i++)
            if (hashes[i] == hash) return true;
        return false;
    }
}
