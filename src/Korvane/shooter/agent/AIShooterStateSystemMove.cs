using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scenes;
using P = Korvane.Shooter.ShooterAnimParams;

namespace Korvane.Shooter.Specific;

/// <summary>
/// Carries out move and turn requests: the navigation agent plans and leads, the body follows it by the animation's
/// root motion (the agent is pulled back to the body when it runs ahead), the legs step round on the spot for turns
/// while standing, and the navigation mesh gives the body its height.
/// </summary>
/// <remarks>
/// Root motion has one owner per frame. The cover behaviour places the body itself in its states (it runs first, in
/// the graph's state move callbacks) and says so through <see cref="MarkPlacedByCover"/>; then this system only takes
/// the height from the agent. Otherwise this system places the body from the graph's root position. The graph's
/// built-in root motion never runs for a soldier (the soldier listens to the move pass itself), so the body is moved
/// exactly once a frame either way.
/// </remarks>
public class AIShooterStateSystemMove : AIState
{
    /// <summary>Smoothed local displacement toward the navigation agent.</summary>
    public Vec2 smoothDeltaPosition;

    /// <summary>The velocity derived from <see cref="smoothDeltaPosition"/>.</summary>
    public Vec2 velocity;

    /// <summary>The movement tuning.</summary>
    public ShooterMoveProps moveProps;

    /// <summary>The navigation agent.</summary>
    public NavAgent agent;

    /// <summary>The soldier's graph.</summary>
    public AnimGraph animator;

    /// <summary>A node to follow; its position is copied into <see cref="moveToPosition"/> each frame.</summary>
    public SceneNode? moveToTransform;

    /// <summary>A node to face; its position is copied into <see cref="turnToPosition"/> each frame.</summary>
    public SceneNode? turnToTransform;

    /// <summary>The arrival tolerance used when a request gives none.</summary>
    public float defaultReachTolerance = 0.25f;

    /// <summary>Arrival tolerance beyond the agent's radius.</summary>
    public float reachTolerance;

    /// <summary>A move or turn request is being carried out.</summary>
    public bool isStateActivated;

    /// <summary>The legs-turn animation is active; it drives the weight of the legs-turn layer.</summary>
    public bool layer2Enabled;

    private int _coverPlacedFrame = -1;

    /// <summary>Moves along <paramref name="agent"/> with <paramref name="animator"/>, tuned by <paramref name="moveProps"/>.</summary>
    public AIShooterStateSystemMove(ShooterMoveProps moveProps, PatrolRoute? patrolRoute, NavAgent agent, AnimGraph animator)
    {
        ArgumentNullException.ThrowIfNull(moveProps);
        ArgumentNullException.ThrowIfNull(agent);
        ArgumentNullException.ThrowIfNull(animator);
        this.moveProps = moveProps;
        PatrolRoute = patrolRoute;
        this.agent = agent;
        this.animator = animator;
        reachTolerance = defaultReachTolerance;
    }

    /// <summary>The soldier's patrol route; may be absent.</summary>
    public PatrolRoute? PatrolRoute { get; set; }

    /// <summary>Where to go.</summary>
    public Vec3 moveToPosition { get; set; }

    /// <summary>What to face.</summary>
    public Vec3 turnToPosition { get; set; }

    /// <summary>How fast to go.</summary>
    public ET.AIMoveType moveType { get; set; }

    /// <summary>Whether the body turns toward <see cref="turnToPosition"/>.</summary>
    public bool shouldTurnToPosition { get; set; }

    /// <summary>True when the cover behaviour placed the body in this frame's move pass.</summary>
    public bool PlacedByCoverThisFrame => _coverPlacedFrame == animator.Clock.FrameCount;

