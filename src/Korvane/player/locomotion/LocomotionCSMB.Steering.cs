/*
 * Turns stick input or the navigation agent's progress into the character's rotation and the
 * animator's locomotion parameters. FrameUpdate picks the method for the current mode; it runs
 * ReferenceStep to get a local move and a signed angle, then hands both to FreeLocomotionStep with
 * that mode's switches. Gait, turn speed, last angle and the animator's speed parameter carry
 * over, so each step builds on the one before. In agent mode OnStateMove runs AgentLocomotion,
 * TurnAlongAgentPath and ApplyAgentRootMotion in that order, because the first sets the turn rate
 * and the height that the other two rely on.
 */
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;

namespace Korvane.Player;

// The per-frame steering: from the stick or the agent, the character-relative move and the turn angle (the reference
// step), then the turn and the locomotion parameters (the free-locomotion step).
public sealed partial class LocomotionCSMB
{
    private void FreeLocomotion(float dt)
    {
        // The step's shouldMove is dropped and true is passed on: without the move trigger the
        // local move is zero, so outside a turn in place the target velocities are zero anyway.
        ReferenceStep(dt, useKeys: true, useAgent: false, out var local, out float angle, out _);
        FreeLocomotionStep(dt, local, angle, noUplift: false, forceSprintOn: false, shouldMove: true,
            quickTurnAllowed: true, turnTo: false, rotationAllowed: true, quickTurnSpeedLimit: float.PositiveInfinity,
            forcedRotationAngle: 0f);
    }

    private void StaticLocomotion(float dt)
    {
        // Relies on FrameUpdate having refreshed turnToPosition. The move follows the stick while
        // the angle comes from the target, which makes the character strafe. The quick-turn limit
        // of 0.15 is compared with a squared velocity: 0.3 gives 0.09 and may turn, 0.5 gives 0.25
        // and may not.
        ReferenceStep(dt, useKeys: true, useAgent: false, out var local, out float angle, out _);
        FreeLocomotionStep(dt, local, angle, noUplift: false, forceSprintOn: false, shouldMove: true,
            quickTurnAllowed: true, turnTo: true, rotationAllowed: true, quickTurnSpeedLimit: 0.15f,
            forcedRotationAngle: cProps!.forceMaxRotationOnTurnTo);
    }

    private void AgentLocomotion(float dt)
    {
        // OnStateMove gets here without FrameUpdate's null checks, and both steps below
        // dereference cProps.
        if (cProps == null) return;
        var target = LiveMoveTarget;
        // Once the target node is gone, its last known position stays the destination.
        if (target != null) MoveToPosWithAgent = target.Position;
        if (agent != null && agent.Enabled) agent.SetDestination(MoveToPosWithAgent);
        ReferenceStep(dt, useKeys: false, useAgent: true, out var local, out float angle, out bool shouldMove);
        // The node turns towards the path here; a turn in place would play its turn without turning (its root yaw is
        // not applied in this mode) and hold the velocities still meanwhile.
        FreeLocomotionStep(dt, local, angle, noUplift: true, forceSprintOn: forceSprint, shouldMove: shouldMove,
            quickTurnAllowed: false, turnTo: false, rotationAllowed: true, quickTurnSpeedLimit: float.PositiveInfinity,
            forcedRotationAngle: 0f);
        if (agent == null) return;
        // Replaces the "nothing known yet" values that StartLocomotionWithAgent set for a new
        // path.
        RemainingAgentDistance = agent.RemainingDistance;
        PathPending = agent.PathPending;
        HasAgentPath = agent.HasPath;
    }

    // The agent's own turning would snap the node to the heading the agent kept from before; the node turns itself
    // towards where the agent steers, at the agent's turn rate.
    private void TurnAlongAgentPath(float dt)
    {
        var node = character;
        if (node == null || agent == null || !agent.Enabled) return;
        var steer = agent.DesiredVelocity;
        steer.Y = 0f;
        // Under 0.01 in length the steering gives no usable heading, so the node keeps the one it
        // has.
        if (steer.LengthSquared() < 1e-4f) return;
        // AngularSpeed is the rate FreeLocomotionStep stored for the gait; at 120 and a dt of 0.02
        // the node turns by at most 2.4.
        node.Rotation = KMath.RotateTowards(node.Rotation, KMath.LookRotation(Vec3.Normalize(steer)), agent.AngularSpeed * dt);
    }

