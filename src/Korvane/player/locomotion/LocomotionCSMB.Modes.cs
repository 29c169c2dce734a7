using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

public sealed partial class LocomotionCSMB
{
    /// <summary>Overrides the mode with free locomotion under <paramref name="id"/>; switches at once if it wins.</summary>
    public void OverrideLocomoteFree(LocomoteFreeParams p, short priority, string id) => OverrideAndSwitch(p, priority, id);

    /// <summary>Overrides the mode with strafing towards a node; refused without a node.</summary>
    public void OverrideLocomoteStatic(LocomoteStaticParams p, short priority, string id)
    {
        if (p.TurnToObject == null)
        {
            Log.Info("Turn to object is null, turned movement won't work...");
            return;
        }

        OverrideAndSwitch(p, priority, id);
    }

    /// <summary>Overrides the mode with an agent move towards a node.</summary>
    public void OverrideLocomoteWithAgentFreeToTransform(LocomoteWithAgentFreeToTransformParams p, short priority, string id) =>
        OverrideAndSwitch(p, priority, id);

    /// <summary>Overrides the mode with locomotion switched off.</summary>
    public void OverrideToDeactivatedLayer(DeactivatedLocomLayerParams p, short priority, string id) =>
        OverrideAndSwitch(p, priority, id);

    /// <summary>Releases <paramref name="id"/> and re-applies the mode of whatever wins then.</summary>
    public void ReleaseOverrideLocomoteType(string id)
    {
        if (!LocomTypeDict.IsOverridenWithKey(id))
        {
            Log.Info("No such key found in locomotion types :" + id);
            return;
        }

        LocomTypeDict.Release(id);
        SwitchTo(LocomTypeDict.LastValue);
    }

    /// <summary>True when the mode store holds <paramref name="key"/>.</summary>
    public bool IsOverridenWithKey(string key) => LocomTypeDict.IsOverridenWithKey(key);

    private void OverrideAndSwitch(LocomotionParams p, short priority, string id)
    {
        LocomTypeDict.Override(id, priority, p);
        if (LocomTypeDict.LastId == id) SwitchTo(LocomTypeDict.LastValue);
    }

    private void SwitchTo(LocomotionParams p)
    {
        switch (p)
        {
            case LocomoteFreeParams free: ToFree(free); break;
            case LocomoteStaticParams stat: ToStatic(stat); break;
            case LocomoteWithAgentFreeToTransformParams withAgent: ToAgent(withAgent); break;
            case DeactivatedLocomLayerParams off: ToDeactivated(off); break;
        }
    }

    private void ToFree(LocomoteFreeParams p)
    {
        LayerWeightTarget = 1f;
        StopLocomotionWithAgent();
        if (rigidBody != null) rigidBody.IsKinematic = false;
        LocomType = PredefinedLocomType.FreeWithKeys;
        TurnToTransform = null;
        MoveToTransformWithAgent = null;
        SetStyleOrDefault(p.LocomStyleIndex);
        SettleVelocityParams();
    }

    private void ToStatic(LocomoteStaticParams p)
    {
        LayerWeightTarget = 1f;
        LocomType = PredefinedLocomType.StaticWithKeys;
        TurnToTransform = p.TurnToObject;
        MoveToTransformWithAgent = null;
        StopLocomotionWithAgent();
        if (rigidBody != null) rigidBody.IsKinematic = false;
        SetLocomotionStyle(p.LocomStyleIndex);
    }

    private void ToAgent(LocomoteWithAgentFreeToTransformParams p)
    {
        LayerWeightTarget = 1f;
        LocomType = PredefinedLocomType.WithNavmesh;
        TurnToTransform = null;
        MoveToTransformWithAgent = p.MoveToTransform;
        if (agent != null) agent.Enabled = true;
        var destination = p.MoveToTransform != null ? p.MoveToTransform.Position : MoveToPosWithAgent;
        StartLocomotionWithAgent(p.MoveType, destination);
        SetStyleOrDefault(p.LocomStyleIndex);
    }

    private void ToDeactivated(DeactivatedLocomLayerParams p)
    {
        LayerWeightTarget = 0f;
        StopLocomotionWithAgent();
        LocomType = PredefinedLocomType.DeactivatedLayer;
        TurnToTransform = null;
        MoveToTransformWithAgent = null;
        if (rigidBody != null) rigidBody.IsKinematic = p.DeactivateRigidbody;
        if (animator != null) animator.SetFloat(SpeedHash, 0f);
        SettleVelocityParams();
    }

