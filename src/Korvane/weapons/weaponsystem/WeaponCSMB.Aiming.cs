/*
 * Runs the aim as two modes, hip fire and sight, held in IsAimingHipFire and IsAimingSight, of
 * which the code here sets at most one. AimTriggerOnIdle starts a mode; UnAimTriggerOnAiming then
 * takes over, either keeping the aim, turning hip fire into sight, or ending it through OnUnAim.
 * Starting claims the camera, locomotion and look-at under c_overrideKey, and ReleaseAimClaims
 * must give them back on each way out. The firing code adds recoil to weaponBodyBobVertHor, which
 * is fed into the look angles here and decays towards zero.
 */
using Korvane.Common;
using Korvane.Platform.LinearMath;

namespace Korvane.Player;

// Starting, keeping and ending an aim, with the camera, locomotion and look-at claims that go with it.
public sealed partial class WeaponCSMB
{
    /// <summary>
    /// The aim start from idle: a fire press starts a hip-fire aim, the aim toggle a sight aim; a stale "Aim" with
    /// neither ends the aim. Returns whether it acted.
    /// </summary>
    public bool AimTriggerOnIdle()
    {
        var input = userInput;
        var hub = player;
        var gun = cGunAtt;
        if (input == null || hub == null || gun == null || CFireProps == null) return false;
        var loco = hub.SmbLoco;
        var look = hub.SmbLookIK;
        // A missing locomotion system counts as active, so a character without one can still aim.
        bool locoActive = loco == null || loco.LocomType != PredefinedLocomType.DeactivatedLayer;
        bool aimPress2 = input.m_Fire2Press || hub.PressFire2Button;

        // Tested before the sight aim, so when fire and aim are pressed together the hip-fire aim
        // starts first. It is barred in cover, where only a sight aim can start.
        if (!IsAimingSight && !IsAimingHipFire && locoActive && !IsInCover() &&
            (input.m_Fire1Down || hub.PressFire1Button) && AimAllowed)
        {
            OverrideCamera(CFireProps.camModifiersHipFireAim);
            OverrideLocomotionAndTurn(loco, gun);
            OverrideLook(look, gun);
            RefreshAdditionalLookAngles(look, gun);
            animator?.SetBool(AimHash, true);
            Events.InvokeWeaponHipFireAim(gun);
            IsAimingSight = false;
            IsAimingHipFire = true;
            tmp_UnAimTimerAfterFire1Down = c_autoUnAimTimerAfterFire1ButtonDownHipFireAim;
            // Held fire needs a negative nextFireTimer, so this keeps the last aim's shot interval
            // from delaying the first shot.
            nextFireTimer = -1f;
            gun.PlayRandomSoundAsWeaponChild(gun.sounds?.aims, transform);
            TakeFixerPose(gun, WeaponFixerTypes.AimHipFire);
            weaponBodyBobVertHor = Vec2.Zero;
            return true;
        }

        // Only an existing sight aim blocks this branch, so it can also take over a running
        // hip-fire aim. That is why the claims below are tested for the key before they are taken.
        if (!IsAimingSight && aimPress2 && AimAllowed)
        {
            // A hip-fire aim still blending in already holds the camera; it must still get the sight's modifiers.
            if (playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKey))
                playerCamera.ChangePointerOfCamModderWithID(CFireProps.camModifiersSightAim, c_overrideKey);
            else OverrideCamera(CFireProps.camModifiersSightAim);
            if (loco != null && !loco.IsOverridenWithKey(c_overrideKey) && locoActive) OverrideLocomotionAndTurn(loco, gun);
            if (look != null && !look.IsOverridenWithKey(c_overrideKey) && !IsInCover()) OverrideLook(look, gun);
            RefreshAdditionalLookAngles(look, gun);
            animator?.SetBool(AimHash, true);
            Events.InvokeWeaponSightAim(gun);
            IsAimingSight = true;
            IsAimingHipFire = false;
            // The timer matters to hip fire only; the stay-aimed check ignores it once
            // IsAimingHipFire is false.
            tmp_UnAimTimerAfterFire1Down = -1f;
            nextFireTimer = -1f;
            gun.PlayRandomSoundAsWeaponChild(gun.sounds?.aims, transform);
            TakeFixerPose(gun, IsInCover() ? WeaponFixerTypes.AimCover : WeaponFixerTypes.AimSight);
            return true;
        }

