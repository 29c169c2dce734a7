using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// Peeking round the wall's end and over its top, with the weapon, camera and look-at claims that go with a peek.
public sealed partial class CoverCSMB
{
    // A throw in progress also peeks (and holds the peek until it is done).
    private bool IsThrowing => player?.ThrowSystem()?.IsThrowing ?? false;

    private bool IsAimingWithGunDrawn =>
        userInput != null && player != null && (userInput.m_Fire2Press || player.PressFire2Button) &&
        animator != null && animator.GetInteger(WeaponPullHash) >= 1;

    private bool SomebodyAims => userInput != null && player != null && (userInput.m_Fire2Press || player.PressFire2Button);

    /// <summary>Starts a peek over the top when aiming with a gun drawn. Returns whether it acted.</summary>
    public bool UpPeekTrigger(float angle)
    {
        if (animator == null || !Trigger(CoverSystemTriggers.ct_UpPeek) || IsPeeking) return false;
        if (!IsAimingWithGunDrawn && !IsThrowing) return false;
        Events.InvokeOnUpPeek();
        animator.SetFloat(AngleHash, angle);
        Ovr(false, IsLeft);
        animator.SetBool(UpPeekHash, true);
        IsUpPeeking = true;
        return true;
    }

    /// <summary>Starts a peek round the wall's end when aiming, with a gun drawn, where the edge lets him see. Returns whether it acted.</summary>
    public bool EdgePeekTrigger(float angle)
    {
        var props = CCoverProps;
        if (animator == null || props == null || !Trigger(CoverSystemTriggers.ct_EdgePeek) || IsPeeking) return false;
        bool inBounds = IsAngleInBounds(angle, props.edgePeekAngleTolerance, props.oppositeDirMaxAngle, IsLeft, out float animAngle);
        if (!(inBounds && IsAimingWithGunDrawn) && !IsThrowing) return false;
        Events.InvokeOnEdgePeek();
        animator.SetFloat(AngleHash, animAngle);
        Ovr(true, IsLeft);
        animator.SetBool(PeekHash, true);
        IsEdgePeeking = true;
        return true;
    }

    /// <summary>Ends a peek over the top when aiming stops or up peeks are forbidden. Returns whether it acted.</summary>
    public bool UnUpPeekTrigger(float angle)
    {
        if (!IsUpPeeking || animator == null) return false;
        if (Trigger(CoverSystemTriggers.ct_UpPeek) && (SomebodyAims || IsThrowing)) return false;
        Events.InvokeOnUnUpPeek();
        ReleasePeekClaims();
        animator.SetBool(UpPeekHash, false);
        IsUpPeeking = false;
        PointCameraAtIdle(IsLeft);
        ReleaseCameraPeek();
        return true;
    }

    /// <summary>Ends an edge peek when aiming stops, edge peeks are forbidden, or the aim leaves the edge's view. Returns whether it acted.</summary>
    public bool UnEdgePeekTrigger(float angle)
    {
        var props = CCoverProps;
        if (IsThrowing || !IsEdgePeeking || animator == null || props == null) return false;
        bool inBounds = IsAngleInBounds(angle, props.edgePeekAngleTolerance, props.oppositeDirMaxAngle, IsLeft, out _);
        if (Trigger(CoverSystemTriggers.ct_EdgePeek) && SomebodyAims && inBounds) return false;
        Events.InvokeOnUnEdgePeek();
        ReleasePeekClaims();
        animator.SetBool(PeekHash, false);
        IsEdgePeeking = false;
        PointCameraAtIdle(IsLeft);
        ReleaseCameraPeek();
        return true;
    }

    /// <summary>
    /// The claims of a peek: aiming and reloading allowed (nothing while throwing), throwing as the throw needs, the
    /// peek camera of the kind and side, and the look-at on the aim target measured from the hips.
    /// </summary>
    public void Ovr(bool isEdgePeek, bool isLeftPeek)
    {
        var hub = player;
        var props = CCoverProps;
        if (hub == null || props == null) return;
        var weapon = hub.SmbWeapon?.TriggS;
        if (weapon != null && !weapon.IsOverridenWithKey(c_overrideKey2))
            weapon.Override(c_overrideKey2, 0, IsThrowing
                ? new WeaponSystemTriggers(false)
                : new WeaponSystemTriggers(false, false, false, true, true, false, false, false, false));
        var throwStore = hub.SmbThrow?.TriggS;
        if (throwStore != null && !throwStore.IsOverridenWithKey(c_overrideKey2))
            throwStore.Override(c_overrideKey2, 0, IsThrowing ? new ThrowSystemTriggers(true, false, true) : new ThrowSystemTriggers(false));

        if (playerCamera != null && !playerCamera.IsOverridenWithKey(c_overrideKey2))
        {
            var modifiers = isEdgePeek
                ? isLeftPeek ? props.cameraModifiersEdgePeekLeft : props.cameraModifiersEdgePeekRight
                : isLeftPeek ? props.cameraModifiersUpPeekLeft : props.cameraModifiersUpPeekRight;
            playerCamera.OverrideCamera(modifiers, -2, c_overrideKey2);
        }

        var look = hub.SmbLookIK;
        if (look != null && !look.IsOverridenWithKey(c_overrideKey2))
        {
            int gunStyle = hub.WeaponSystem()?.GetCGunStyle() ?? -1;
            var hips = animator?.GetBoneTransform(HumanBone.Hips) ?? transform;
            look.OverrideLookAtTransform(new LookAtTransformParams(look.HasBindedLookIKStyleToWeaponStyle(gunStyle), RefTarget, hips), -2, c_overrideKey2);
        }
    }

    private void ReleasePeekClaims()
    {
        ReleaseIfPresent(player?.SmbWeapon?.TriggS, c_overrideKey2);
        ReleaseIfPresent(player?.SmbThrow?.TriggS, c_overrideKey2);
        player?.SmbLookIK?.ReleaseOverrideLookAt(c_overrideKey2);
        animator?.ResetTrigger(ToPeekHash);
    }

    private void ReleaseCameraPeek()
    {
        if (playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKey2)) playerCamera.ReleaseOverride(c_overrideKey2);
    }

    private void UpdateEdgePeek(AnimGraph graph)
    {
        float angle = GetAngle();
        if (UnEdgePeekTrigger(angle)) return;
        IsAngleInBounds(angle, CCoverProps!.edgePeekAngleTolerance, CCoverProps.oppositeDirMaxAngle, IsLeft, out float animAngle);
        if (!InTransition) graph.SetFloat(AngleHash, animAngle);
    }

    private void UpdateUpPeek(AnimGraph graph)
    {
        float angle = GetAngle();
        UnUpPeekTrigger(angle);
        if (InTransition) return;
        graph.SetFloat(AngleHash, angle);
        // He turns to the side he aims at; straight over the top counts as the right.
        graph.SetFloat(CoverSideHash, KMath.Sign(angle));
    }
}
