using Korvane.Platform.Animation;
using Korvane.Player.Triggers;

namespace Korvane.Player;

public sealed partial class LocomotionCSMB
{
    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layer) => FrameUpdate(graph, layer);

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layer) => FrameUpdate(graph, layer);

    /// <inheritdoc />
    /// <remarks>
    /// With locomotion switched off the system that switched it off moves the body (cover does), so nothing is applied
    /// here. With the agent the body is kinematic: it is moved by the animation's horizontal root motion directly, and
    /// the agent, which only steers, is kept beside it.
    /// </remarks>
    public override void OnStateMove(AnimGraph graph, AnimStateInfo stateInfo, int layer)
    {
        if (LocomType == PredefinedLocomType.DeactivatedLayer) return;
        // Handing over to the jump or the fall: the blend towards their still clips would brake him; he keeps his run.
        if (graph.IsInTransition(layer) && !IsLocomotionState(graph.GetNextStateInfo(layer))) return;
        if (!IsMovingWithAgent)
        {
            // Along the ground: the built-in motion only sets the horizontal velocity, which holds him at a kerb.
            groundMotion.ApplyMotion(Dt(graph));
            return;
        }

        AgentLocomotion(Dt(graph));
        TurnAlongAgentPath(Dt(graph));
        ApplyAgentRootMotion(graph);
    }

    private void FrameUpdate(AnimGraph graph, int layer)
    {
        // One behaviour covers every locomotion state: a blend between two of them must not run the frame twice.
        int frame = graph.Node.Scene?.Runtime.Clock.FrameCount ?? 0;
        if (frame == lastUpdatedFrame || player == null || userInput == null || cProps == null) return;
        lastUpdatedFrame = frame;
        layerIndex = layer;
        float dt = Dt(graph);

        float speed = LayerWeightTarget >= 0.5f ? LocomotionStyle.layerEnableSpeed : LocomotionStyle.layerDisableSpeed;
        if (layer > 0) graph.SetLayerWeight(layer, Platform.LinearMath.KMath.Lerp(graph.GetLayerWeight(layer), LayerWeightTarget, speed * dt));

        var state = graph.GetCurrentStateInfo(layer);
        switch (LocomType)
        {
            case PredefinedLocomType.WithNavmesh:
                AgentLocomotion(dt);
                break;
            case PredefinedLocomType.StaticWithKeys:
                if (state.TagHash != LocomotionTag && state.TagHash != TurningTag) break;
                if (!graph.IsInTransition(layer))
                {
                    JumpTrigger();
                    KeyTriggers();
                }

                if (TurnToTransform != null && TurnToTransform.IsAlive) turnToPosition = TurnToTransform.Position;
                if (LocomType == PredefinedLocomType.StaticWithKeys) StaticLocomotion(dt);
                break;
            case PredefinedLocomType.FreeWithKeys:
                if (state.TagHash != LocomotionTag) break;
                if (!graph.IsInTransition(layer))
                {
                    JumpTrigger();
                    KeyTriggers();
                }

                if (LocomType == PredefinedLocomType.FreeWithKeys) FreeLocomotion(dt);
                break;
        }
    }

    private static bool IsLocomotionState(AnimStateInfo state) => state.TagHash == LocomotionTag || state.TagHash == TurningTag;

    private static float Dt(AnimGraph graph) => graph.Node.Scene?.Runtime.Clock.DeltaTime ?? 0f;

    private bool Trigger(string name) => TriggS != null && TriggS.LastValue.GetTrigger(name);

    /// <summary>The walk/run, crouch and free-look toggles; each consumes its flag when it acts.</summary>
    public void KeyTriggers()
    {
        var input = userInput;
        if (input == null || player == null) return;

        if (input.m_WalkToggleDown && Trigger(LocomotionSystemTriggers.ct_ToggleWalk))
        {
            IsWalking = !IsWalking;
            input.m_WalkToggleDown = false;
        }

        if (input.m_CrouchDown && crouchBtnEnabled && Trigger(LocomotionSystemTriggers.ct_ToggleCrouch))
        {
            int partner = switchToStyleOnCrouchDown;
            IsCrouching = !IsCrouching;
            // A refused style change must not leave the character flagged as crouching in a standing style.
            if (!SetLocomotionStyle(partner)) IsCrouching = !IsCrouching;
            input.m_CrouchDown = false;
        }

        var camera = input.cameraRig?.GetComponent<PlayerCamera>();
        if (input.m_FirstPersonLookDown && !IsFreeLooking && Trigger(LocomotionSystemTriggers.ct_FreeLook) && camera != null)
        {
            EnterFreeLook(camera);
            input.m_FirstPersonLookDown = false;
        }
        else if (IsFreeLooking && (input.m_FirstPersonLookDown || !Trigger(LocomotionSystemTriggers.ct_FreeLook)))
        {
            LeaveFreeLook(camera);
            input.m_FirstPersonLookDown = false;
        }
    }

    private void EnterFreeLook(PlayerCamera camera)
    {
        var hub = player!;
        camera.OverrideCamera(new FirstPersonCameraParams(), -3, c_overrideKey);
        TriggS?.Override(c_overrideKey, 1, new LocomotionSystemTriggers(false, false, true, false, false));
        hub.SmbWeapon?.TriggS?.Override(c_overrideKey, 1, new WeaponSystemTriggers(false));
        hub.SmbCover?.TriggS?.Override(c_overrideKey, 1, new CoverSystemTriggers(false));
        hub.SmbThrow?.TriggS?.Override(c_overrideKey, 1, new ThrowSystemTriggers(false));
        hub.SmbLookIK?.OverrideToDeactivateLookAt(new DeactivatedLookAtParams(hub.defaultLookAtIKStyleIndex), 1, c_overrideKey);
        IsFreeLooking = true;
    }

    private void LeaveFreeLook(PlayerCamera? camera)
    {
        var hub = player!;
        if (camera != null && camera.IsOverridenWithKey(c_overrideKey)) camera.ReleaseOverride(c_overrideKey);
        ReleaseIfPresent(TriggS);
        ReleaseIfPresent(hub.SmbWeapon?.TriggS);
        ReleaseIfPresent(hub.SmbCover?.TriggS);
        ReleaseIfPresent(hub.SmbThrow?.TriggS);
        hub.SmbLookIK?.ReleaseOverrideLookAt(c_overrideKey);
        IsFreeLooking = false;
    }

    private static void ReleaseIfPresent(LayersWithDefValue<SystemTrigger>? store)
    {
        if (store != null && store.IsOverridenWithKey(c_overrideKey)) store.Release(c_overrideKey);
    }

    /// <summary>Starts a jump when the jump flag is set, jumping is allowed and the character is grounded.</summary>
    public void JumpTrigger()
    {
        var input = userInput;
        if (input == null || animator == null || !input.m_CoverDown || !Trigger(LocomotionSystemTriggers.ct_Jump)) return;
        if (!animator.HasParameter(GroundedHash) || !animator.GetBool(GroundedHash)) return;
        if (animator.HasParameter(JumpHash)) animator.SetTrigger(JumpHash);
        if (player?.SmbGroundedCheck != null) player.SmbGroundedCheck.PauseSet = true;
        animator.SetBool(GroundedHash, false);
    }
}