        if (animator != null && animator.GetBool(AimHash) && !IsAimingHipFire && !aimPress2)
        {
            ReleaseAimClaims(loco, look);
            animator.SetBool(AimHash, false);
            Events.InvokeWeaponUnAim(gun);
            IsAimingSight = false;
            IsAimingHipFire = false;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The stay-aimed check while aiming: refreshes the look angles, recovers the recoil, switches a hip-fire aim to
    /// the sight on the aim press, and ends the aim when its reason is gone. Returns true when the aim ended.
    /// </summary>
    public bool UnAimTriggerOnAiming(float dt)
    {
        var input = userInput;
        var hub = player;
        var gun = cGunAtt;
        if (input == null || hub == null || gun == null || CFireProps == null) return false;
        var look = hub.SmbLookIK;

        if (IsAiming) RefreshAdditionalLookAngles(look, gun);
        else weaponBodyBobVertHor = Vec2.Zero;

        // Each axis loses a share of its recoil per frame: with 4 left, dt 0.02, gun speed 5 and
        // multiplier 1, the share is 0.1 and 3.6 remains.
        var recover = CFireProps.bodyRecoverSpeedAgentMultiplierVertHor;
        weaponBodyBobVertHor = new Vec2(
            KMath.Lerp(weaponBodyBobVertHor.X, 0f, dt * gun.bodyRecoverSpeedInverseVertHor.X * recover.X),
            KMath.Lerp(weaponBodyBobVertHor.Y, 0f, dt * gun.bodyRecoverSpeedInverseVertHor.Y * recover.Y));

        bool aimHeld = input.m_Fire2Press || hub.PressFire2Button;
        // Each bracket binds one mode only: sight needs the button held, hip fire needs its timer
        // at zero or above. A hip-fire aim with the timer at 0.3 stays without the aim button; at
        // -0.1 it ends. Losing AimAllowed, or a secondary part waiting for its reload, ends either
        // mode.
        bool keep = (aimHeld || !IsAimingSight) && (tmp_UnAimTimerAfterFire1Down >= 0f || !IsAimingHipFire) && AimAllowed &&
                    !SecondaryPartWantsReload(gun);
        if (keep)
        {
            // Needs the press itself, not a held button. The locomotion and look-at claims carry
            // over unchanged; just the camera modifiers and the hand pose are swapped.
            if (input.m_Fire2Down && IsAimingHipFire && AimAllowed)
            {
                Events.InvokeWeaponSightAim(gun);
                IsAimingSight = true;
                IsAimingHipFire = false;
                if (playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKey))
                    playerCamera.ChangePointerOfCamModderWithID(CFireProps.camModifiersSightAim, c_overrideKey);
                TakeFixerPose(gun, WeaponFixerTypes.AimSight);
            }
            else if (IsAimingHipFire && (input.m_Fire1Down || input.m_FirePress || hub.PressFire1Button) && AimAllowed)
            {
                // Fire input refills the timer, so a held trigger keeps the hip-fire aim going.
                tmp_UnAimTimerAfterFire1Down = c_autoUnAimTimerAfterFire1ButtonDownHipFireAim;
            }

            return false;
        }

        OnUnAim();
        return true;
    }

    // An empty under-barrel part with its ammunition carried is reloaded from idle, so the aim lets go for it.
    private bool SecondaryPartWantsReload(GunAtt gun)
    {
        // With no matching ammunition carried this is false, so an empty part alone doesn't break
        // the aim.
        var part = gun.Node.GetComponent<ModifiableGun>()?.SecFireGp;
        return part != null && part.currentClipCapacity <= 0 && HaveAmmoWithCaliber(part.firableBulletCaliber);
    }

