using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Player;

// Hand IK: the right hand to the weapon IK pose, the left hand to the gun's left grip.
public sealed partial class WeaponCSMB
{
    private static readonly Vec3 ModifyingLeftHandPoint = new(-0.4f, 0.8f, 0f);

    /// <inheritdoc />
    public override void OnStateIK(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex != c_RightArmLayer) return;
        var gun = cGunAtt;
        if (gun == null || transform == null || CFireProps == null) return;
        int hash = stateInfo.ShortNameHash;
        if (hash == ModifyingHash)
        {
            graph.SetIKPosition(IKGoal.LeftHand, transform.TransformPoint(ModifyingLeftHandPoint));
            graph.SetIKRotation(IKGoal.LeftHand, Quat.Identity);
            graph.SetIKPositionWeight(IKGoal.LeftHand, LeftHandAimWeight);
            graph.SetIKRotationWeight(IKGoal.LeftHand, LeftHandAimWeight);
            return;
        }

        if (hash != IdleHash && hash != AimingHash) return;

        var hand = graph.GetBoneTransform(HumanBone.RightHand);
        var handPos = hand?.Position ?? Vec3.Zero;
        var handRot = hand?.Rotation ?? Quat.Identity;
        var goalPos = handPos;
        var goalRot = handRot;
        if (WeaponIK != null)
        {
            var fix = CFireProps.aimPositionFixer;
            goalPos = WeaponIK.Position + WeaponIK.Right * fix.X + WeaponIK.Up * fix.Y + WeaponIK.Forward * fix.Z;
            var held = WeaponIK.Rotation * KMath.Euler(CFireProps.aimRotationFixer);
            // Turning the gun about the hand moves the muzzle too, which matters for an aim point close by (looking
            // steeply down at the feet): a few rounds settle it.
            if (hash == AimingHash && IsAiming && hand != null)
                for (int round = 0; round < MuzzleAimRounds && PointMuzzleAtAim(gun, handPos, handRot, goalPos, ref held); round++) { }
            goalRot = held * weaponSpread;
            graph.SetIKPosition(IKGoal.RightHand, goalPos);
            graph.SetIKRotation(IKGoal.RightHand, goalRot);
            graph.SetIKPositionWeight(IKGoal.RightHand, RightHandAimWeight);
            graph.SetIKRotationWeight(IKGoal.RightHand, RightHandAimRotWeight);
        }

        var grip = gun.GetFixer(transform.Name, WeaponFixerTypes.LeftHandle);
        if (grip == null) return;
        var gripPos = grip.Position;
        var gripRot = grip.Rotation;
        if (hand != null && IsUnder(gun.Node, hand))
        {
            // The gun rides in the right hand, which the solver is about to move: aim the left hand at where the grip
            // will be once the right hand is on its goal, or it would close on the grip's old place.
            var solvedPos = Vec3.Lerp(handPos, goalPos, RightHandAimWeight);
            var solvedRot = Quat.Slerp(handRot, goalRot, RightHandAimRotWeight);
            var inverse = Quat.Inverse(handRot);
            gripPos = solvedPos + Vec3.Transform(Vec3.Transform(gripPos - handPos, inverse), solvedRot);
            gripRot = solvedRot * inverse * gripRot;
        }

        graph.SetIKPosition(IKGoal.LeftHand, gripPos);
        graph.SetIKRotation(IKGoal.LeftHand, gripRot);
        graph.SetIKPositionWeight(IKGoal.LeftHand, LeftHandAimWeight);
        graph.SetIKRotationWeight(IKGoal.LeftHand, LeftHandAimWeight);
    }

    /// <summary>The most the barrel is turned onto the aim point in one round; beyond it the pose itself is wrong.</summary>
    public const float MaxMuzzleCorrectionDegrees = 60f;

    /// <summary>The most rounds of turning the barrel onto the aim point per frame.</summary>
    public const int MuzzleAimRounds = 8;

    // The aim poses hold the gun along the chest's line, and the look-at turns the chest only part of the way, so the
    // barrel points a few degrees (tens, looking steeply down) off what the crosshair marks. Turn the hand's goal so
    // that, once the hand is on it, the muzzle points at the fire reference.
    // Returns whether the goal turned by more than a tenth of a degree (so another round may help).
    private bool PointMuzzleAtAim(GunAtt gun, Vec3 handPos, Quat handRot, Vec3 goalPos, ref Quat goalRot)
    {
        var muzzle = gun.spawn;
        if (muzzle == null || fireReference == null || !IsUnder(gun.Node, GetHandBone())) return false;
        var inverse = Quat.Inverse(handRot);
        var muzzleInHand = Vec3.Transform(muzzle.Position - handPos, inverse);
        var forwardInHand = Vec3.Transform(muzzle.Forward, inverse);
        var solvedMuzzle = goalPos + Vec3.Transform(muzzleInHand, goalRot);
        var solvedForward = Vec3.Transform(forwardInHand, goalRot);
        var toAim = fireReference.Position - solvedMuzzle;
        // An aim point at (or behind) the muzzle gives no direction worth following.
        if (toAim.LengthSquared() < 0.25f || Vec3.Dot(toAim, solvedForward) <= 0f) return false;
        float angle = KMath.Angle(solvedForward, toAim);
        if (!float.IsFinite(angle) || angle < 0.1f) return false;
        var correction = KMath.FromToRotation(solvedForward, Vec3.Normalize(toAim));
        if (angle > MaxMuzzleCorrectionDegrees) correction = Quat.Slerp(Quat.Identity, correction, MaxMuzzleCorrectionDegrees / angle);
        goalRot = Quat.Normalize(correction * goalRot);
        return true;
    }

    private Korvane.Platform.Scenes.SceneNode? GetHandBone() => animator?.GetBoneTransform(HumanBone.RightHand);

    private static bool IsUnder(Korvane.Platform.Scenes.SceneNode node, Korvane.Platform.Scenes.SceneNode? ancestor)
    {
        if (ancestor == null) return false;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}
