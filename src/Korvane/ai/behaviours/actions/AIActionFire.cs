using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.LinearMath;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Fires at the target from a firing position in the open, in bursts of a few seconds, one after another while the
/// conditions hold. The soldier's weapon behaviour pulls the trigger while the fire animation is requested; an
/// empty clip ends the firing, so the reload plan can follow.
/// </summary>
public class AIActionFire : AIAction
{
    /// <summary>How long one burst lasts: a random time between x and y seconds.</summary>
    public Vec2 randomFinishTimeBw = new(2f, 6f);

    /// <summary>Seconds left of the current burst.</summary>
    protected float _finishTime;

    internal GameRandom? random;
    private readonly AIBBDAnimate fireAnimBbD = new() { Animation = AIAnimationDict.AnimationDict.Fire };

    /// <summary>Seconds left of the current burst.</summary>
    public float FinishTime => _finishTime;

    /// <summary>The fire animation record, posted again at every activation.</summary>
    internal AIBBDAnimate FireAnimation => fireAnimBbD;

    /// <inheritdoc />
    public override void ValidateTuning() =>
        randomFinishTimeBw = ActionTuning.TimeRange(randomFinishTimeBw, new Vec2(2f, 6f), GetType().Name, nameof(randomFinishTimeBw));

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        FinishType = ET.AIActionFinishType.ActionOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
        sensorPreCons.SetOrAddKey(WSSensor.haveTarget, true);
        actionPreCons.SetOrAddKey(WSAction.weaponLoaded, true);
        actionPreCons.SetOrAddKey(WSAction.weaponArmed, true);
        actionPreCons.SetOrAddKey(WSAction.weaponAimed, true);
        actionPreCons.SetOrAddKey(WSAction.isInCover, false);
        actionPreCons.SetOrAddKey(WSAction.atFreeToFirePos, true);
        actionPostEfs.SetOrAddKey(WSAction.killTarget, true);
    }

    /// <summary>Not with an empty clip (see <see cref="ClipHasRounds"/>).</summary>
    public override bool CanActivate(AIBrain ai) => ClipHasRounds(ai);

    /// <summary>Firing goes on while the clip holds rounds.</summary>
    public override bool IsStillValid(AIBrain ai) => ClipHasRounds(ai);

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => StartBurst(ai, fireAnimBbD);

    /// <inheritdoc />
    public override void OnUpdate(AIBrain ai) => _finishTime -= ai.Clock.DeltaTime;

    /// <inheritdoc />
    public override bool HasFinished(AIBrain ai) => _finishTime < 0f;

    /// <inheritdoc />
    public override void OnActionDeactivated(AIBrain ai) => ai.Blackboard.RemoveBBData(fireAnimBbD);

    /// <inheritdoc />
    public override void OnActionFinishedSuccessfully(AIBrain ai) => ai.Blackboard.RemoveBBData(fireAnimBbD);

    /// <summary>Posts <paramref name="animation"/> and draws the burst's length.</summary>
    protected void StartBurst(AIBrain ai, AIBBDAnimate animation)
    {
        ai.Blackboard.RemoveBBData(animation);
        ai.Blackboard.Add(animation);
        _finishTime = ActionRandom.Between(ai, randomFinishTimeBw, ref random);
    }

    /// <summary>
    /// False when the agent's gun is known and its clip is empty; the world then learns that the weapon is not
    /// loaded, so the next plan reloads instead of firing on (the ammunition manager would notice only at its next
    /// check, and meanwhile the clip count would go below zero). True when the gun is unknown.
    /// </summary>
    protected static bool ClipHasRounds(AIBrain ai)
    {
        var gun = ai.Blackboard.GetBBData<AIBBDSelectedWeapon>()?.GunAtt;
        if (gun is null || gun.currentClipCapacity > 0) return true;
        ai.WorldState.SetKey(WSAction.weaponLoaded, AIWorldValue.False);
        return false;
    }
}