    /// <summary>Called by the cover behaviour after it placed the body in this frame's move pass.</summary>
    public void MarkPlacedByCover() => _coverPlacedFrame = animator.Clock.FrameCount;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        agent.UpdatePosition = false;
        ai.Blackboard.Add(new AIBBDPatrolRoute { PatrolRoute = PatrolRoute });
        moveToPosition = agent.NextPosition;
    }

    /// <inheritdoc />
    public override void OnActionActivate(AIBrain ai)
    {
        reachTolerance = defaultReachTolerance;
        var blackboard = ai.Blackboard;
        SetMoveNTurnToStartMove(blackboard.GetBBData<AIBBDMoveTo>(), blackboard.GetBBData<AIBBDTurnTo>(), blackboard);
        if (moveToTransform is { IsAlive: true } follow) moveToPosition = follow.Position;
        agent.SetDestination(moveToPosition);
    }

    /// <summary>Takes over a move and a turn request (either may be absent) and removes them from the blackboard.</summary>
    public void SetMoveNTurnToStartMove(AIBBDMoveTo? moveToBBD, AIBBDTurnTo? turnToBBD, AIBlackboard blackboard)
    {
        ArgumentNullException.ThrowIfNull(blackboard);
        if (moveToBBD != null)
        {
            isStateActivated = true;
            moveType = moveToBBD.MoveType;
            reachTolerance = moveToBBD.ReachTolerance;
            if (moveToBBD.GetType() == typeof(AIBBDMoveToPosition)) moveToPosition = ((AIBBDMoveToPosition)moveToBBD).Position;
            else if (moveToBBD.GetType() == typeof(AIBBDMoveToTransform)) moveToTransform = ((AIBBDMoveToTransform)moveToBBD).Transform;
            blackboard.RemoveBBData(moveToBBD);
        }

        if (turnToBBD == null) return;
        isStateActivated = true;
        shouldTurnToPosition = true;
        if (turnToBBD.GetType() == typeof(AIBBDTurnToPosition)) turnToPosition = ((AIBBDTurnToPosition)turnToBBD).Position;
        else if (turnToBBD.GetType() == typeof(AIBBDTurnToTransform)) turnToTransform = ((AIBBDTurnToTransform)turnToBBD).Transform;
        blackboard.RemoveBBData(turnToBBD);
    }

    /// <inheritdoc />
    public override void OnUpdate(AIBrain ai)
    {
        if (turnToTransform is { IsAlive: true } face) turnToPosition = face.Position;
        if (moveToTransform is { IsAlive: true } follow) moveToPosition = follow.Position;

        float dt = animator.Clock.DeltaTime;
        if (isStateActivated) Move(ai);
        else
        {
            DontMoveWithAgent(ai);
            animator.SetFloat(P.VelX, 0f, 0.1f, dt);
            animator.SetFloat(P.VelY, 0f, 0.1f, dt);
            animator.SetFloat(P.Speed, 0f);
        }

        UpdateLegsLayer(dt);
    }

    /// <summary>One frame of carrying out the request: lead with the agent, follow by root motion, turn, legs.</summary>
    public void Move(AIBrain ai) => Step(ai, active: true);

    /// <summary>One frame without a request: the soldier stays where it is and the agent stays with it.</summary>
    public void DontMoveWithAgent(AIBrain ai)
    {
        if (!agent.IsAlive) return;
        Step(ai, active: false);
    }

    /// <inheritdoc />
    public override void OnAnimatorMove(AIBrain ai)
    {
        var node = ai.Transform;
        float y = agent.NextPosition.Y;
        if (PlacedByCoverThisFrame)
        {
            var placed = node.Position;
            node.Position = new Vec3(placed.X, y, placed.Z);
            return;
        }

        var root = animator.RootPosition;
        node.Position = new Vec3(root.X, y, root.Z);
    }

    /// <inheritdoc />
    public override void OnActionExit(AIBrain ai)
    {
        isStateActivated = false;
        shouldTurnToPosition = false;
        moveToTransform = null;
        turnToTransform = null;
        moveToPosition = agent.NextPosition;
    }

    /// <summary>Whether the agent is within its radius plus <paramref name="nearTolerance"/> of its destination.</summary>
    public bool ReachedDestination(AIBrain ai, float nearTolerance) =>
        agent.RemainingDistance < agent.Radius + nearTolerance && !agent.PathPending;

    /// <inheritdoc />
    public override bool HasStateFinished(AIBrain ai) => !isStateActivated || ReachedDestination(ai, reachTolerance);

    private void Step(AIBrain ai, bool active)
    {
        var node = ai.Transform;
        float dt = animator.Clock.DeltaTime;
        bool turning = active && shouldTurnToPosition;

        agent.SetDestination(active ? moveToPosition : node.Position);
        agent.UpdateRotation = active && !turning;

        var worldDelta = agent.NextPosition - node.Position;
        var localDelta = new Vec2(Vec3.Dot(node.Right, worldDelta), Vec3.Dot(node.Forward, worldDelta));
        smoothDeltaPosition = Vec2.Lerp(smoothDeltaPosition, localDelta, MathF.Min(1f, dt / 0.15f));
        if (dt > 0.00001f) velocity = smoothDeltaPosition / dt;

        bool shouldMove = velocity.Length() > (active ? 0.5f : 0.1f) && agent.RemainingDistance > agent.Radius;
        if (worldDelta.Length() > agent.Radius)
            agent.NextPosition = active ? node.Position + 0.01f * worldDelta : node.Position;

        var next = agent.NextPosition;
        var here = node.Position;

        // Only a change of height is written: writing the same position marks the whole rig's world poses stale,
        // a walk over every bone of the soldier for nothing.
        if (here.Y != next.Y)
        {
            node.Position = new Vec3(here.X, next.Y, here.Z);
            here = node.Position;
        }

        var moveDir = 2f * KMath.Normalize(new Vec3(next.X, here.Y, next.Z) - here);

        float turnAngle = 0f;
        if (turning)
        {
            var d = KMath.Normalize(turnToPosition - here);
            turnAngle = KMath.Angle(node.Forward, d) * Vec3.Dot(node.Right, d);
            var flat = new Vec3(turnToPosition.X, here.Y, turnToPosition.Z) - here;
            if (flat.LengthSquared() > 1e-8f)
                node.Rotation = KMath.Slerp(node.Rotation, KMath.LookRotation(flat), dt * moveProps.idleTurnToSmooth);
        }

        UpdateLegsTurn(turning, turnAngle, dt);

        var r = node.Rotation;
        var local = Vec3.Transform(moveDir, new Quat(r.X, -r.Y, r.Z, r.W));
        float h = local.X, v = local.Z;
        float limit = ApplyGait(active ? moveType : ET.AIMoveType.Walk);
        h = Math.Clamp(h, -limit, limit);
        v = Math.Clamp(v, -limit, limit);
        animator.SetFloat(P.VelX, shouldMove ? h : 0f, moveProps.velocityAnimDamp, dt);
        animator.SetFloat(P.VelY, shouldMove ? v : 0f, moveProps.velocityAnimDamp, dt);
    }

    private void UpdateLegsTurn(bool turning, float turnAngle, float dt)
    {
        float vx = animator.GetFloat(P.VelX), vy = animator.GetFloat(P.VelY);
        bool legs = turning && vx * vx + vy * vy < moveProps.legsStopTurnAtSqrM && MathF.Abs(turnAngle) > moveProps.legsStartTurnAtAngle;
        animator.SetFloat(P.LegsAngle, legs ? turnAngle * moveProps.legsTurnAngleMult : 0f, moveProps.legsTurnAngleDamp, dt);
        animator.SetBool(P.LegTurn, legs);
        layer2Enabled = legs;
    }

    // Sets the agent's speeds for the gait and returns the largest animation velocity value; standing keeps the
    // agent's speeds as they are.
    private float ApplyGait(ET.AIMoveType type)
    {
        switch (type)
        {
            case ET.AIMoveType.Walk:
                agent.Speed = moveProps.agentWalkSpeed;
                agent.AngularSpeed = moveProps.agentAngularSpeedWalk;
                return moveProps.animatorWalkSpeed;
            case ET.AIMoveType.Run:
                agent.Speed = moveProps.agentRunSpeed;
                agent.AngularSpeed = moveProps.agentAngularSpeedRun;
                return moveProps.animatorRunSpeed;
            case ET.AIMoveType.Sprint:
                agent.Speed = moveProps.agentSprintSpeed;
                agent.AngularSpeed = moveProps.agentAngularSpeedSprint;
                return moveProps.animatorSprintSpeed;
            default:
                return moveProps.animatorWalkSpeed;
        }
    }

    private void UpdateLegsLayer(float dt)
    {
        if (animator.LayerCount <= ShooterAnimLayers.LegsTurn) return;
        float weight = animator.GetLayerWeight(ShooterAnimLayers.LegsTurn);
        float rate = layer2Enabled ? moveProps.layer3EnableSpeed : moveProps.layer3DisableSpeed;
        animator.SetLayerWeight(ShooterAnimLayers.LegsTurn, KMath.Lerp(weight, layer2Enabled ? 1f : 0f, dt * rate));
    }
}
