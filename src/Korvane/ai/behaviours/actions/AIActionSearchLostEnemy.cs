using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.LinearMath;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Walks, weapon raised, to the places where a lost enemy may be, preferring one at a comfortable distance, until
/// the prediction sensor has seen them all. Its effect (alertness back to relaxed) serves the react-to-lost-enemy goal.
/// </summary>
public class AIActionSearchLostEnemy : AIAction
{
    /// <summary>How close to a predicted point counts as arrived, in metres.</summary>
    public const float SearchReachTolerance = 0.5f;

    /// <summary>The distance a searched point should preferably have from the agent, in metres.</summary>
    public float preferredSearchPointAtDistance = 3f;

    /// <summary>How many random picks among the unchecked points are compared.</summary>
    public int uncheckedPointFindTry = 15;

    internal GameRandom? random;
    private readonly List<AIInfoLostEnemyPredictPoint.MonoChecker> _unchecked = new();
    private AIBBDMoveToPosition _walk = new();
    private AIBBDMoveToPosition? moveToBbD;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.StateOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, true);
        actionPreCons.SetOrAddKey(WSAction.weaponArmed, true);
        actionPreCons.SetOrAddKey(WSAction.isInCover, false);
        actionPostEfs.SetOrAddKey(WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Relaxed));
        _walk = new AIBBDMoveToPosition();
    }

    /// <inheritdoc />
    public override bool CanBeAddedToPlan(AIBrain ai) => HasPointsToSee(ai);

    /// <inheritdoc />
    public override bool CanActivate(AIBrain ai) => HasPointsToSee(ai);

    /// <inheritdoc />
    public override bool IsStillValid(AIBrain ai) => HasPointsToSee(ai);

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        var prediction = ai.Blackboard.GetBBData<AIBBDSelectedLostEnemyPredict>()?.PredictPointsInfo;
        _unchecked.Clear();
        if (prediction is null) return;
        foreach (var checker in prediction.PointMonoCheckers)
            if (!checker.hasSeen && checker.pointMono is not null) _unchecked.Add(checker);
        if (_unchecked.Count == 0) return;

        var generator = ActionRandom.Of(ai, ref random);
        int tries = Math.Max(1, Math.Min(uncheckedPointFindTry, _unchecked.Count));
        var agent = ai.Transform.Position;
        Vec3 chosen = default;
        float bestMiss = float.PositiveInfinity;
        for (int t = 0; t < tries; t++)
        {
            var point = _unchecked[generator.Range(0, _unchecked.Count)].pointMono.PointPosition;
            float miss = MathF.Abs(Vec3.Distance(agent, point) - preferredSearchPointAtDistance);
            if (!(miss < bestMiss)) continue;
            bestMiss = miss;
            chosen = point;
        }

        _unchecked.Clear();
        MoveRequest.Post(ai, _walk, ET.AIMoveType.Walk, SearchReachTolerance, chosen);
        moveToBbD = _walk;
    }

    /// <inheritdoc />
    public override void OnActionDeactivated(AIBrain ai)
    {
        ai.Blackboard.RemoveBBData(moveToBbD);
        moveToBbD = null;
    }

    private static bool HasPointsToSee(AIBrain ai) =>
        ai.Blackboard.GetBBData<AIBBDSelectedLostEnemyPredict>()?.PredictPointsInfo is { AllPointsChecked: false };
}
