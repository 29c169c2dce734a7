/*
 * Runs the rig once per frame, after the animation pass: it refreshes the followed nodes, lets the
 * current cameraType pick one behaviour, then updates the hiding of the head. Third person turns
 * look input or an automatic reset into orbit angles, builds a target from them and the winning
 * modifier record, and moves the rig there with smoothing and wall avoidance. The blend to first
 * person moves to the head point, records the starting angles and hands over to free look, which
 * limits its turns around them. The focus behaviour steers towards a record's node or point. The
 * modes share the rig's Node, so a new mode continues from the pose the last one left.
 */
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;

namespace Korvane.Player;

public sealed partial class PlayerCamera
{
    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        // The behaviours below dereference playerNode and userInput with the null-forgiving
        // operator and rely on this guard.
        if (playerNode == null || userInput == null) return;
        // Resolving again each frame lets changes to the bone choices or the follow flags take
        // effect while running.
        if (playerGraph != null) ResolveFollowTransforms();
        float dt = Clock.DeltaTime;
        switch (cameraType)
        {
            case CamType.ThirdPerson: ThirdPerson(dt); break;
            case CamType.FirstPerson: FirstPerson(dt); break;
            case CamType.ThirdPersonToFirstPersonTransition: ThirdToFirstTransition(dt); break;
            // Changes state without moving the rig, so the flight to the focus begins on the next
            // frame.
            case CamType.ThirdPersonToFocusTransition: cameraType = CamType.Focus; break;
            case CamType.Focus: Focus(dt); break;
        }