    private void SetStyleOrDefault(int index)
    {
        if (index < 0)
        {
            Log.Info("No locomotion style found with this index, default will be used!");
            index = player?.defaultLocomStyleIndex ?? 0;
        }

        SetLocomotionStyle(index);
    }

    // After a mode change a fast blend would otherwise jump; a brisk pace keeps half speed, a slow one stops.
    private void SettleVelocityParams()
    {
        if (animator == null) return;
        animator.SetFloat(VelXHash, animator.GetFloat(VelXHash) > 0.5f ? 0.5f : 0f);
        animator.SetFloat(VelYHash, animator.GetFloat(VelYHash) > 0.5f ? 0.5f : 0f);
    }

    /// <summary>Hands the character to the navigation agent towards <paramref name="destination"/>.</summary>
    public void StartLocomotionWithAgent(MoveType type, Vec3 destination)
    {
        switch (type)
        {
            case MoveType.Walk: IsWalking = true; break;
            case MoveType.Sprint:
                forceSprint = true;
                IsWalking = false;
                break;
            case MoveType.Run: IsWalking = false; break;
        }

        if (agent == null) return;
        moveType = type;
        // Until the agent's next step reports on the new path, nothing is known about the distance left.
        RemainingAgentDistance = float.PositiveInfinity;
        PathPending = true;
        HasAgentPath = false;
        agent.Enabled = true;
        // Leaving agent mode holds the agent; a new move must let it go again, or it never steps.
        agent.IsStopped = false;
        agent.SetDestination(destination);
        MoveToPosWithAgent = destination;
        if (rigidBody != null) rigidBody.IsKinematic = true;
        IsMovingWithAgent = true;
        agent.UpdateRotation = false; // the node turns towards the path itself (see the steering)
    }

    /// <summary>Takes the character back from the navigation agent.</summary>
    public void StopLocomotionWithAgent()
    {
        if (agent == null) return;
        if (agent.Enabled) agent.IsStopped = true;
        agent.Enabled = false;
        IsMovingWithAgent = false;
    }

    /// <summary>The first style bound to <paramref name="gunStyle"/>, else the default style index.</summary>
    public int HasBindedLocomStyleToWeaponStyle(int gunStyle)
    {
        if (player == null) return 0;
        var styles = player.locomotionStyles;
        for (int i = 0; i < styles.Count; i++)
            if (styles[i].bindedWeaponStyles.Contains(gunStyle)) return i;
        return player.defaultLocomStyleIndex;
    }

    /// <summary>
    /// Sets the locomotion style; while crouching, a standing style is replaced by its crouching partner. An index out
    /// of range (or a crouch partner missing while crouching) is logged and changes nothing.
    /// </summary>
    /// <returns>True when a style was set.</returns>
    public bool SetLocomotionStyle(int index)
    {
        if (player == null) return false;
        var styles = player.locomotionStyles;
        if (index < 0 || index >= styles.Count)
        {
            Log.Info("Skipping locomotion style set. Index not found :" + index);
            return false;
        }

        var style = styles[index];
        if (IsCrouching && style.crouchButtonEnabled && !ValidStyle(style.switchToStyleIndexOnCrouchBtn))
        {
            Log.Info("Skipping locomotion style set. Index not found :" + index);
            return false;
        }

        crouchBtnEnabled = style.crouchButtonEnabled;
        if (!crouchBtnEnabled) IsCrouching = false;

        LocomotionStyle? old = null;
        for (int i = 0; i < styles.Count && cProps != null; i++)
        {
            if (!ReferenceEquals(styles[i].locomotionProps, cProps)) continue;
            old = styles[i];
            break;
        }

        if (IsCrouching && style.crouchButtonEnabled && !style.isCrouchingStyle)
        {
            index = style.switchToStyleIndexOnCrouchBtn;
            style = styles[index];
        }

        cProps = style.locomotionProps;
        switchToStyleOnCrouchDown = style.switchToStyleIndexOnCrouchBtn;
        if (animator != null && animator.HasParameter(LocomotionStyleHash))
            animator.SetInteger(LocomotionStyleHash, style.animLocomStyleParam);
        if (old != null) Locomotion_Events.InvokeLocomotionStyleChanged(old, style);
        return true;
    }

    private bool ValidStyle(int index) => player != null && index >= 0 && index < player.locomotionStyles.Count;

    /// <summary>The destination node, when it still exists.</summary>
    private SceneNode? LiveMoveTarget =>
        MoveToTransformWithAgent != null && MoveToTransformWithAgent.IsAlive ? MoveToTransformWithAgent : null;
}
