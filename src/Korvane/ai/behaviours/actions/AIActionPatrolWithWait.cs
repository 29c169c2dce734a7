using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.LinearMath;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Patrols with pauses: each activation either waits on the spot for a while or walks to the next route point.
/// Without a route of at least two points it only waits.
/// </summary>
public class AIActionPatrolWithWait : AIAction
{
    /// <summary>Order in which the points are visited.</summary>
    public ET.AIPatrolType patrolType;

    /// <summary>How close to a point counts as arrived, in metres.</summary>
    public float reachTolerance = 0.3f;

    /// <summary>How long one wait lasts: a random time between x and y seconds.</summary>
    public Vec2 idleInBetweenTimer = new(4f, 7f);

    /// <summary>An activation waits when a draw from 0 to 99 is at or below this.</summary>
    public int idleActivateChancePerc = 50;

    internal GameRandom? random;
    private List<Vec3>? patrolPoints;
    private int currentIndex;
    private AIBBDMoveToPosition? moveToBbD;
    private AIBBDMoveToPosition _walk = new();
    private float _tempIdleTimer;
    private bool isIdleActive;

    /// <summary>True while the current activation waits rather than walks.</summary>
    public bool IsIdleActive => isIdleActive;

    /// <summary>The index of the point walked to last.</summary>
    public int CurrentIndex => currentIndex;

    /// <inheritdoc />
    public override void ValidateTuning() =>
        idleInBetweenTimer = ActionTuning.TimeRange(idleInBetweenTimer, new Vec2(4f, 7f), GetType().Name, nameof(idleInBetweenTimer));

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.Both;
        RepeatType = ET.AIActionRepeatType.Repetitive;
        actionPreCons.SetOrAddKey(WSAction.isInCover, false);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPostEfs.SetOrAddKey(WSAction.aiStatus, AIWorldValue.FromEnum(ET.AIStatus.Idle));
        _walk = new AIBBDMoveToPosition();
        patrolPoints = ai.Blackboard.GetBBData<AIBBDPatrolRoute>()?.PatrolRoute?.patrolPoints;

        // With no other point to walk to, every activation waits.
        if (patrolPoints is not { Count: > 1 }) idleActivateChancePerc = 100;
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        var generator = ActionRandom.Of(ai, ref random);
        int draw = generator.Range(0, 100);
        if (draw <= idleActivateChancePerc || patrolPoints is not { Count: > 1 })
        {
            _tempIdleTimer = generator.Range(idleInBetweenTimer.X, idleInBetweenTimer.Y);
            isIdleActive = true;
            return;
        }

        currentIndex = PatrolPointPicker.Next(patrolType, patrolPoints.Count, currentIndex, generator);
        MoveRequest.Post(ai, _walk, ET.AIMoveType.Walk, reachTolerance, patrolPoints[currentIndex]);
        moveToBbD = _walk;
        isIdleActive = false;
    }

    /// <inheritdoc />
    public override void OnUpdate(AIBrain ai)
    {
        if (isIdleActive) _tempIdleTimer -= ai.Clock.DeltaTime;
    }

    /// <summary>A walk is finished when the move state system says so; a wait when its time is up.</summary>
    public override bool HasFinished(AIBrain ai) => !isIdleActive || _tempIdleTimer < 0f;

    /// <inheritdoc />
    public override void OnActionDeactivated(AIBrain ai)
    {
        if (isIdleActive) return;
        ai.Blackboard.RemoveBBData(moveToBbD);
        moveToBbD = null;
    }
}