        // Must follow the switch, because it reads the rig position and camera type that the
        // behaviour has just set.
        UpdateHeadVisibility();
    }

    /// <summary>
    /// The order of the steps matters: the record supplies the offsets and limits, look input must
    /// come before the clamp, and shakes must be summed before the target that includes them.
    /// </summary>
    private void ThirdPerson(float dt)
    {
        var input = userInput!;
        var follow = followTransform!.Position;

        // 1. the winner's record, recomputed every frame
        ChangePointerOfCamModderWithID(camTypeDict.LastValue, camTypeDict.LastId);
        // Read after the call above, because ApplyRecord assigns a new value to this field.
        var tp = currentTPModderParams;

        // 2. look input; a look pixel turns the same angle at any frame rate
        if (!ResetStep(input)) ApplyLook(input.MouseX, input.MouseY);

        // 3. offset
        targetOffset = defaultCameraOffset + tp.AddedThirdPersonOffset;
        // Covers a share of the remaining gap per frame: with a rate of 2 and dt of 0.02, that is
        // 4%.
        currentOffset = useOffsetLerp
            ? KMath.Lerp(currentOffset, targetOffset, dt * (defaultOffsetLerpSpeed + tp.AddedOffsetLerpSpeed))
            : targetOffset;

        // 4. clamp
        var limits = GetVerticalLimitsMaxMin();
        // Limits are stored as (max, min) and negated here: (30, -55) allows pitches from -30 to
        // 55. A record whose additions push X below Y would make Math.Clamp throw.
        VerticalRotation = Math.Clamp(Wrap(VerticalRotation), -limits.X, -limits.Y);
        HorizontalRotation = Math.Clamp(Wrap(HorizontalRotation), -360f, 360f);

        // 5. shakes
        posShakers.Update();
        rotShakers.Update();
        camPosShake = posShakers.Sum;
        camRotShake = rotShakers.Sum;

        // 6-7. target
        var rigPosition = Node.Position;
        var orbit = KMath.Euler(VerticalRotation, HorizontalRotation, 0f);
        var toFollow = follow - rigPosition;
        // A rig exactly on the followed point has no direction to normalise, so a fixed diagonal
        // stands in.
        var look = toFollow == Vec3.Zero ? KMath.LookRotation(Vec3.Normalize(Vec3.One)) : KMath.LookRotation(Vec3.Normalize(toFollow));
        // The focus offset and shake are turned by the line from the rig to the character, the
        // orbit offset by the look angles. With both angles at zero, an offset of (0, 0.5, -3)
        // puts the rig 0.5 above and 3 behind.
        var target = follow + KMath.Rotate(look, defaultFocusModder + tp.AddedFocusModder + camPosShake) +
                     KMath.Rotate(orbit, currentOffset);

        // 8. position
        if (usePositionLerp)
        {
            float smooth = (defaultPositionLerpSpeed + tp.AddedPositionLerpSpeed) * dt;
            calculatedPosition = dt > 0f
                ? KMath.SmoothDamp(rigPosition, target, ref posVel, MathF.Max(smooth, 0.0001f), float.PositiveInfinity, dt)
                : rigPosition;
        }
        else
        {
            calculatedPosition = target;
        }

        // 9. walls, from where the rig stood before this frame's move
        AvoidWalls(follow, rigPosition);

        // 10-11.
        calculatedRotation = useRotationLerp
            ? KMath.Slerp(Node.Rotation, orbit, defaultRotationLerpSpeed + tp.AddedRotationLerpSpeed)
            : orbit;
        Node.Position = calculatedPosition;
        Node.Rotation = calculatedRotation;

        // 12. move reference
        if (moveReference != null)
        {
            // Uses the unsmoothed orbit, one unit behind the followed point, so smoothing and wall
            // avoidance don't affect stick directions. Measure reads this pose on the next frame.
            moveReference.Rotation = orbit;
            moveReference.Position = follow + KMath.Rotate(orbit, new Vec3(0f, 0f, -1f));
        }

        // 13. field of view
        if (Cam != null)
        {
            float fovTarget = defaultFieldOfView + tp.AddedFieldOfView;
            if (useFieldOfViewLerp)
            {
                // Widening and narrowing take separate added rates from the record.
                float speed = fovTarget > Cam.FieldOfView ? tp.AddedFieldOfViewLerpSpeedUp : tp.AddedFieldOfViewLerpSpeedDown;
                Cam.FieldOfView = KMath.Lerp(Cam.FieldOfView, fovTarget, defaultFieldOfViewLerpSpeed + speed * dt);
            }
            else
            {
                Cam.FieldOfView = fovTarget;
            }
        }
    }

    private void ApplyLook(float mouseX, float mouseY)
    {
        // The look finger reports pixels moved this frame: turning per pixel keeps the feel of 60 fps at any rate.
        HorizontalRotation += mouseX;
        VerticalRotation -= mouseY;
    }

    /// <summary>
    /// Removes at most one turn, so 370 becomes 10 and -365 becomes -5; the caller's clamp bounds
    /// larger values.
    /// </summary>
    private static float Wrap(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }

    private void AvoidWalls(Vec3 follow, Vec3 rigPosition)
    {
        if (mainCamera == null || Scene == null) return;
        var world = Scene.GetSystem<PhysicsWorld>();
        int mask = wallDetectLayerMask.Value;
        var from = follow + Vec3.UnitY * upRayFixFromFollow;
        bool near = world.CheckSphere(rigPosition, wallDetectRadius, mask, QueryTriggerInteraction.Ignore) ||
                    world.Linecast(from, rigPosition, mask, QueryTriggerInteraction.Ignore);
        // Pulling in needs a hit point on the line; a sphere touch alone falls through to the zero
        // position below. A hit 2 units from the rig slides the camera child 2 units along its
        // local Z.
        if (near && world.Linecast(from, rigPosition, out var hit, mask, QueryTriggerInteraction.Ignore))
        {
            var local = mainCamera.LocalPosition;
            mainCamera.LocalPosition = new Vec3(local.X, local.Y, Vec3.Distance(rigPosition, hit.Point));
            return;
        }

        mainCamera.LocalPosition = Vec3.Zero;
    }

    // Returns true when the reset moved the orbit this frame (so normal look input is not applied).
    private bool ResetStep(SetupAndUserInput input)
    {
        if (playerNode == null || moveReference == null || followTransform == null) return false;
        // A press is handled before the AnyKeyDown test, so it cannot cancel the reset it starts.
        // A new reset begins only if yaw or pitch is more than 10 degrees off.
        if (input.m_CameraResetDown)
        {
            Measure(out float sH, out float aH, out float sV, out float aV);
            fakeDirDirectionHoriz = sH < 0f ? 1f : -1f;
            horiDotWas = sH;
            fakeDirDirectionVert = sV < 0f ? 1f : -1f;
            verDotWas = sV;
            if (aH > 10f || aV > 10f) resetting = true;
            if (!resetting) return false;
            ApplyFakeInput();
            return true;
        }

        if (!resetting) return false;
        Measure(out float sh, out float ah, out float sv, out float av);
        // A sign differing from the one stored at the press means this axis has passed its goal,
        // so it stops. Otherwise speed grows with the angle: 90 degrees off, with limits 0.5 and
        // 2, gives 1.25, directed against the sign.
        fakeDirDirectionHoriz = sh != horiDotWas
            ? 0f
            : -(sh * KMath.Lerp(resetThirdPersonMinSpeedHorVer.X, resetThirdPersonMaxSpeedHorVer.X, ah / 180f));
        fakeDirDirectionVert = sv != verDotWas
            ? 0f
            : -(sv * KMath.Lerp(resetThirdPersonMinSpeedHorVer.Y, resetThirdPersonMaxSpeedHorVer.Y, av / 90f));
        // Returning false lets ordinary look input apply in this same frame.
        if (input.AnyKeyDown() || (fakeDirDirectionHoriz == 0f && fakeDirDirectionVert == 0f))
        {
            resetting = false;
            return false;
        }

        ApplyFakeInput();
        return true;
    }

    /// <summary>
    /// Flattens the line from the move reference to the character into a heading. The H results
    /// give the side and angle between that heading and the character's forward; the V results do
    /// the same for the reference's pitch against the horizontal.
    /// </summary>
    private void Measure(out float sH, out float aH, out float sV, out float aV)
    {
        var follow = followTransform!.Position;
        var mr = moveReference!;
        var h = KMath.Normalize(follow - new Vec3(mr.Position.X, follow.Y, mr.Position.Z));
        var forward = playerNode!.Forward;
        var rightOfForward = KMath.Rotate(KMath.AngleAxis(90f, Vec3.UnitY), forward);
        sH = KMath.Sign(Vec3.Dot(rightOfForward, h));
        aH = KMath.Angle(forward, h);
        sV = KMath.Sign(Vec3.Dot(h, -mr.Up));
        aV = KMath.Angle(h, mr.Forward);
    }

    /// <summary>
    /// Turns by a fixed amount per call, without dt: a direction of 1 with the default speeds gives
    /// 2.5 * 250 * 0.02 = 12.5 degrees of yaw.
    /// </summary>
    private void ApplyFakeInput()
    {
        HorizontalRotation += fakeDirDirectionHoriz * resetThirdPersonSpeed.X * _XYMouseSpeedMultiplier.X * 0.02f;
        VerticalRotation -= fakeDirDirectionVert * resetThirdPersonSpeed.Y * _XYMouseSpeedMultiplier.Y * 0.02f;
    }

    private Vec3 FreeLookPoint() => positionFreeLookTransform!.TransformPoint(fpsLookCamPlayerOffset);

    private void FirstPerson(float dt)
    {
        var input = userInput!;
        Node.Position = KMath.Lerp(Node.Position, FreeLookPoint(), dt * positionTransitionLerpSpeed);
        // Both directions are capped: a fast swipe either way turns at most the cap per frame.
        float mx = Math.Clamp(input.MouseX, -ignoreFPSMouseBiggerThanXY.X, ignoreFPSMouseBiggerThanXY.X);
        float my = Math.Clamp(input.MouseY, -ignoreFPSMouseBiggerThanXY.Y, ignoreFPSMouseBiggerThanXY.Y);
        // Only the Y limit is used, mirrored around the starting yaw. It must not be negative, or
        // Math.Clamp throws.
        fpsCurHorizontalRot = Math.Clamp(fpsCurHorizontalRot + mx * _XYMouseSpeedMultiplier.X * 0.02f,
            fpsStartHorizontalRot - limitFPSHorizontalAngle.Y, fpsStartHorizontalRot + limitFPSHorizontalAngle.Y);
        float vLow = fpsStartVerticalRot + limitFPSVerticalAngle.X;
        float vHigh = fpsStartVerticalRot - limitFPSVerticalAngle.X;
        // Only the X limit is used, mirrored around the starting pitch; ordering the two bounds
        // lets X have either sign.
        fpsCurVerticalRot = Math.Clamp(fpsCurVerticalRot - _XYMouseSpeedMultiplier.Y * my * 0.02f,
            MathF.Min(vLow, vHigh), MathF.Max(vLow, vHigh));
        Node.Rotation = KMath.Euler(fpsCurVerticalRot, fpsCurHorizontalRot, 0f);
    }

    private void ThirdToFirstTransition(float dt)
    {
        var character = playerNode!;
        Node.Rotation = KMath.Slerp(Node.Rotation, character.Rotation, dt * rotationTransitionLerpSpeed);
        var point = FreeLookPoint();
        Node.Position = KMath.Lerp(Node.Position, point, dt * positionTransitionLerpSpeed);
        // Each step covers only a share of the distance, so a small tolerance decides arrival.
        if (Vec3.Distance(Node.Position, point) >= 0.009f) return;
        cameraType = CamType.FirstPerson;
        Node.Rotation = character.Rotation;
        var e = KMath.EulerAngles(character.Rotation);
        fpsStartHorizontalRot = fpsCurHorizontalRot = e.Y;
        // Folds Euler pitch into a signed angle, so 350 becomes -10 and the first-person limits
        // centre on it.
        fpsStartVerticalRot = fpsCurVerticalRot = e.X > 180f ? e.X - 360f : e.X;
    }

    private void Focus(float dt)
    {
        var f = currentFocusModderParams;
        if (f == null) return;
        var fields = f.FocusSerializedFields;
        // A node that is missing or no longer alive falls back to the stored point, and the focus
        // target below does the same.
        var moveTo = f.IsLerpingToTransform && f.LerpToTransform != null && f.LerpToTransform.IsAlive
            ? f.LerpToTransform.TransformPoint(fields.LerpedTransformOffset)
            : f.LerpToPosition;
        var focus = f.IsFocusingAtTransform && f.FocusTransform != null && f.FocusTransform.IsAlive
            ? f.FocusTransform.TransformPoint(fields.FocusedTransformOffset)
            : f.FocusPosition;
        var before = Node.Position;
        Node.Position = KMath.Lerp(before, moveTo, dt * fields.LerpPosSpeed);
        // The direction is taken from the position before this frame's move; when it is zero there
        // is nothing to face and the rotation is kept.
        var dir = focus - before;
        if (dir != Vec3.Zero)
            Node.Rotation = KMath.Slerp(Node.Rotation, KMath.LookRotation(Vec3.Normalize(dir)), dt * fields.LerpRotSpeed);
    }
}
