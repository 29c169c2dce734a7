using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.ScriptableTools.AISystems;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.StandIns;

/// <summary>
/// Chooses the soldier's target until the full target and suspicion systems are in: the living enemy the soldier is sure of
/// and saw most recently, while that sighting is younger than <see cref="forgetAfter"/>; publishes it on the blackboard and as
/// "haveTarget", and asks for a new plan when the choice changes.
/// </summary>
public class StandInTargetSelector : AISystem
{
    /// <summary>Seconds after the last sighting at which the target counts as lost.</summary>
    public float forgetAfter = 4f;

    [Korvane.Platform.Scenes.NoClone] private AIBBDSelectedTargetEnemy? _selection;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai) => _selection = null;

    /// <inheritdoc />
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        float now = ai.Clock.Time;
        AIInfoAlive? best = null;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoAlive alive || !alive.isSure || alive.IsDead || now - alive.UpdateTime > forgetAfter) continue;
            if (alive.health.Value is { } h && h.Health <= 0f) continue;
            if (best == null || alive.UpdateTime > best.UpdateTime) best = alive;
        }

        var current = _selection?.InfoAliveMem;
        if (ReferenceEquals(current, best)) return;
        if (_selection != null) ai.Blackboard.RemoveBBData(_selection);
        _selection = null;
        if (best != null)
        {
            _selection = new AIBBDSelectedTargetEnemy { InfoAliveMem = best };
            ai.Blackboard.Add(_selection);
        }

        ai.WorldState.SetKey(WSSensor.haveTarget, best != null ? AIWorldValue.True : AIWorldValue.False);
        needToReplan = true;
        needToReevaluateGoals = true;
    }
}
