namespace Korvane.AIGeneralLogic;

/// <summary>
/// The per-agent scheduler of the goal-oriented AI. Building blocks receive it in every hook and the planner passes
/// it through untouched; the scheduling, the plan execution and the agent's world state, memory and blackboard
/// are added with the brain itself.
/// </summary>
public class AIBrain
{
}
