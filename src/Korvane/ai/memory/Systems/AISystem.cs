using Korvane.AIGeneralLogic;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// The base of the systems, the agent's bookkeepers: they judge what the sensors collected, publish choices on the
/// blackboard and in the world state, and ask the brain through two flags to replan or re-rank the goals.
/// </summary>
public abstract class AISystem : ScriptableTool
{
    /// <summary>Game time of the last update (the brain sets it).</summary>
    public float LastUpdateTime;

    /// <summary>Game seconds since the previous update; the brain sets it just before each update.</summary>
    public float DeltaTime;

    /// <summary>Least time between two updates, in seconds; 0 runs every frame.</summary>
    public float updateInterval = 0.2f;

    /// <summary>Called once by the brain when it is built.</summary>
    public virtual void OnStart(AIBrain ai)
    {
    }

    /// <summary>
    /// Judges and publishes. Both flags arrive false; set <paramref name="needToReplan"/> to ask for a new plan and
    /// <paramref name="needToReevaluateGoals"/> to ask for the goals to be re-ranked.
    /// </summary>
    public abstract void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai);

    /// <summary>The system's type name.</summary>
    public override string ToString() => GetType().Name;
}
