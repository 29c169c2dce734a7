using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.LinearMath;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Walks the agent's patrol route point by point, in order or at random; the move state system reports each
/// arrival, and the repetitive action then walks on to the next point.
/// </summary>
public class AIActionPatrol : AIAction
{
    /// <summary>Beyond this distance to the route's first point, patrolling becomes the cheapest way to idle.</summary>
    public const float FarFromRouteDistance = 25f;

    /// <summary>The cost while the route's first point is far away.</summary>
    public const float FarFromRouteCost = 0.01f;

    /// <summary>Order in which the points are visited.</summary>
    public ET.AIPatrolType patrolType;

    /// <summary>How close to a point counts as arrived, in metres.</summary>
    public float reachTolerance = 0.3f;

    internal GameRandom? random;
    private List<Vec3>? patrolPoints;
    private int currentIndex;
    private AIBBDMoveToPosition? moveToBbD;
    private AIBBDMoveToPosition _walk = new();
    private float _designCost;

    /// <summary>The index of the point walked to last.</summary>
    public int CurrentIndex => currentIndex;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.StateOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
        actionPreCons.SetOrAddKey(WSAction.isInCover, false);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPostEfs.SetOrAddKey(WSAction.aiStatus, AIWorldValue.FromEnum(ET.AIStatus.Idle));
        patrolPoints = ai.Blackboard.GetBBData<AIBBDPatrolRoute>()?.PatrolRoute?.patrolPoints;
        _walk = new AIBBDMoveToPosition();
        _designCost = cost;
    }

    /// <summary>Only a route of more than one point can be patrolled.</summary>
    public override bool CanBeAddedToPlan(AIBrain ai) => patrolPoints is { Count: > 1 };

    /// <summary>
    /// Far from the route's first point the cost drops to <see cref="FarFromRouteCost"/>, so the agent walks back to
    /// its route rather than idling elsewhere; back near it, the designer's cost returns.
    /// </summary>
    public override void CalculateCost(AIBrain ai)
    {
        bool far = patrolPoints is { Count: > 0 } && Vec3.Distance(ai.Transform.Position, patrolPoints[0]) > FarFromRouteDistance;
        cost = far ? FarFromRouteCost : _designCost;
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        if (patrolPoints is not { Count: > 1 }) return;
        currentIndex = PatrolPointPicker.Next(patrolType, patrolPoints.Count, currentIndex, ActionRandom.Of(ai, ref random));
        MoveRequest.Post(ai, _walk, ET.AIMoveType.Walk, reachTolerance, patrolPoints[currentIndex]);
        moveToBbD = _walk;
    }

    /// <inheritdoc />
    public override void OnActionDeactivated(AIBrain ai)
    {
        ai.Blackboard.RemoveBBData(moveToBbD);
        moveToBbD = null;
    }
}
