using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Goals;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.StandIns;

/// <summary>Until the full goals are in: with nothing to fight, be safe (patrol).</summary>
public class StandInSafeGoal : AIGoal
{
    /// <summary>Wants "aiStatus" Safe; ranks in the middle.</summary>
    public StandInSafeGoal()
    {
        goalStates.Add(WSAction.aiStatus, AIDictionary.ET.AIStatus.Safe);
        priority = 0.5f;
    }
}

/// <summary>Until the full goals are in: with a target, kill it; the most urgent goal while there is one.</summary>
public class StandInKillGoal : AIGoal
{
    /// <summary>Wants "killTarget"; needs "haveTarget".</summary>
    public StandInKillGoal()
    {
        goalStates.Add(WSAction.killTarget, true);
        sensorPreCons.Add(WSSensor.haveTarget, true);
        priority = 1f;
    }

    /// <inheritdoc />
    public override bool IsApplicapable(AIBrain ai) => HasTarget(ai);

    /// <inheritdoc />
    public override void CalculatePriority(AIBrain ai) => priority = HasTarget(ai) ? 0f : 1f;

    private static bool HasTarget(AIBrain ai) => ai.WorldState.CompareKey(WSSensor.haveTarget, AIWorldValue.True);
}
