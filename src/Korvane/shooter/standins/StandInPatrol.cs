using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.ScriptableTools.Actions;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.StandIns;

/// <summary>
/// Stand-in: walk the soldier's patrol route point after point, over and over (the route comes from the blackboard).
/// Without a route the soldier stands where he is.
/// </summary>
public class StandInPatrol : AIAction
{
    /// <summary>How close to a point counts as there, beyond the agent's radius.</summary>
    public float reachTolerance = 0.4f;

    private AIBBDMoveToPosition? _request;
    private int _next;

    /// <summary>Not aimed to idle (the idle goal's state).</summary>
    public StandInPatrol()
    {
        actionPreCons.Add(WSAction.weaponAimed, false);
        actionPostEfs.Add(WSAction.aiStatus, ET.AIStatus.Idle);
    }

    /// <summary>The index of the next route point.</summary>
    public int NextPoint => _next;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        _request = new AIBBDMoveToPosition { MoveType = ET.AIMoveType.Walk };
        FinishType = ET.AIActionFinishType.StateOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        var route = ai.Blackboard.GetBBData<AIBBDPatrolRoute>()?.PatrolRoute;
        var points = route?.patrolPoints;
        _request ??= new AIBBDMoveToPosition { MoveType = ET.AIMoveType.Walk };
        _request.ReachTolerance = reachTolerance;
        if (points == null || points.Count == 0)
        {
            _request.Position = ai.Transform.Position;
            ai.Blackboard.Add(_request);
            return;
        }

        if (_next >= points.Count) _next = 0;
        _request.Position = points[_next];
        _next = (_next + 1) % points.Count;
        ai.Blackboard.Add(_request);
    }
}
