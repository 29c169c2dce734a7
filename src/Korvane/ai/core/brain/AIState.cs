using Korvane.AIGeneralLogic;

namespace Korvane.AILogic;

/// <summary>
/// The base of an agent's state systems: the agent-specific executors that turn what actions post on the blackboard
/// into movement, animation and looking. The brain tells them when an action activates, ticks them while it runs,
/// tells them when it exits, and forwards the inverse-kinematics and root-motion passes.
/// </summary>
public abstract class AIState
{
    /// <summary>Called once when the brain is built.</summary>
    public virtual void OnStart(AIBrain ai)
    {
    }

    /// <summary>Called right after the head action activated; take over its requests here.</summary>
    public virtual void OnActionActivate(AIBrain ai)
    {
    }

    /// <summary>Called every frame the head action runs without finishing (and every frame while planning is stopped).</summary>
    public virtual void OnUpdate(AIBrain ai)
    {
    }

    /// <summary>Called when the head action finished, was aborted, could not activate or was replaced.</summary>
    public virtual void OnActionExit(AIBrain ai)
    {
    }

    /// <summary>The agent's inverse-kinematics pass for animation layer <paramref name="layerNo"/>.</summary>
    public virtual void OnAnimatorIK(AIBrain ai, int layerNo)
    {
    }

    /// <summary>The agent's root-motion pass.</summary>
    public virtual void OnAnimatorMove(AIBrain ai)
    {
    }

    /// <summary>Whether this state has done what the action asked (an action may finish by its states).</summary>
    public virtual bool HasStateFinished(AIBrain ai) => true;

    /// <summary>Whether the brain may replace the plan now.</summary>
    public virtual bool IsInterruptable(AIBrain ai) => true;
}