    // A kinematic body ignores velocities, so in agent mode the animation's horizontal root motion moves the node
    // itself (the physics body follows its node); the height stays where the agent's step put it.
    private void ApplyAgentRootMotion(Platform.Animation.AnimGraph graph)
    {
        var node = character;
        if (node == null) return;
        var delta = graph.DeltaPosition;
        delta.Y = 0f;
        // A non-finite delta added once would spoil the node's position for good.
        if (!KMath.IsFinite(delta) || delta == Vec3.Zero) return;
        node.Position += delta;
    }

    /// <summary>
    /// Gives the move in the character's own axes (X right, Z forward) and the angle to it in
    /// degrees, positive to the right. If neither source applies, the move and angle are zero and
    /// shouldMove is false.
    /// </summary>
    private void ReferenceStep(float dt, bool useKeys, bool useAgent, out Vec3 localMove, out float turnAngle, out bool shouldMove)
    {
        var node = character!;
        var move = Vec3.Zero;
        bool hasReference = false;
        var reference = Vec3.UnitZ;
        shouldMove = false;

        if (useKeys && Trigger(Triggers.LocomotionSystemTriggers.ct_Move) && moveReference != null && userInput != null)
        {
            var f = moveReference.Forward;
            // The height is dropped so that a reference pitched up or down still gives a level
            // move.
            reference = new Vec3(f.X, 0f, f.Z);
            hasReference = true;
            move = new Vec3(userInput.Horizontal, 0f, userInput.Vertical);
            shouldMove = true;
        }

        if (useAgent && agent != null)
        {
            var position = node.Position;
            var next = agent.NextPosition;
            var delta = next - position;
            var d = new Vec2(Vec3.Dot(node.Right, delta), Vec3.Dot(node.Forward, delta));
            // Smooths over about 0.15 s: a dt of 0.03 closes 0.2 of the gap, and the cap stops a
            // long frame from overshooting.
            smoothDeltaPosition = Vec2.Lerp(smoothDeltaPosition, d, MathF.Min(1f, dt / 0.15f));
            if (dt > 0.00001f) velocity = smoothDeltaPosition / dt;
            shouldMove = velocity.Length() > 0.5f && agent.RemainingDistance > agent.Radius;
            // An agent further away than its radius is pulled back to 1% of the gap, so it cannot
            // run ahead of the animated body.
            if (delta.Length() > agent.Radius) agent.NextPosition = position + 0.01f * delta;
            node.Position = new Vec3(position.X, next.Y, position.Z);
            var desired = KMath.Normalize(new Vec3(next.X, node.Position.Y, next.Z) - node.Position) * 2f;
            // The direction eases across calls, so a corner in the path bends the move gradually.
            // It is already in world space and needs no reference rotation.
            cDesiredDir = KMath.Lerp(cDesiredDir, desired, dt * cProps!.agentDesiredDirSmooth);
            move = cDesiredDir;
            hasReference = false;
        }

        var worldMove = hasReference ? KMath.Rotate(KMath.LookRotation(reference), move) : move;
        var forward = node.Forward;
        turnAngle = KMath.Angle(forward, worldMove);
        // Angle has no sign, so the cross product supplies it: facing +Z, a move along +X stays
        // +90 and one along -X becomes -90.
        if (Vec3.Cross(worldMove, forward).Y >= 0f) turnAngle = -turnAngle;

        var right = node.Right;
        var flatRight = KMath.Normalize(new Vec3(right.X, 0f, right.Z));
        var flatForward = KMath.Normalize(new Vec3(forward.X, 0f, forward.Z));
        localMove = new Vec3(Vec3.Dot(flatRight, worldMove), 0f, Vec3.Dot(flatForward, worldMove));
        // A zero move has no direction, so whatever angle was computed for it is discarded.
        if (localMove == Vec3.Zero) turnAngle = 0f;
    }

