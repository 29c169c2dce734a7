using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.LinearMath;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Ducks in cover for a few seconds while the enemy aims at the agent, then gives way to a new plan. It never
/// finishes by itself: it ends when its time is up, the enemy stops aiming or the cover fails. Its effect (the
/// target dealt with) makes hiding one of the ways to serve the kill goal.
/// </summary>
public class AIActionHideInCoverToFire : AIAction
{
    /// <summary>Chance in percent that a planning call may use the action while the enemy does not aim at the agent.</summary>
    public int enablePercOnTargetNotAimingAtAgent = 25;

    /// <summary>Chance in percent that a planning call may use the action while the enemy aims at the agent.</summary>
    public int enablePercOnTargetAimingAtAgent = 75;

    /// <summary>How long one hide may last: a random time between x and y seconds.</summary>
    public Vec2 randomHideTime = new(2f, 4.5f);

    internal GameRandom? random;
    private float _randTimer;

    /// <summary>Seconds left of the current hide.</summary>
    public float Timer => _randTimer;

    /// <inheritdoc />
    public override void ValidateTuning() =>
        randomHideTime = ActionTuning.TimeRange(randomHideTime, new Vec2(2f, 4.5f), GetType().Name, nameof(randomHideTime));

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.ActionOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
        actionPreCons.SetOrAddKey(WSAction.isInCover, true);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPreCons.SetOrAddKey(WSAction.isPeekingFromCover, false);
        actionPostEfs.SetOrAddKey(WSAction.killTarget, true);
    }

    /// <inheritdoc />
    public override bool CanBeAddedToPlan(AIBrain ai)
    {
        int chance = ai.WorldState.CompareKey(WSSensor.targetAimingAtMe, AIWorldValue.True)
            ? enablePercOnTargetAimingAtAgent
            : enablePercOnTargetNotAimingAtAgent;
        return chance > ActionRandom.Percent(ai, ref random);
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _randTimer = ActionRandom.Between(ai, randomHideTime, ref random);

    /// <inheritdoc />
    public override void OnUpdate(AIBrain ai) => _randTimer -= ai.Clock.DeltaTime;

    /// <inheritdoc />
    public override bool HasFinished(AIBrain ai) => false;

    /// <inheritdoc />
    public override bool IsStillValid(AIBrain ai) =>
        _randTimer > 0f && ai.WorldState.CompareKey(WSSensor.targetAimingAtMe, AIWorldValue.True) && CoverSelection.SelectedIsValid(ai);
}
