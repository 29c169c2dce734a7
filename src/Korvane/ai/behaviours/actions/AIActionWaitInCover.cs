using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.LinearMath;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Waits in cover, a few seconds at a time, until the inner senses report that the danger has passed. Its effect
/// (no danger) serves the take-cover goal.
/// </summary>
public class AIActionWaitInCover : AIAction
{
    /// <summary>How long one wait lasts: a random time between x and y seconds.</summary>
    public Vec2 randomWaitTime = new(2.5f, 5f);

    /// <summary>Seconds after the last activation during which the action is not planned.</summary>
    public float applicapableInterval = 3f;

    internal GameRandom? random;
    private float _randTimer;
    private AIInfoInnerDangerLevel? _danger;

    /// <summary>Seconds left of the current wait.</summary>
    public float Timer => _randTimer;

    /// <inheritdoc />
    public override void ValidateTuning() =>
        randomWaitTime = ActionTuning.TimeRange(randomWaitTime, new Vec2(2.5f, 5f), GetType().Name, nameof(randomWaitTime));

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.ActionOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
        actionPreCons.SetOrAddKey(WSAction.isInCover, true);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPreCons.SetOrAddKey(WSAction.isPeekingFromCover, false);
        actionPostEfs.SetOrAddKey(WSAction.dangerLevel, AIWorldValue.FromEnum(ET.AIDangerLevel.NoDanger));
        _danger = null;
    }

    /// <inheritdoc />
    public override bool CanBeAddedToPlan(AIBrain ai) => ai.Clock.Time - LastActivatedAt > applicapableInterval;

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _randTimer = ActionRandom.Between(ai, randomWaitTime, ref random);

    /// <inheritdoc />
    public override void OnUpdate(AIBrain ai) => _randTimer -= ai.Clock.DeltaTime;

    /// <inheritdoc />
    public override bool HasFinished(AIBrain ai) => _randTimer < 0f;

    /// <summary>Invalid the moment the inner senses feel no danger; otherwise while the cover still protects.</summary>
    public override bool IsStillValid(AIBrain ai)
    {
        var danger = InnerDanger(ai);
        if (danger is { AIDangerLevel: ET.AIDangerLevel.NoDanger }) return false;
        return CoverSelection.SelectedIsValid(ai);
    }

    // The inner senses make one danger record per agent at start; found once, it is kept.
    private AIInfoInnerDangerLevel? InnerDanger(AIBrain ai)
    {
        if (_danger is not null) return _danger;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoInnerDangerLevel danger) continue;
            _danger = danger;
            break;
        }

        return _danger;
    }
}