    private void FreeLocomotionStep(float dt, Vec3 localMove, float turnAngle, bool noUplift, bool forceSprintOn,
        bool shouldMove, bool quickTurnAllowed, bool turnTo, bool rotationAllowed, float quickTurnSpeedLimit,
        float forcedRotationAngle)
    {
        var graph = animator!;
        var p = cProps!;
        var node = character!;
        // A quick turn requested last time but not yet taken must not fire later, when its
        // conditions may no longer hold.
        graph.ResetTrigger(QuickTurnHash);

        // 2. turn speed
        float baseSpeed = moveType switch
        {
            MoveType.Walk => p.rotationTurnSpeedWalk,
            MoveType.Run => p.rotationTurnSpeedRun,
            _ => p.rotationTurnSpeedSprint,
        };
        // With uplift the turn speed builds up while the angle is large and fades towards zero
        // once it is small; otherwise the gait's rate applies at once. That gait is still the
        // previous step's, as section 8 comes later.
        if (!p.useUpliftingTurnSpeed || noUplift) cTorque = baseSpeed;
        else if (MathF.Abs(turnAngle) > p.upliftingTurnStartAngle) cTorque = KMath.Lerp(cTorque, baseSpeed, dt * p.upliftTurnUpSpeed);
        else cTorque = KMath.Lerp(cTorque, 0f, dt * p.upliftTurnDownUpSpeed);

        // 3. turn-to
        if (turnTo)
        {
            var target = new Vec3(turnToPosition.X, node.Position.Y, turnToPosition.Z) - node.Position;
            turnAngle = KMath.Angle(node.Forward, target) * KMath.Sign(Vec3.Dot(node.Right, target));
        }

        // 4. the character turns only as fast as it moves
        float moveLength = localMove.Length();
        // With an angle of 90, a move length of 1, a dt of 0.02 and a cTorque of 5, the step is 9
        // degrees. Standing still gives 0.
        float stepAngle = KMath.Lerp(0f, turnAngle, moveLength * dt * cTorque);

        // 5. forced rotation (static mode: a target far off is turned towards even standing still)
        if (forcedRotationAngle != 0f && forcedRotationAngle < 180f && MathF.Abs(turnAngle) > forcedRotationAngle)
            node.Rotation = KMath.Slerp(node.Rotation, node.Rotation * KMath.Euler(0f, turnAngle, 0f), dt * p.forceRotationSpeed);

        // 6. rotation
        var next = graph.GetNextStateInfo(layerIndex);
        var current = graph.GetCurrentStateInfo(layerIndex);
        // Turning stops as soon as a turn in place is next, so this step does not add to that
        // turn.
        if (!IsMovingWithAgent && rotationAllowed && next.TagHash != TurningTag)
        {
            if (p.useTorqueRotation && rigidBody != null)
                rigidBody.AddTorque(Vec3.UnitY * (stepAngle * KMath.Deg2Rad), ForceMode.VelocityChange);
            else
                node.Rotation = node.Rotation * KMath.Euler(0f, stepAngle, 0f);
        }
        else if (IsMovingWithAgent && turnTo)
        {
            float turnSpeed = moveType switch
            {
                MoveType.Idle => p.idleAgentTurnToSpeed,
                MoveType.Walk => p.walkAgentTurnToSpeed,
                MoveType.Run => p.runAgentTurnToSpeed,
                MoveType.Sprint => p.sprintAgentTurnToSpeed,
                _ => 3f,
            };
            var face = new Vec3(turnToPosition.X, node.Position.Y, turnToPosition.Z) - node.Position;
            node.Rotation = KMath.Slerp(node.Rotation, KMath.LookRotation(face), turnSpeed * dt);
        }

        // 7. a turn in place freezes the angle and velocities it began with
        bool turning = next.TagHash == TurningTag || current.TagHash == TurningTag;
        if (turning)
        {
            // lastAngle dates from the last step outside a turn. The velocities are read back from
            // the animator, so damping towards them in section 10 holds them still.
            turnAngle = lastAngle;
            lastVelX = graph.GetFloat(VelXHash);
            lastVelY = graph.GetFloat(VelYHash);
        }
        else
        {
            lastAngle = turnAngle;
        }

        // 8. gait from the current speed
        float speed = graph.GetFloat(SpeedHash);
        // Later tests overrule earlier ones, and sprint is reachable only from run, so IsWalking
        // rules out both.
        var type = MoveType.Idle;
        if (speed > p.allowIdleToWalkAtSpeed) type = MoveType.Walk;
        if (!IsWalking && speed > p.allowWalkToRunAtSpeed) type = MoveType.Run;
        bool sprintAsked = (userInput != null && userInput.m_SprintPress) || forceSprintOn;
        if (sprintAsked && type == MoveType.Run && speed > p.allowRunToSprintAtSpeed && AllowSprint) type = MoveType.Sprint;
        moveType = type;
        IsSprinting = type == MoveType.Sprint;

        // 9. per-gait limits
        float limit = p.walkVelocityLimit;
        // Idle skips this block and keeps the walk limit, which lets the character start from
        // standing.
        if (type != MoveType.Idle)
        {
            float start, turningSpeed, agentSpeed, agentAngular;
            switch (type)
            {
                case MoveType.Walk:
                    (limit, start, turningSpeed, agentSpeed, agentAngular) = (p.walkVelocityLimit, p.walkTurnAngleStart,
                        p.walkTurnAngleThreshold, p.agentWalkSpeed, p.agentAngularSpeedWalk);
                    break;
                case MoveType.Run:
                    (limit, start, turningSpeed, agentSpeed, agentAngular) = (p.runVelocityLimit, p.runTurnAngleStart,
                        p.runTurnAngleThreshold, p.agentRunSpeed, p.agentAngularSpeedRun);
                    break;
                default:
                    (limit, start, turningSpeed, agentSpeed, agentAngular) = (p.sprintVelocityLimit, p.sprintTurnAngleStart,
                        p.sprintTurnAngleThreshold, p.agentSprintSpeed, p.agentAngularSpeedSprint);
                    break;
            }

            if (!turning && MathF.Abs(turnAngle) < start) turnAngle = 0f;
            // Section 13 writes no speed during a turn, so the gait's own value is set here.
            if (turning) graph.SetFloat(SpeedHash, turningSpeed);
            if (IsMovingWithAgent && agent != null)
            {
                agent.Speed = agentSpeed;
                agent.AngularSpeed = agentAngular;
            }
        }

        // 10. velocities
        float vx = Math.Clamp(localMove.X, -limit, limit);
        float vy = Math.Clamp(localMove.Z, -limit, limit);
        if (turning)
        {
            vx = lastVelX;
            vy = lastVelY;
        }

        // Placed after the turn case so that an agent that should stop overrides the held
        // velocities too.
        if (!shouldMove)
        {
            vx = 0f;
            vy = 0f;
        }

        graph.SetFloat(VelXHash, vx, p.animVelSmoothDamp, dt);
        graph.SetFloat(VelYHash, vy, p.animVelSmoothDamp, dt);

        // 11. speed from the damped velocities
        float velX = graph.GetFloat(VelXHash);
        float velY = graph.GetFloat(VelYHash);
        // This is the squared length, capped by the gait's limit: velocities of 0.5 and 0 give
        // 0.25. The gait thresholds in section 8 are compared with this scale.
        float speedValue = MathF.Min(limit, velX * velX + velY * velY);

        // 12. angle and turn in place
        if (MathF.Abs(turnAngle) >= p.minTurnAngleStartAbs)
        {
            graph.SetFloat(AngleHash, turnAngle);
            // Outside a turn, the speed read here is still the previous step's, since this step's
            // value is written only afterwards.
            if (!turning && quickTurnAllowed && graph.GetFloat(SpeedHash) < quickTurnSpeedLimit)
            {
                graph.SetTrigger(QuickTurnHash);
                graph.SetFloat(SpeedHash, speedValue);
                return;
            }
        }
        else
        {
            graph.SetFloat(AngleHash, 0f);
        }

        // 13.
        if (!turning) graph.SetFloat(SpeedHash, speedValue);
    }
}
