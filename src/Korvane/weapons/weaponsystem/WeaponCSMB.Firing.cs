using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Player;

// Firing while aiming: the aim-start wait, held and tapped fire, the dry click, and the recoil that feeds the look.
public sealed partial class WeaponCSMB
{
    /// <summary>One frame of firing while aiming and not in transition.</summary>
    public void OnStateUpdateAimingFire(AnimGraph graph, float dt)
    {
        var input = userInput;
        var hub = player;
        var gun = cGunAtt;
        if (input == null || hub == null || gun == null || CFireProps == null) return;
        if (waitOnAimTrigger > 0f)
        {
            waitOnAimTrigger -= dt;
            return;
        }

        bool mainFire = (input.m_Fire1Down && tapTimerCounter < 0f) ||
                        ((input.m_FirePress || hub.PressFire1Button) && nextFireTimer < 0f);
        if (mainFire)
        {
            nextFireTimer = ShotTimer.AfterShot(nextFireTimer, dt, gun.fireSpeed);
            tapTimerCounter = gun.tapFireMinTimer;
            var xq = CorrectionRotation();
            graph.SetTrigger(PlayerAnimParams.Fire);
            var modifiable = gun.Node.GetComponent<ModifiableGun>();
            bool fired = modifiable != null
                ? GunTriggerPull.Pull(modifiable, gun, transform, RefTarget, fireReference!.Position, xq, CFireProps.rayCBulletLayerMask,
                    projectilePrefabDamage, ref input.m_ReloadDown, out var bob, out float twist)
                : GunTriggerPull.Pull(gun, transform, RefTarget, fireReference!.Position, xq, CFireProps.rayCBulletLayerMask,
                    projectilePrefabDamage, ref input.m_ReloadDown, out bob, out twist);
            dryShotReloadRequest = !fired;
            if (fired)
            {
                randomTwistSign = twist;
                Events.InvokeWeaponFire(gun);
                var m = CFireProps.bodyBobAgentMultiplierVertHor;
                weaponBodyBobVertHor += new Vec2(-bob.X * m.X, bob.Y * m.Y);
            }
        }
        else if (input.m_SecondaryFire && nextSecFireTimer < 0f) SecondaryFire(gun, graph, dt);

        var parts = gun.Node.GetComponent<ModifiableGun>();
        if (parts != null) nextSecFireTimer -= dt * parts.SecFireSpeed;
        nextFireTimer -= dt * gun.fireSpeed;
        tapTimerCounter -= dt;
    }

    private float nextSecFireTimer;

    // The under-barrel part's shot. An empty part does nothing here: it is reloaded from idle (the stay-aimed check
    // lets the aim go for that).
    private void SecondaryFire(GunAtt gun, AnimGraph graph, float dt)
    {
        var modifiable = gun.Node.GetComponent<ModifiableGun>();
        var part = modifiable?.SecFireGp;
        if (modifiable == null || part == null || CFireProps == null) return;
        userInput!.m_SecondaryFire = false;
        nextSecFireTimer = ShotTimer.AfterShot(nextSecFireTimer, dt, modifiable.SecFireSpeed);
        if (part.currentClipCapacity <= 0) return;
        var xq = CorrectionRotation();
        graph.SetTrigger(PlayerAnimParams.Fire);
        modifiable.SecFire(transform, RefTarget, fireReference!.Position, out var bob, out float twist, xq, CFireProps.rayCBulletLayerMask);
        randomTwistSign = twist;
        Events.InvokeWeaponFire(gun);
        var m = CFireProps.bodyBobAgentMultiplierVertHor;
        weaponBodyBobVertHor += new Vec2(-bob.X * m.X, bob.Y * m.Y);
    }

    // The turn from the camera's line to the aim point onto the gun's line to the aim target, so that shots leaving
    // the muzzle meet what the camera looks at.
    private Quat CorrectionRotation()
    {
        var rig = userInput?.cameraRig;
        if (rig == null || fireReference == null || weaponIKParent == null || RefTarget == null) return Quat.Identity;
        var from = fireReference.Position - rig.Position;
        var to = RefTarget.Position - weaponIKParent.Position;
        if (from.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f) return Quat.Identity;
        return KMath.FromToRotation(Vec3.Normalize(from), Vec3.Normalize(to));
    }
}
