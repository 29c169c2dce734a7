using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Fires a burst while walking to the selected firing position. Away from a firing position it is always allowed;
/// at one, at most once per <see cref="applicapableInterval"/> after it last ended, and then only by chance.
/// </summary>
public class AIActionFireMoving : AIActionFire
{
    /// <summary>The user id put on the firing position for the length of one activation.</summary>
    public const string FireMovingUser = "FireMovingAction";

    /// <summary>How close to the firing position counts as arrived, in metres.</summary>
    public float reachTolerance = 0.1f;

    /// <summary>The chance, in percent, that a planning call at a firing position may use the action.</summary>
    public int addToPlanPercentage = 60;

    /// <summary>Seconds after the action last ended during which it is not planned at a firing position.</summary>
    public float applicapableInterval = 5f;

    private AIInfoFreeToFirePos? canFirePos;
    private AIBBDMoveToPosition? moveToAiBbD;
    private AIBBDMoveToPosition _walk = new();

    /// <summary>The firing position in use, or none.</summary>
    public AIInfoFreeToFirePos? FirePosition => canFirePos;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        FinishType = ET.AIActionFinishType.Both;
        sensorPreCons.SetOrAddKey(WSSensor.haveFreeToFirePos, true);
        actionPreCons.RemoveKeyIfExists(WSAction.atFreeToFirePos);
        actionPostEfs.SetOrAddKey(WSAction.atFreeToFirePos, true);
        _walk = new AIBBDMoveToPosition();
    }

    /// <inheritdoc />
    public override bool CanBeAddedToPlan(AIBrain ai)
    {
        if (!ai.WorldState.CompareKey(WSAction.atFreeToFirePos, AIWorldValue.True)) return true;
        if (ai.Clock.Time - LastExitTime <= applicapableInterval) return false;
        return addToPlanPercentage > ActionRandom.Percent(ai, ref random);
    }

    /// <inheritdoc />
    public override bool CanActivate(AIBrain ai) =>
        ai.Blackboard.GetBBData<AIBBDSelectedFreeToFirePos>()?.FreeToFireInfo is not null && ClipHasRounds(ai);

    /// <inheritdoc />
    public override bool IsStillValid(AIBrain ai) => canFirePos is { Invalidated: false } && ClipHasRounds(ai);

    /// <inheritdoc />
    public override void Activate(AIBrain ai)
    {
        canFirePos = ai.Blackboard.GetBBData<AIBBDSelectedFreeToFirePos>()?.FreeToFireInfo;
        if (canFirePos is null) return;
        canFirePos.AddUser(FireMovingUser);
        base.Activate(ai);
        MoveRequest.Post(ai, _walk, ET.AIMoveType.Walk, reachTolerance, canFirePos.position.Value);
        moveToAiBbD = _walk;
    }

    /// <inheritdoc />
    public override void OnActionDeactivated(AIBrain ai)
    {
        base.OnActionDeactivated(ai);
        canFirePos?.RemoveUser(FireMovingUser);
        canFirePos = null;
        ai.Blackboard.RemoveBBData(moveToAiBbD);
        moveToAiBbD = null;
    }

    /// <inheritdoc />
    public override void OnActionFinishedSuccessfully(AIBrain ai)
    {
        base.OnActionFinishedSuccessfully(ai);
        canFirePos?.RemoveUser(FireMovingUser);
        canFirePos = null;
        moveToAiBbD = null;
    }
}
