/*
 * Aims and fires the soldier's gun by turning a target into look angles, burst shots and hand IK
 * goals. Fire and aim activations set the pose and burst size. While the aiming state holds,
 * OnStateUpdate eases the weights, decays recoil, refreshes the look point and then runs the burst
 * timers, in that order. The later IK pass reads the weights kept in fireProps and the
 * weaponSpread computed by that update. Recoil gathers in weaponBodyBobVertHor, which joins the
 * look angles, so a shot's kick reaches the look system on the next frame's call.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AILogic;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Shooter;

public partial class ShooterWeaponSMB
{
    // Requests handed straight to the state systems, kept so that aiming every frame allocates nothing.
    private readonly AIBBDLookAtPosition _lookRequest = new();
    private readonly AIBBDTurnToTransform _turnRequest = new();

    /// <summary>The animate system starts a fire animation: a new burst starts at once.</summary>
    public void OnFireActivated()
    {
        weaponBodyBobVertHor = Vec2.Zero;
        isFiring = true;
        SetLookAtAndTurn(true);
        var gun = CGunAtt;
        var props = fireProps;
        if (gun == null || props == null || animator == null) return;
        // The random factor loses its fraction, then counts tenths of a clip: a draw of 2.7 with a
        // 30-round clip gives 2 * 3 = 6 shots. Max keeps a small clip or a zero factor from giving
        // an empty burst.
        float factor = MathF.Truncate(animator.Random.Range(props.randShotCount.X * props.randShotCountAgentMultiplier.X,
            props.randShotCount.Y * props.randShotCountAgentMultiplier.Y));
        randShotCountI = Math.Max(1, (int)(gun.maxClipCapacity * 0.1f * factor));
        // A negative pause passes the test in FireWithTimer straight away; nextFireTimer is left
        // alone and must still be below zero before the first shot.
        randWaitTimerF = -1f;
    }

    /// <summary>The fire animation is over.</summary>
    public void OnFireDeActivated()
    {
        // Clearing isFiring below is what halts FireWithTimer. Shots left over from the burst
        // don't carry on, because the next activation draws a new count.
        StopLooking();
        weaponBodyBobVertHor = Vec2.Zero;
        isFiring = false;
    }

    /// <summary>The animate system starts an aim: look at the target and take the aim pose of the gun for this aim.</summary>
    public void OnAimActivated(bool hipFireAim)
    {
        SetLookAtAndTurn(false);
        var gun = CGunAtt;
        if (gun == null || weaponIK == null) return;
        // Cover takes precedence over hip fire. The chosen pose is copied onto weaponIK once per
        // aim, and the IK pass follows that node until another aim replaces it.
        var type = InCover() ? WeaponFixerTypes.AimCover : hipFireAim ? WeaponFixerTypes.AimHipFire : WeaponFixerTypes.AimSight;
        var fixer = gun.GetFixer(transform?.Name, type);
        if (fixer == null) return;
        weaponIK.LocalPosition = fixer.LocalPosition;
        weaponIK.LocalRotation = fixer.LocalRotation;
    }

    /// <summary>Points the look system at the target (or ahead without one) and, when asked and not in cover, turns the body to it.</summary>
    public void SetLookAtAndTurn(bool setTurn)
    {
        var brain = ai;
        var look = shooter?.SsLookAt;
        if (brain == null || look == null || transform == null) return;
        var selected = brain.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>();
        var info = selected?.InfoAliveMem;
        var gun = CGunAtt;
        var props = fireProps;
        // Gun correction and current recoil add up to one pair of angles, so a kick tilts the
        // whole look pose and fades as the recoil decays.
        float up = (gun?.bodyFixUp ?? 0f) * (props?.lookIKUpMultiplier ?? 1f) + weaponBodyBobVertHor.X;
        float right = (gun?.bodyFixRight ?? 0f) * (props?.lookIKRightMultiplier ?? 1f) + weaponBodyBobVertHor.Y;

        Vec3 point;
        if (info != null)
        {
            point = info.GetVisibleBonePosition();
            // With no visible bone, a human target is looked at by height above its node instead.
            // The exact type comparison leaves out subclasses of AIInfoAliveHuman, which keep the
            // bone position.
            if (!info.HaveVisibleBone && info.GetType() == typeof(AIInfoAliveHuman) && info.transform is { IsAlive: true } body)
                point = body.Position + Vec3.UnitY * humanoidLookAtHeightOnNoVisibleBone;
        }
        else point = transform.Position + transform.Forward * 5f + Vec3.UnitY * humanoidLookAtHeightOnNoVisibleBone;

        // The request object is refilled on each call, so a holder of the reference sees the
        // newest point.
        _lookRequest.HeadOnlyLook = false;
        _lookRequest.Position = point;
        look.SetLookAtToStartLook(_lookRequest, brain.Blackboard);
        look.SetAdditionalAngles(new Vec2(up, right));
        // In cover no body turn is requested, since ShooterCoverSMB sets the body's rotation there
        // and the two would compete. Outside cover, only the call from OnFireActivated asks for a
        // turn; the per-frame call just refreshes the look.
        if (info != null && InCover()) look.currentReferenceAngle = props?.coverFireReferenceAngle ?? 180f;
        else
        {
            look.SetReferenceAngle(0f);
            if (info != null && setTurn && info.transform is { IsAlive: true } enemy && shooter?.SsMove is { } move)
            {
                _turnRequest.Transform = enemy;
                move.SetMoveNTurnToStartMove(null, _turnRequest, brain.Blackboard);
            }
        }

        lastLookAtPos = point;
    }

    /// <summary>One frame of the burst cycle while aiming: pause, then shots 1 / fire speed apart, then a new burst.</summary>
    public void FireWithTimer()
    {
        var brain = ai;
        var gun = CGunAtt;
        var props = fireProps;
        if (brain == null || gun == null || props == null || animator == null || transform == null) return;
        var info = brain.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem;
        // Returning here also freezes both timers, so a pause doesn't run down while the target
        // has no visible bone.
        if (info == null || !isFiring || !info.HaveVisibleBone) return;
        fireTo = info.GetVisibleBonePosition();

        // Both timers must be below zero: one holds the pause between bursts in seconds, the other
        // the gap between shots in units of one shot.
        if (randWaitTimerF < 0f && randShotCountI >= 1 && nextFireTimer < 0f)
        {
            var correction = Quat.Identity;
            // Turns the IK parent's forward onto the line to the wandering aim target, so the
            // target's offset reaches the gun as a rotation. It stays identity if either node is
            // missing.
            if (weaponIKParent != null && target != null)
                correction = KMath.FromToRotation(weaponIKParent.Forward, KMath.Normalize(target.Position - weaponIKParent.Position));
            gun.Fire(transform, target, fireTo, out var bob, out randomTwistSign, correction, props.rayCBulletLayerMask, 0f);
            weaponBodyBobVertHor += new Vec2(-bob.X * props.bodyBobAgentMultiplierVertHor.X, bob.Y * props.bodyBobAgentMultiplierVertHor.Y);
            // Set to 1, not increased by 1, so a call fires at most one shot. With fireSpeed 8 and
            // 1/32 s frames the timer loses 0.25 a frame, starting in this one, and the next shot
            // comes five frames later.
            nextFireTimer = 1f;
            randShotCountI -= 1;
        }

        if (randShotCountI <= 0)
        {
            // Here the factor keeps its fraction: 2.7 with a 30-round clip gives 8 shots.
            float factor = animator.Random.Range(props.randShotCount.X * props.randShotCountAgentMultiplier.X,
                props.randShotCount.Y * props.randShotCountAgentMultiplier.Y);
            randShotCountI = Math.Max(1, (int)(gun.maxClipCapacity * 0.1f * factor));
            randWaitTimerF = animator.Random.Range(props.randWaitTimer.X, props.randWaitTimer.Y);
        }

        float dt = animator.Clock.DeltaTime;
        randWaitTimerF -= dt;
        nextFireTimer -= dt * gun.fireSpeed;
    }

    /// <summary>Moves the left hand's and the weapon layer's weights toward their goals.</summary>
    public void UpdateWeights()
    {
        var props = fireProps;
        if (props == null || animator == null) return;
        float dt = animator.Clock.DeltaTime;
        // Goals are 0 or 1, so the goal alone selects the rising or falling rate. The weight lives
        // in fireProps, where Init may preset it for a soldier who starts armed.
        props.lHandAim = KMath.Lerp(props.lHandAim, leftHandTarget,
            dt * (leftHandTarget >= 1f ? props.leftHandSmooth : props.leftHandBackSmooth));
        float weight = animator.GetLayerWeight(ShooterAnimLayers.Weapon);
        float rate = weaponLayerTarget >= 1f ? props.layerEnableSpeed : props.layerDisableSpeed;
        // Lerp covers only a share of the remaining gap each frame; CheckEpsilon ends the approach
        // by snapping, for example, 0.995 to 1.
        animator.SetLayerWeight(ShooterAnimLayers.Weapon, KMath.Lerp(CheckEpsilon(weight, weaponLayerTarget), weaponLayerTarget, dt * rate));
    }

    /// <summary>Recoil recovery, the visual hand spread from the aim target's offset, and the right hand's weights.</summary>
    public void HandleWeaponHandsUpdate()
    {
        var props = fireProps;
        if (props == null || animator == null) return;
        float dt = animator.Clock.DeltaTime;
        var gun = CGunAtt;
        if (gun != null)
        {
            weaponBodyBobVertHor.X = KMath.Lerp(weaponBodyBobVertHor.X, 0f,
                dt * gun.bodyRecoverSpeedInverseVertHor.X * props.bodyRecoverSpeedAgentMultiplierVertHor.X);
            weaponBodyBobVertHor.Y = KMath.Lerp(weaponBodyBobVertHor.Y, 0f,
                dt * gun.bodyRecoverSpeedInverseVertHor.Y * props.bodyRecoverSpeedAgentMultiplierVertHor.Y);
        }

        if (gun == null) return;
        if (target != null)
        {
            var p = target.LocalPosition;
            var m = gun.spreadAxisMultipliers;
            var v = props.visualHandSpreadAgentMultipliers;
            // The aim target's local offset drives pitch and yaw, and the sum of its sizes drives
            // roll, signed by the last shot. With multipliers of 1, offset (0.1, -0.2) and sign
            // -1, the angles are (-0.1, 0.2, -0.3).
            weaponSpread = KMath.Euler(-p.X * m.X * v.X, -p.Y * m.Y * v.Y, (MathF.Abs(p.X) + MathF.Abs(p.Y)) * randomTwistSign * v.Z * m.Z);
        }

        float rate = rightHandTarget >= 1f ? props.rightHandSmooth : props.rightHandBackSmooth;
        props.rHandAim = KMath.Lerp(CheckEpsilon(props.rHandAim, rightHandTarget), rightHandTarget, dt * rate);
        props.rHandAimRot = KMath.Lerp(CheckEpsilon(props.rHandAimRot, rightHandTarget), rightHandTarget, dt * rate);
    }

    /// <summary>The IK goals: the right hand along the weapon IK node, the left hand on the gun's handle.</summary>
    public void HandleWeaponHandsOnAnimatorIK()
    {
        var props = fireProps;
        if (props == null || animator == null) return;
        if (weaponIK != null)
        {
            var f = props.aimPositionFixer;
            var position = weaponIK.Position + weaponIK.Right * f.X + weaponIK.Up * f.Y + weaponIK.Forward * f.Z;
            // Multiplication order matters: the fixer turns within the IK node's frame, and the
            // spread turns within the corrected hand's frame.
            var rotation = weaponIK.Rotation * KMath.Euler(props.aimRotationFixer) * weaponSpread;
            animator.SetIKPosition(IKGoal.RightHand, position);
            animator.SetIKRotation(IKGoal.RightHand, rotation);
            animator.SetIKPositionWeight(IKGoal.RightHand, props.rHandAim);
            animator.SetIKRotationWeight(IKGoal.RightHand, props.rHandAimRot);
        }

        var handle = CGunAtt?.GetFixer(transform?.Name, WeaponFixerTypes.LeftHandle);
        // Without a handle fixer the left hand's goal and weights are left untouched.
        if (handle == null) return;
        animator.SetIKPosition(IKGoal.LeftHand, handle.Position);
        animator.SetIKRotation(IKGoal.LeftHand, handle.Rotation);
        animator.SetIKPositionWeight(IKGoal.LeftHand, props.lHandAim);
        animator.SetIKRotationWeight(IKGoal.LeftHand, props.lHandAim);
    }

    /// <summary>
    /// Reads the brain's world state, not the animation state; without a brain the soldier counts
    /// as out of cover.
    /// </summary>
    private bool InCover() => ai != null && ai.WorldState.CompareKey(AIWorldKeys.WSAction.isInCover, AIWorldValue.True);
}
