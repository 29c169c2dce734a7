using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.LinearMath;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Stands idle for a while, then idles again (it is repetitive), until a plan change. Serves the idle goal, which
/// stays unsatisfied because a repetitive action never writes its effect into the world.
/// </summary>
public class AIActionIdle : AIAction
{
    /// <summary>How long one idle lasts: a random time between x and y seconds.</summary>
    public Vec2 idleInBetweenTimer = new(4f, 7f);

    internal GameRandom? random;
    private float _timer;

    /// <summary>Seconds left of the current idle.</summary>
    public float Timer => _timer;

    /// <inheritdoc />
    public override void ValidateTuning() =>
        idleInBetweenTimer = ActionTuning.TimeRange(idleInBetweenTimer, new Vec2(4f, 7f), GetType().Name, nameof(idleInBetweenTimer));

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.ActionOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
        actionPreCons.SetOrAddKey(WSAction.isInCover, false);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, false);
        actionPostEfs.SetOrAddKey(WSAction.aiStatus, AIWorldValue.FromEnum(ET.AIStatus.Idle));
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _timer = ActionRandom.Between(ai, idleInBetweenTimer, ref random);

    /// <inheritdoc />
    public override void OnUpdate(AIBrain ai) => _timer -= ai.Clock.DeltaTime;

    /// <inheritdoc />
    public override bool HasFinished(AIBrain ai) => _timer < 0f;
}
