using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Raises the loaded weapon at the target. Aiming costs more the closer the target is, so that near an enemy the
/// planner prefers ways that do not start with standing and aiming.
/// </summary>
public class AIActionAimWeapon : AIAction
{
    /// <summary>The cost without a selected target.</summary>
    public const float NoTargetCost = 0.5f;

    /// <summary>The cost far away (x) and at the target (y).</summary>
    public Vec2 costInBetween = new(1f, 3f);

    /// <summary>From this distance on, in metres, aiming costs <c>costInBetween.x</c>.</summary>
    public float minCostAtDistance = 25f;

    private readonly AnimateRequest _request = new(AIAnimationDict.AnimationDict.Aim);

    /// <inheritdoc />
    public override void ValidateTuning() =>
        minCostAtDistance = AITuning.PositiveDivisor(minCostAtDistance, 25f, nameof(AIActionAimWeapon), nameof(minCostAtDistance));

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        AnimateRequest.OnceByStates(this);
        sensorPreCons.SetOrAddKey(WSSensor.haveTarget, true);
        sensorPreCons.SetOrAddKey(WSSensor.haveWeapon, true);
        actionPreCons.SetOrAddKey(WSAction.weaponArmed, true);
        actionPreCons.SetOrAddKey(WSAction.weaponLoaded, true);
        actionPostEfs.SetOrAddKey(WSAction.weaponAimed, true);
    }

    /// <summary>Linear from <c>costInBetween.y</c> at the target's last known position down to x at <see cref="minCostAtDistance"/>.</summary>
    public override void CalculateCost(AIBrain ai)
    {
        var target = ai.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem;
        if (target is null)
        {
            Cost = NoTargetCost;
            return;
        }

        float distance = Vec3.Distance(ai.Transform.Position, target.lastKnownPosition.Value);
        float t = Math.Clamp(distance / minCostAtDistance, 0f, 1f);
        float rated = MathF.Max(costInBetween.X, costInBetween.Y - t * (costInBetween.Y - costInBetween.X));
        if (float.IsNaN(rated)) rated = costInBetween.X; // a target position that is not finite
        Cost = rated;
    }

    /// <inheritdoc />
    public override void Activate(AIBrain ai) => _request.Post(ai);
}