    /// <summary>Ends the aim: releases every aim claim, clears both modes and "Aim", and raises the un-aim event.</summary>
    public void OnUnAim()
    {
        // The gun may be null here; the claims and flags are still cleared, and the event is
        // raised with null.
        var gun = cGunAtt;
        ReleaseAimClaims(player?.SmbLoco, player?.SmbLookIK);
        IsAimingSight = false;
        IsAimingHipFire = false;
        animator?.SetBool(AimHash, false);
        gun?.PlayRandomSoundAsWeaponChild(gun.sounds?.unAims, transform);
        Events.InvokeWeaponUnAim(gun);
    }

    private bool IsInCover() => player?.SmbCover is CoverCSMB { IsInCover: true };

    /// <summary>
    /// Does nothing while the key already holds the camera, so changing modifiers during an aim has
    /// to go through ChangePointerOfCamModderWithID.
    /// </summary>
    private void OverrideCamera(ThirdPersonCameraParams modifiers)
    {
        if (playerCamera != null && !playerCamera.IsOverridenWithKey(c_overrideKey))
            playerCamera.OverrideCamera(modifiers, 1, c_overrideKey);
    }

    /// <summary>
    /// Makes the claim without testing the key, and turns the body to the target at once rather
    /// than gradually.
    /// </summary>
    private void OverrideLocomotionAndTurn(LocomotionCSMB? loco, GunAtt gun)
    {
        if (loco != null)
            loco.OverrideLocomoteStatic(new LocomoteStaticParams(TurnToReference, loco.HasBindedLocomStyleToWeaponStyle(gun.gunStyle)), 0, c_overrideKey);
        if (transform == null || RefTarget == null) return;
        var toTarget = RefTarget.Position - transform.Position;
        // Dropping the height keeps the body upright when the target is above or below. The length
        // test then skips a target straight overhead or underfoot, which leaves no direction to
        // normalize.
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() > 1e-8f) transform.Rotation = KMath.LookRotation(Vec3.Normalize(toTarget));
    }

    private void OverrideLook(LookIKCSMB? look, GunAtt gun)
    {
        look?.OverrideLookAtTransform(new LookAtTransformParams(look.HasBindedLookIKStyleToWeaponStyle(gun.gunStyle), RefTarget, transform), 1, c_overrideKey);
    }

    private void RefreshAdditionalLookAngles(LookIKCSMB? look, GunAtt gun)
    {
        if (look == null || CFireProps == null) return;
        // Overwrites the angles instead of adding to them, so repeated calls don't build up. A
        // bodyFixUp of 10 with multiplier 0.5 and recoil of -2 gives 3.
        look.AdditionalLookAnglesPlusVertHor = new Vec2(
            gun.bodyFixUp * CFireProps.lookIKUpMultiplier + weaponBodyBobVertHor.X,
            gun.bodyFixRight * CFireProps.lookIKRightMultiplier + weaponBodyBobVertHor.Y);
    }

    private void ReleaseAimClaims(LocomotionCSMB? loco, LookIKCSMB? look)
    {
        if (loco != null && loco.IsOverridenWithKey(c_overrideKey)) loco.ReleaseOverrideLocomoteType(c_overrideKey);
        if (look != null)
        {
            if (look.IsOverridenWithKey(c_overrideKey)) look.ReleaseOverrideLookAt(c_overrideKey);
            // Reset even when no look-at claim is held, because a sight aim in cover sets these
            // angles without claiming the look-at.
            look.AdditionalLookAnglesPlusVertHor = Vec2.Zero;
        }

        if (playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKey)) playerCamera.ReleaseOverride(c_overrideKey);
    }

    /// <summary>
    /// Copies the gun's pose for this character, looked up by the transform's name, into WeaponIK,
    /// which OnStateIK uses as the right hand's goal. When the gun has no such fixer, the previous
    /// pose stays.
    /// </summary>
    private void TakeFixerPose(GunAtt gun, WeaponFixerTypes type)
    {
        if (WeaponIK == null || transform == null) return;
        var fixer = gun.GetFixer(transform.Name, type);
        if (fixer == null) return;
        WeaponIK.LocalPosition = fixer.LocalPosition;
        WeaponIK.LocalRotation = fixer.LocalRotation;
    }
}
