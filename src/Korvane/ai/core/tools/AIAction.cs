using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// One step the planner can put into a plan and the brain can execute. Each action states what the agent must
/// perceive (<see cref="sensorPreCons"/>), what must hold in the world state (<see cref="actionPreCons"/>) and what
/// it achieves (<see cref="actionPostEfs"/>); its start hook fills them.
/// </summary>
public abstract class AIAction : ScriptableTool
{
    /// <summary>Designer-tuned cost; the planner prefers cheaper plans. Read through <see cref="Cost"/>.</summary>
    public float cost = 1f;

    /// <summary>Game time of the last activation; minus infinity until the brain activates the action.</summary>
    public float LastActivatedAt = float.NegativeInfinity;

    /// <summary>True while the brain runs the action.</summary>
    public bool IsActivated;

    /// <summary>What must hold in the world state for the action to apply.</summary>
    public AIWorldState actionPreCons = new();

    /// <summary>What the action achieves.</summary>
    public AIWorldState actionPostEfs = new();

    /// <summary>What the agent must perceive for the action to be usable at all.</summary>
    public AIWorldState sensorPreCons = new();

    /// <summary>Who decides that the action has finished.</summary>
    public ET.AIActionFinishType FinishType { get; set; }

    /// <summary>Whether the finished action leaves the plan and applies its effects.</summary>
    public ET.AIActionRepeatType RepeatType { get; set; }

    /// <summary>Game time of the last finish or abort; minus infinity until then.</summary>
    public float LastExitTime { get; set; } = float.NegativeInfinity;

    /// <summary>
    /// The cost. Setting a value at or below zero stores 0.001, so that every step of a plan costs something;
    /// a value that is not a number is refused with a message and the cost stays as it was.
    /// </summary>
    public float Cost
    {
        get => cost;
        set
        {
            if (float.IsNaN(value))
            {
                AILog.Error(GetType().Name + ": refused a cost that is not a number; kept " + cost);
                return;
            }

            cost = value <= 0f ? 0.001f : value;
        }
    }

    /// <summary>Fills the condition states and types; called once before the planner is built.</summary>
    public virtual void OnStart(AIBrain ai)
    {
    }

    /// <summary>Starts the action: posts its requests for the state systems.</summary>
    public abstract void Activate(AIBrain ai);

    /// <summary>Whether the running action still makes sense.</summary>
    public virtual bool IsStillValid(AIBrain ai) => true;

    /// <summary>Called every frame while the action runs.</summary>
    public virtual void OnUpdate(AIBrain ai)
    {
    }

    /// <summary>Whether the action considers itself finished.</summary>
    public virtual bool HasFinished(AIBrain ai) => true;

    /// <summary>
    /// Whether the action applies to <paramref name="worldState"/>: every action precondition matches there.
    /// The planner calls this on simulated states and skips it wherever the answer cannot change the plan, so an
    /// override must depend on the given state alone and change nothing.
    /// </summary>
    public virtual bool CanApplyToWorld(AIWorldState worldState) => AIWorldState.ConditionsMatch(actionPreCons, worldState);

    /// <summary>Lets the action rewrite its <see cref="cost"/> before a planning pass.</summary>
    public virtual void CalculateCost(AIBrain ai)
    {
    }

    /// <summary>Whether the action may take part in the current planning pass.</summary>
    public virtual bool CanBeAddedToPlan(AIBrain ai) => true;

    /// <summary>Whether the action can start now.</summary>
    public virtual bool CanActivate(AIBrain ai) => true;

    /// <summary>Called by the brain when the action was at the head of the plan but could not activate; the plan is dropped next.</summary>
    public virtual void OnActionCantActivate(AIBrain ai)
    {
    }

    /// <summary>Called when the action finished successfully.</summary>
    public virtual void OnActionFinishedSuccessfully(AIBrain ai)
    {
    }

    /// <summary>Called when the running action is aborted or replaced.</summary>
    public virtual void OnActionDeactivated(AIBrain ai)
    {
    }

    /// <summary>Whether the brain may replace the plan while this action runs.</summary>
    public virtual bool IsInterruptable(AIBrain ai) => true;
}
