using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.LinearMath;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// Chooses the enemy to fight: the nearest one the agent is sure of. A target that dies or is lost is dropped (a lost
/// one is posted as lost, for the search); a sure target is kept at least <see cref="targetSwitchMinInterval"/>
/// seconds, and after that it is reconsidered whenever another enemy is in view. Also tells whether the target aims
/// at the agent.
/// </summary>
public class AISystemTargetSelector : AISystem
{
    /// <summary>Least time a sure target is kept before another may take its place, in seconds.</summary>
    public float targetSwitchMinInterval = 3f;

    /// <summary>The target aims at the agent while its facing is within this angle of the agent, in degrees.</summary>
    public float targetAimingAtMeMaxAngle = 20f;

    private float targetChangedAt = -1f;
    private AIBBDSelectedTargetEnemy? selectedTarget;
    private string? _userId;

    /// <summary>The current selection, or none.</summary>
    public AIBBDSelectedTargetEnemy? SelectedTarget => selectedTarget;

    /// <summary>Game time the target was last chosen; -1 before the first choice.</summary>
    public float TargetChangedAt => targetChangedAt;

    /// <summary>Drops a dead, lost or stale target, chooses a new one, and writes haveTarget and targetAimingAtMe.</summary>
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        float now = ai.Clock.Time;
        if (selectedTarget is not null) ReconsiderTarget(ai, now, ref needToReplan);
        if (selectedTarget is null) ChooseTarget(ai, now, ref needToReplan, ref needToReevaluateGoals);
        WriteAimingAtMe(ai);
    }

    private void ReconsiderTarget(AIBrain ai, float now, ref bool needToReplan)
    {
        var record = selectedTarget!.InfoAliveMem;
        if (record is null || record.IsDead)
        {
            DropTarget(ai, ref needToReplan);
            return;
        }

        if (!record.isSure)
        {
            ai.Blackboard.Add(new AIBBDTargetEnemyLost(record, ai.Clock));
            DropTarget(ai, ref needToReplan);
            return;
        }

        if (now - targetChangedAt <= targetSwitchMinInterval) return;
        if (AnotherEnemyInView(ai, record)) DropTarget(ai, ref needToReplan);
    }

    // At least two living enemies with some confidence, one of them someone other than the target.
    private static bool AnotherEnemyInView(AIBrain ai, AIInfoAlive target)
    {
        var items = ai.Memory.Items;
        int inView = 0;
        bool other = false;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoAlive alive || alive.IsDead || !(alive.OverallConfidence > 0f)) continue;
            inView++;
            if (!ReferenceEquals(alive.BaseTransform, target.BaseTransform)) other = true;
        }

        return inView >= 2 && other;
    }

    private void DropTarget(AIBrain ai, ref bool needToReplan)
    {
        needToReplan = true;
        selectedTarget!.InfoAliveMem?.RemoveUser(UserId);
        ai.Blackboard.RemoveBBData(selectedTarget);
        selectedTarget = null;
        ai.WorldState.SetKey(AIWorldKeys.WSSensor.haveTarget, AIWorldValue.False);
    }

    private void ChooseTarget(AIBrain ai, float now, ref bool needToReplan, ref bool needToReevaluateGoals)
    {
        var agent = ai.Transform.Position;
        var items = ai.Memory.Items;
        AIInfoAlive? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoAlive alive || alive.IsDead || !alive.isSure) continue;
            float distance = Vec3.DistanceSquared(alive.lastKnownPosition.Value, agent);
            if (nearest is not null && !(distance < nearestDistance)) continue;
            nearest = alive;
            nearestDistance = distance;
        }

        if (nearest is null) return;
        nearest.AddUser(UserId);
        selectedTarget = new AIBBDSelectedTargetEnemy { InfoAliveMem = nearest };
        ai.Blackboard.Add(selectedTarget);
        needToReplan = true;
        needToReevaluateGoals = true;
        ai.WorldState.SetKey(AIWorldKeys.WSSensor.haveTarget, AIWorldValue.True);
        targetChangedAt = now;
    }

    private void WriteAimingAtMe(AIBrain ai)
    {
        bool aiming = false;
        var target = selectedTarget?.InfoAliveMem?.transform;
        if (target is { IsAlive: true })
        {
            var toAgent = ai.Transform.Position - target.Position;
            aiming = KMath.Angle(target.Forward, toAgent) < targetAimingAtMeMaxAngle;
        }

        ai.WorldState.SetKey(AIWorldKeys.WSSensor.targetAimingAtMe, aiming ? AIWorldValue.True : AIWorldValue.False);
    }

    // The system's text form is its user id on the target's record; made once so updates allocate nothing.
    private string UserId => _userId ??= ToString();
}
