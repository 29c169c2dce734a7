using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;
using Korvane.ScriptableTools.AISystems;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.StandIns;

/// <summary>
/// Chooses the soldier's target until the full target and suspicion systems are in. A soldier becomes sure of an enemy
/// he sees after <see cref="recognitionTime"/> seconds of seeing him fully (less fully, longer); the target is the
/// living enemy he is sure of and saw most recently, while that sighting is younger than <see cref="forgetAfter"/>.
/// A friend's sure sighting makes him sure as well. It is published on the blackboard and as
/// "haveTarget", and asks for a new plan when the choice changes. While it has a target it tells the squad (the
/// friends listening to the soldier's memory) every <see cref="shareInterval"/> seconds.
/// </summary>
public class StandInTargetSelector : AISystem
{
    /// <summary>Seconds after the last sighting at which the target counts as lost.</summary>
    public float forgetAfter = 4f;

    /// <summary>Seconds of full view after which the soldier is sure of an enemy.</summary>
    public float recognitionTime = 0.5f;

    /// <summary>Seconds between two reports of the target to the squad.</summary>
    public float shareInterval = 1f;

    [Korvane.Platform.Scenes.NoClone] private AIBBDSelectedTargetEnemy? _selection;
    [Korvane.Platform.Scenes.NoClone] private AIMessageSuspicionFound? _report;
    [Korvane.Platform.Scenes.NoClone] private float _lastShared = float.NegativeInfinity;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        _selection = null;
        _report = null;
        _lastShared = float.NegativeInfinity;
    }

    /// <inheritdoc />
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        float now = ai.Clock.Time;
        AIInfoAlive? best = null;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is AIInfoAliveHuman seen && !seen.isSure)
            {
                if (seen.HaveVisibleBone) Recognise(seen);
                else if (FriendIsSure(ai, seen, now)) seen.isSure = true;
            }

            if (items[i] is not AIInfoAlive alive || !alive.isSure || alive.IsDead || now - alive.UpdateTime > forgetAfter) continue;
            if (alive.health.Value is { } h && h.Health <= 0f) continue;
            if (best == null || alive.UpdateTime > best.UpdateTime) best = alive;
        }

        var current = _selection?.InfoAliveMem;
        if (ReferenceEquals(current, best))
        {
            Share(ai, now);
            return;
        }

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
        _report = best != null ? new AIMessageSuspicionFound(best) : null;
        _lastShared = float.NegativeInfinity;
        Share(ai, now);
    }

    // Firmness rises with how much of the enemy is seen; full firmness makes the soldier sure.
    private void Recognise(AIInfoAliveHuman seen)
    {
        float step = recognitionTime > 0f ? DeltaTime / recognitionTime : 1f;
        seen.suspicionFirm += step * MathF.Max(seen.OverallConfidence, 0.25f);
        if (seen.suspicionFirm >= 1f) seen.isSure = true;
    }

    // A linked friend who is sure of the same enemy, and saw him lately, vouches for him: the squad's word is enough
    // to take him as a target (the friends' reports bring his position).
    private bool FriendIsSure(AIBrain ai, AIInfoAliveHuman record, float now)
    {
        var friends = ai.Memory.Friends;
        for (int i = 0; i < friends.Count; i++)
        {
            var theirs = friends[i].GetAliveWithTransform<AIInfoAlive>(record.transform);
            if (theirs != null && theirs.isSure && now - theirs.UpdateTime <= forgetAfter) return true;
        }

        return false;
    }

    // The message carries the live record, so one message per target serves every report.
    private void Share(AIBrain ai, float now)
    {
        if (_report == null || now - _lastShared < shareInterval) return;
        _lastShared = now;
        ai.Memory.BroadcastToListeners(_report);
    }
}
