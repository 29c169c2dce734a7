/*
 * Drives a throw through the animation layer's states: entering a state does its one-off work, and
 * the per-frame update reads the input and moves the aim, the throw distance and the layer weight.
 * From Empty, the update polls ThrowTrigger, which sets the "Throw" parameter to 1; ReadyIdle then
 * aims until the button is let go and writes -1. A switch in the hand writes 2, and a throwable
 * lost in the hand writes 0. The hand-on and hand-off events create and launch the clone between
 * these steps, reading the template, throwDir and "Throw Distance" kept up to date here.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// State entries and the per-frame work of the throw layer.
public sealed partial class ThrowCSMB
{
    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex != c_ThrowLayer) return;
        int hash = stateInfo.ShortNameHash;
        if (hash == EmptyHash)
        {
            _mirroredAnimDoubleHandOnCall_IsCalled = false;
            var weapon = player?.WeaponSystem();
            // Gives back the left hand that ThrowTrigger took from the weapon when the throw
            // began.
            if (weapon != null) weapon.LeftHandEnabled = true;
            UpperBodyLayerTarget = 0;
            // HandOffBomb releases the claims too, but a throwable lost in the hand can get back
            // here without that event.
            ReleaseTriggers();
        }
        else if (hash == PullOutHash)
        {
            // Every take-out, the first or one after a switch in the hand, gets its own hand-on event.
            _mirroredAnimDoubleHandOnCall_IsCalled = false;
            // Completes a switch that SwitchThrowableTrigger left pending in nextThrowableIndex
            // and lets another one be accepted. It must run first: the hand pose and the pull
            // sound below read the template it selects.
            SetThrowable(nextThrowableIndex);
            PoseHandHold();
            var template = cExploderPrefab;
            if (template != null && template.IsAlive && transform != null)
                PlayCharacterSound(template.sounds.pulls, transform);
        }
        else if (hash == ToReadyHash)
        {
            // After a switch in the hand the parameter is still 2, which ReadyIdle would take for
            // a switch under way.
            graph.SetInteger(ThrowParamHash, 1);
        }
        else if (hash == ReadyIdleHash)
        {
            var cam = playerCamera?.Cam?.Node;
            var template = cExploderPrefab;
            // Gives throwDir a value from the camera at once, so a quick tap that is released
            // before any aiming update still has a direction.
            if (cam != null) throwDir = TiltUp(cam.Forward, cam.Right, template?.additionalThrowAngleHorizontal ?? 0f);
            var props = CThrowProps;
            if (IndicatorTrigger() && playerCamera != null && !playerCamera.IsOverridenWithKey(c_overrideKey) && !InCover && props != null)
                playerCamera.OverrideCamera(props.cameraProps, 1, c_overrideKey);
        }
        else if (hash == ThrowHash)
        {
            var clone = ThrowableInHand;
            // The template's throw sounds come first; the clone's own list serves only when no
            // template is selected.
            if (clone != null) clone.PlayRandomSoundAsWeaponChild(cExploderPrefab?.sounds.throws ?? clone.sounds.throws, transform, true, null);
        }
    }

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex != c_ThrowLayer || userInput == null) return;
        float dt = Dt(graph);
        int frame = graph.Node.Scene?.Runtime.Clock.FrameCount ?? 0;
        // During a blend both states are updated; the layer weight moves once per frame all the same.
        if (frame != layerWeightsFrame)
        {
            layerWeightsFrame = frame;
            SetLayerWeights(layerIndex, graph, dt);
        }

        int hash = stateInfo.ShortNameHash;
        bool inTransition = graph.IsInTransition(layerIndex);
        if (hash == EmptyHash)
        {
            graph.SetBool(MirrorThrowHash, UseMirrorThrow);
            // ThrowTrigger is asked first, so a switch is considered only on a frame that starts
            // no throw. With nothing in the hand the selection changes at once, without a
            // put-away.
            if (!inTransition && !ThrowTrigger()) SwitchThrowableTrigger(false, false);
        }
        else if (hash == ReadyIdleHash)
        {
            var clone = ThrowableInHand;
            // A switch destroys the clone on purpose and sets "Throw" to 2, so an empty hand
            // counts as a loss only when the parameter is not 2.
            if (clone != null || graph.GetInteger(ThrowParamHash) == 2) AimWhileHolding(graph, clone, inTransition, dt);
            else LostInHand(graph);
        }
    }

    private void AimWhileHolding(AnimGraph graph, Exploder? clone, bool inTransition, float dt)
    {
        // Returning on a switch keeps the 2 it has just written from being replaced by -1 below in
        // the same frame.
        if (!inTransition && SwitchThrowableTrigger(true, false)) return;
        if (IndicatorTrigger())
        {
            var cam = playerCamera?.Cam?.Node;
            if (refTarget != null && transform != null && cam != null)
            {
                // Up about the camera's right axis, as a quick throw does: a held aim and a tap go the same way.
                var toTarget = KMath.Normalize(refTarget.Position - transform.Position);
                throwDir = TiltUp(toTarget, cam.Right, clone?.additionalThrowAngleHorizontal ?? 0f);
            }

            // Moves "Throw Distance" before ThrowStrength reads it for the clone below.
            SetThrowDistance(dt);
            if (clone != null)
            {
                if (clone.showEstimatedRoute) clone.lineRendEnabled = true;
                // These two only inform the clone; at the release ThrowCExploderClone works out
                // the velocity again from throwDir and ThrowStrength.
                clone.FireStrength = ThrowStrength(clone);
                clone.FireDir = throwDir;
            }
        }
        else
        {
            graph.SetInteger(ThrowParamHash, -1);
            if (clone != null) clone.lineRendEnabled = false;
        }

        SetThrowDistance(dt);
    }

    // The throwable went while it was held (it went off in the hand): the throw ends and one is used up.
    private void LostInHand(AnimGraph graph)
    {
        // Both resets are needed before another throw: ThrowTrigger refuses while IsThrowing is
        // set or "Throw" is above 0.
        IsThrowing = false;
        graph.SetInteger(ThrowParamHash, 0);
        // The state keeps updating through its fade out; the loss is told once.
        if (throwableSpent) return;
        SpendThrowable();
        Events.InvokeOnThrowableExit(null);
    }

    /// <summary>
    /// The angle is negated so that positive degrees raise the aim: (0, 0, 1) with right (1, 0, 0)
    /// and 30 degrees gives about (0, 0.5, 0.87).
    /// </summary>
    private static Vec3 TiltUp(Vec3 direction, Vec3 right, float degrees) =>
        KMath.Normalize(Vec3.Transform(direction, KMath.AngleAxis(-degrees, right)));

    private float ThrowStrength(Exploder throwable)
    {
        // The force follows the smoothed animation parameter, not the camera directly: with limits
        // 5 and 15, a parameter of 0.5 gives 10. Without an animator the minimum is used.
        float t = animator?.GetFloat(ThrowDistanceHash) ?? 0f;
        return KMath.Lerp(throwable.throwForceMinMax.X, throwable.throwForceMinMax.Y, t);
    }

    /// <summary>Moves "Throw Distance" towards the camera's pitch within its limits: 1 looking fully up, 0 fully down.</summary>
    public void SetThrowDistance(float dt)
    {
        var cam = playerCamera;
        var graph = animator;
        if (cam == null || graph == null) return;
        var limits = cam.GetVerticalLimitsMaxMin();
        float range = limits.X - limits.Y;
        // Written as a negated test so that a NaN range is turned away along with one too small to
        // divide by.
        if (!(MathF.Abs(range) > 1e-4f)) return;
        // The pitch is negative when looking up. With limits 60 and -40, a rotation of -60 gives
        // (60 + 40) / 100 = 1, 10 gives 0.3 and 40 gives 0.
        float target = KMath.Clamp01((-cam.VerticalRotation - limits.Y) / range);
        float speed = (CThrowProps ?? FallbackProps).throwParamLerpSpeed;
        graph.SetFloat(ThrowDistanceHash, KMath.Lerp(graph.GetFloat(ThrowDistanceHash), target, dt * speed));
    }

    /// <summary>Moves the throw layer's weight towards <see cref="UpperBodyLayerTarget"/>.</summary>
    public void SetLayerWeights(int layerIndex, AnimGraph graph, float dt)
    {
        var props = CThrowProps ?? FallbackProps;
        float weight = graph.GetLayerWeight(layerIndex);
        float target = UpperBodyLayerTarget;
        if (AtMinEpsilon(weight) && target == 0f)
        {
            graph.SetLayerWeight(layerIndex, 0f);
            return;
        }

        // Covers a share of the remaining gap each frame: from 0.5 towards 1 with dt 0.02 and
        // speed 10, the next weight is 0.6.
        float next = KMath.Lerp(weight, target, dt * (target > 0.5f ? props.layerEnableSpeed : props.layerDisableSpeed));
        // Such steps shrink without ever quite arriving, so the last hundredth is jumped.
        if (MathF.Abs(next - target) < 0.01f) next = target;
        graph.SetLayerWeight(layerIndex, next);
    }

    private static float Dt(AnimGraph graph)
    {
        float dt = graph.Node.Scene?.Runtime.Clock.DeltaTime ?? 0f;
        // A zero step leaves the weight and distance where they are, and a NaN or infinite one
        // can't spread into the animator.
        return float.IsFinite(dt) && dt > 0f ? dt : 0f;
    }

    private void PoseHandHold()
    {
        var template = cExploderPrefab;
        if (template == null) return;
        bool mirrored = UseMirrorThrow;
        var pose = mirrored ? template.rightHandHoldPositionRotation : template.leftHandHoldPositionRotation;
        var hold = mirrored ? rightHandHold2 : leftHandHold;
        if (pose == null || hold == null) return;
        // HandOnBomb later creates the clone at this hold's world position and rotation, so the
        // hold has to be posed when the take-out begins.
        hold.LocalRotation = pose.LocalRotation;
        hold.LocalPosition = pose.LocalPosition;
    }

    /// <summary>Releases this system's claims on locomotion, look-at, the camera and the weapon triggers, where present.</summary>
    public void ReleaseTriggers()
    {
        var hub = player;
        if (hub == null) return;
        var loco = hub.SmbLoco;
        // Each claim is checked by key before its release, so claims of other systems stay and a
        // second call does nothing.
        if (loco != null && loco.IsOverridenWithKey(c_overrideKey)) loco.ReleaseOverrideLocomoteType(c_overrideKey);
        var look = hub.SmbLookIK;
        if (look != null && look.IsOverridenWithKey(c_overrideKey)) look.ReleaseOverrideLookAt(c_overrideKey);
        if (playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKey)) playerCamera.ReleaseOverride(c_overrideKey);
        var weapon = hub.SmbWeapon?.TriggS;
        if (weapon != null && weapon.IsOverridenWithKey(c_overrideKey)) weapon.Release(c_overrideKey);
    }

    // A template's sound played at the character and hung under him (the template itself is not in the scene).
    private static void PlayCharacterSound(List<Platform.Scenes.SceneNode> list, Platform.Scenes.SceneNode character)
    {
        if (list.Count == 0 || character.Scene == null) return;
        var pick = list[character.Scene.Random.Range(0, list.Count)];
        if (pick == null) return;
        var sound = character.Scene.Instantiate(pick, character.Position, character.Rotation);
        sound.SetParent(character, worldPositionStays: true);
        // The sound keeps its world rotation from the parenting but sits exactly on the
        // character's origin and moves with him.
        sound.LocalPosition = Vec3.Zero;
        var audible = sound.GetComponent<Common.AudioEventMonoB>();
        if (audible != null) audible.owner = character;
    }
}
