/*
 * Eases the hand IK weights and the arm layer weights towards their targets by a step scaled with
 * dt, and turns the aim target's local offset into a rotation for the gun. HandleWeaponHandsUpdate
 * serves the right hand and needs both fire props and a gun. UpdateLayerWeights needs the fire
 * props alone; it moves the arm layers through MoveLayer first, then sets the hand layers from the
 * resulting weight and the right arm layer's state.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Player;

// The arm and hand layer weights, the hand IK weights and the visual spread of the right hand.
public sealed partial class WeaponCSMB
{
    /// <summary>The visual gun spread from the aim target's offset, and the right hand's IK weights.</summary>
    public void HandleWeaponHandsUpdate(float dt)
    {
        var props = CFireProps;
        var gun = cGunAtt;
        if (props == null || gun == null) return;
        if (RefTarget != null)
        {
            var local = RefTarget.LocalPosition;
            float x = local.X, y = local.Y;
            var axis = gun.spreadAxisMultipliers;
            var visual = props.visualHandSpreadAgentMultipliers;
            // With all multipliers 1 and a twist sign of -1, an offset of (0.2, -0.1) gives
            // Euler(-0.2, 0.1, -0.3). Without a RefTarget the last spread stays.
            weaponSpread = KMath.Euler(-x * axis.X * visual.X, -y * axis.Y * visual.Y,
                (MathF.Abs(x) + MathF.Abs(y)) * randomTwistSign * visual.Z * axis.Z);
        }

        float target = RightHandIKTarget;
        // Only a target of exactly 1 uses rightHandSmooth; a rise from 0 to 0.5 still uses
        // rightHandBackSmooth.
        float rate = dt * (target == 1f ? props.rightHandSmooth : props.rightHandBackSmooth);
        RightHandAimWeight = KMath.Lerp(CheckEpsilon(RightHandAimWeight, target), target, rate);
        RightHandAimRotWeight = KMath.Lerp(CheckEpsilon(RightHandAimRotWeight, target), target, rate);
    }

    /// <summary>Moves the left-hand IK weight and the arm and hand layer weights towards their targets.</summary>
    public void UpdateLayerWeights(AnimGraph graph, float dt)
    {
        var props = CFireProps;
        if (props == null) return;
        float leftTarget = LeftHandEnabled ? LeftHandIKTarget : 0f;
        LeftHandAimWeight = KMath.Lerp(CheckEpsilon(LeftHandAimWeight, leftTarget), leftTarget,
            dt * (leftTarget == 1f ? props.leftHandSmooth : props.leftHandBackSmooth));

        MoveLayer(graph, c_RightArmLayer, RightArmLayerTarget, props.rightArmLayerEnableSpeed, props.rightArmLayerDisableSpeed, dt);
        MoveLayer(graph, c_LeftArmLayer, LeftHandEnabled ? LeftArmLayerTarget : 0f, props.leftArmLayerEnableSpeed,
            props.leftArmLayerDisableSpeed, dt);

        var gun = cGunAtt;
        int armState = graph.GetCurrentStateInfo(c_RightArmLayer).ShortNameHash;
        if (gun != null && gun.overrideRightHand)
        {
            bool on = IsAiming || armState == IdleHash || armState == ModifyingHash || armState == ReloadHash;
            graph.SetLayerWeight(c_RightHandLayer, on ? 1f : 0f);
            graph.SetInteger(PlayerAnimParams.RightHand, gun.rightHandAnimNo);
        }
        else
        {
            graph.SetLayerWeight(c_RightHandLayer, 0f);
        }

        if (gun != null && armState == IdleHash && gun.overrideLeftHandOnIdle)
        {
            // Copies the weight MoveLayer has just set, so the hand pose fades along with the left
            // arm and stays off while that arm is off.
            graph.SetLayerWeight(c_LeftHandLayer, graph.GetLayerWeight(c_LeftArmLayer));
            graph.SetInteger(PlayerAnimParams.LeftHand, gun.leftHandAnimNoOnIdle);
        }
        else if (gun != null && armState == AimingHash && gun.overrideLeftHandOnAim)
        {
            graph.SetLayerWeight(c_LeftHandLayer, graph.GetLayerWeight(c_LeftArmLayer));
            graph.SetInteger(PlayerAnimParams.LeftHand, gun.leftHandAnimNoOnAim);
        }
        else
        {
            graph.SetLayerWeight(c_LeftHandLayer, 0f);
        }
    }

    /// <summary>
    /// The speed follows the target, not the direction of travel: above 0.5 it is enableSpeed,
    /// otherwise disableSpeed.
    /// </summary>
    private static void MoveLayer(AnimGraph graph, int layer, float target, float enableSpeed, float disableSpeed, float dt)
    {
        float weight = CheckEpsilon(graph.GetLayerWeight(layer), target);
        if (AtMinEpsilon(weight) && target == 0f)
        {
            // Lerp only closes part of the gap each step, so the weight is set to exactly 0 here.
            graph.SetLayerWeight(layer, 0f);
            return;
        }

        // From 0.2 towards 1 with dt 0.02 and speed 5, the step is 0.1 of the gap, giving 0.28.
        graph.SetLayerWeight(layer, KMath.Lerp(weight, target, dt * (target > 0.5f ? enableSpeed : disableSpeed)));
    }
}
