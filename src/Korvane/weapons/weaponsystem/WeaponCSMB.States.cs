using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// State entries and the per-frame dispatch of the weapon layer.
public sealed partial class WeaponCSMB
{
    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex != c_RightArmLayer) return;
        int hash = stateInfo.ShortNameHash;
        stateShortNameHashOfOnStateEnter = hash;
        var gun = cGunAtt;
        if (hash == EmptyHash)
        {
            ReleaseLocomotion(c_overrideKey_Locomotion);
            graph.SetInteger(WeaponPullHash, 0);
            SetLayerWeightAndHandIKTargets(0f, 0f, 0f, 0f);
            // A holster whose hand-away event never came (cut short, or a clip without it) must not leave the gun
            // in the hand, and a switch waiting on it still draws the next gun.
            if (IsInHand(gun)) PutGunAway(gun!);
            if (drawNextAfterHolster)
            {
                drawNextAfterHolster = false;
                graph.SetInteger(WeaponPullHash, 1);
            }
        }
        else if (hash == PullOutHash)
        {
            blendedOutPullOutAnimEventBug_onIsHandOnGun = false;
            drawNextAfterHolster = false;
            if (IsInHand(gun) && NextWeaponIndex != currentWeaponIndex) PutGunAway(gun!);
            SetWeapon(true);
            gun = cGunAtt;
            Events.InvokeWeaponPullOut(gun);
            SetLayerWeightAndHandIKTargets(GetHandTarget(true, gun), 1f, 0f, 0f);
            // The gun is still put away (inactive) until the hand reaches it; a sound hung under it would be silent
            // until then, so the draw is heard from the character at its start.
            if (gun != null && transform != null)
                gun.PlayRandomSoundUnder(gun.sounds?.pullOuts, transform, gun.Node.ActiveInHierarchy ? gun.Node : transform);
        }
        else if (hash == IdleHash)
        {
            ReleaseIfPresent(player?.SmbCover?.TriggS, c_overrideKey);
            SetLayerWeightAndHandIKTargets(GetHandTarget(true, gun), GetHandTarget(false, gun), GetHandTarget(true, gun), 0f);
            ReleaseIfPresent(player?.SmbThrow?.TriggS, c_overrideKeyReload);
        }
        else if (hash == AimingHash)
        {
            if (gun != null) waitOnAimTrigger = IsAimingHipFire ? gun.waitToStartFireOnHipFireAim : gun.waitToStartFireOnSightAim;
            float left = GetHandTarget(true, gun);
            SetLayerWeightAndHandIKTargets(left, 1f, left, 1f);
        }
        else if (hash == HolsterHash)
        {
            ReleaseLocomotion(c_overrideKey_Locomotion);
            ReleaseIfPresent(player?.SmbCover?.TriggS, c_overrideKey);
            // The next gun is drawn once this one has left the hand (see OnIsHandAwayFromGun), not before.
            drawNextAfterHolster = IsChangingWeapon;
            float left = GetHandTarget(true, gun);
            SetLayerWeightAndHandIKTargets(left, 1f, left, 0f);
            gun?.PlayRandomSoundAsWeaponChild(gun.sounds?.holsters, transform);
        }
        else if (hash == ReloadHash)
        {
            OnReloadStateEnter(gun);
        }
        else if (hash == GunPartReloadHash)
        {
            OnGunPartReloadStateEnter(graph, gun);
        }
        else if (hash == ModifyingHash)
        {
            OnModifyingStateEnter(gun);
        }
    }

    /// <inheritdoc />
    public override void OnStateExit(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex == c_RightArmLayer && stateInfo.ShortNameHash == ReloadHash) OnReloadStateExit();
    }

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex != c_RightArmLayer || userInput == null) return;
        float dt = Dt(graph);
        int hash = stateInfo.ShortNameHash;
        bool inTransition = graph.IsInTransition(layerIndex);
        if (hash == EmptyHash)
        {
            if (graph.GetNextStateInfo(layerIndex).ShortNameHash != PullOutHash && WeaponPullOutTrigger()) return;
            if (!inTransition && (WeaponSwitchTrigger(false, false) || WeaponDropTrigger(false, false) || WeaponCollectTrigger())) return;
        }
        else if (hash == IdleHash)
        {
            if (!inTransition && (WeaponHolsterTrigger() || WeaponSwitchTrigger(true, false) || ReloadTrigger() ||
                                  WeaponDropTrigger(false, true) || ModifyWeaponTrigger() || GunPartReloadTrigger()))
                return;
            FlashLightTrigger();
            WeaponCollectTrigger();
            if (!inTransition && AimTriggerOnIdle()) return;
            if (inTransition && graph.GetTransitionInfo(layerIndex).NameHash == IdleToAimingHash && AimTriggerOnIdle()) return;
            HandsOncePerFrame(graph, dt);
        }
        else if (hash == AimingHash)
        {
            if (tmp_UnAimTimerAfterFire1Down > 0f) tmp_UnAimTimerAfterFire1Down -= dt;
            if (!inTransition && (UnAimTriggerOnAiming(dt) || ReloadTrigger())) return;
            if (!inTransition) OnStateUpdateAimingFire(graph, dt);
            FlashLightTrigger();
            HandsOncePerFrame(graph, dt);
        }
        else if (hash == ModifyingHash)
        {
            OnModifyingStateUpdate(graph, inTransition);
        }
        else if (hash == HolsterHash)
        {
            // A switch draws the next gun straight after, so the arms stay up for it.
            if (stateInfo.NormalizedTime > c_disableLayersOnHolsterAtNormalizedTime && !IsChangingWeapon &&
                graph.GetNextStateInfo(layerIndex).ShortNameHash != PullOutHash && !inTransition)
                SetLayerWeightAndHandIKTargets(0f, 0f, 0f, 0f);
        }

        // During a blend both states are updated; the weights move and the lying ammunition is taken once per frame
        // all the same.
        int frame = FrameOf(graph);
        if (frame != layerWeightsFrame)
        {
            layerWeightsFrame = frame;
            UpdateLayerWeights(graph, dt);
            AmmoCollectTrigger();
            SupplyBoxAmmoCollectTrigger();
            LyingThrowableCollectTrigger();
        }
    }

    private int layerWeightsFrame = -1, handsFrame = -1;

    private static int FrameOf(AnimGraph graph) => graph.Node.Scene?.Runtime.Clock.FrameCount ?? 0;

    private void HandsOncePerFrame(AnimGraph graph, float dt)
    {
        int frame = FrameOf(graph);
        if (frame == handsFrame) return;
        handsFrame = frame;
        HandleWeaponHandsUpdate(dt);
    }

    /// <summary>Draw: the holster button with "Pull Out" on and a gun to draw sets "Weapon Pull" to 1.</summary>
    public bool WeaponPullOutTrigger()
    {
        if (userInput == null || !userInput.m_HolsterDown || !Trigger(WeaponSystemTriggers.ct_PullOut)) return false;
        if (!HaveAnyWeapon() || currentWeaponIndex < 0) return false;
        userInput.m_HolsterDown = false;
        animator?.SetInteger(WeaponPullHash, 1);
        return true;
    }

    /// <summary>Holster: the holster button with "Holster" on and a current gun sets "Weapon Pull" to 0.</summary>
    public bool WeaponHolsterTrigger()
    {
        if (userInput == null || !userInput.m_HolsterDown || !Trigger(WeaponSystemTriggers.ct_Holster) || cGunAtt == null) return false;
        userInput.m_HolsterDown = false;
        animator?.SetInteger(WeaponPullHash, 0);
        return true;
    }

    /// <summary>The draw animation's hand reaches the gun: the gun goes into the right hand (once per draw).</summary>
    public void OnIsHandOnGun()
    {
        if (blendedOutPullOutAnimEventBug_onIsHandOnGun) return;
        blendedOutPullOutAnimEventBug_onIsHandOnGun = true;
        var gun = cGunAtt;
        if (gun == null || RightHandHold == null || transform == null) return;
        gun.Node.SetActive(true);
        var fixer = gun.GetFixer(transform.Name, WeaponFixerTypes.AnimRightHand);
        if (fixer != null)
        {
            RightHandHold.LocalPosition = fixer.LocalPosition;
            RightHandHold.LocalRotation = fixer.LocalRotation;
        }

        gun.Node.SetParent(RightHandHold, worldPositionStays: false);
        gun.Node.LocalPosition = Vec3.Zero;
        gun.Node.LocalRotation = Quat.Identity;
        LeftHandIKTarget = GetHandTarget(true, gun);
        var loco = player?.SmbLoco;
        if (loco != null && player != null)
        {
            int style = loco.HasBindedLocomStyleToWeaponStyle(gun.gunStyle);
            if (player.useStaticMovement) loco.OverrideLocomoteStatic(new LocomoteStaticParams(TurnToReference, style), 1, c_overrideKey_Locomotion);
            else loco.OverrideLocomoteFree(new LocomoteFreeParams(style), 1, c_overrideKey_Locomotion);
        }
    }

    /// <summary>The holster animation's hand leaves the gun: the gun is put away.</summary>
    public void OnIsHandAwayFromGun()
    {
        var gun = cGunAtt;
        if (gun == null) return;
        PutGunAway(gun);
        Events.InvokeWeaponHolster(gun);
        if (drawNextAfterHolster)
        {
            drawNextAfterHolster = false;
            animator?.SetInteger(WeaponPullHash, 1);
        }
    }

    /// <summary>The gun's flag for the hand on <paramref name="isLeft"/>'s side in the state last entered, as 1 or 0.</summary>
    public float GetHandTarget(bool isLeft, GunAtt? gun)
    {
        if (gun == null) return 0f;
        int s = stateShortNameHashOfOnStateEnter;
        if (!isLeft) return s == IdleHash ? B(gun.enableRightHandOnIdle) : 1f;
        if (s == PullOutHash) return B(gun.enableLeftHandOnPullOut);
        if (s == IdleHash) return B(gun.enableLeftHandOnIdle);
        if (s == AimingHash)
            return IsAimingHipFire ? B(gun.enableLeftHandOnHipFireAim) : IsAimingSight ? B(gun.enableLeftHandOnAimSight) : 1f;
        if (s == ReloadHash) return B(gun.enableLeftHandOnReload);
        if (s == HolsterHash) return B(gun.enableLeftHandOnHolster);
        return 0f;
    }

    private static float B(bool on) => on ? 1f : 0f;

    private static float Dt(AnimGraph graph)
    {
        float dt = graph.Node.Scene?.Runtime.Clock.DeltaTime ?? 0f;
        return float.IsFinite(dt) && dt > 0f ? dt : 0f;
    }

    private void ReleaseLocomotion(string key)
    {
        var loco = player?.SmbLoco;
        if (loco != null && loco.IsOverridenWithKey(key)) loco.ReleaseOverrideLocomoteType(key);
    }

    private static void ReleaseIfPresent(LayersWithDefValue<SystemTrigger>? store, string key)
    {
        if (store != null && store.IsOverridenWithKey(key)) store.Release(key);
    }
}
