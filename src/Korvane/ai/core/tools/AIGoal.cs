using System.Globalization;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;

namespace Korvane.ScriptableTools.Goals;

/// <summary>
/// A desired world state with a rank. The planner tries goals in ascending <see cref="priority"/> (smaller is more
/// urgent) and plans for the first applicable, unsatisfied one that has a plan.
/// </summary>
public abstract class AIGoal : ScriptableTool
{
    /// <summary>Game time at which the planner last produced a plan for this goal; minus infinity until then.</summary>
    public float lastUsedAt = float.NegativeInfinity;

    /// <summary>The world state the goal wants; filled by the start hook.</summary>
    public AIWorldState goalStates = new();

    /// <summary>Conditions on the current world state under which the goal may be pursued; filled by the start hook.</summary>
    public AIWorldState sensorPreCons = new();

    /// <summary>The current rank; smaller is more urgent.</summary>
    public float priority;

    /// <summary>The range of the rank: x is the most urgent end, y the least urgent.</summary>
    public Vec2 priorityRange = new(0f, 1f);

    /// <summary>Written by the planner for each goal it visits: true when the goal was eligible for planning.</summary>
    public bool Applicapable { get; set; }

    /// <summary>
    /// Keeps the rank finite: a range whose ends are not numbers or are swapped is replaced by (0, 1), and a rank that
    /// is not a finite number by the range's least urgent end (a NaN rank would sort before every other goal).
    /// </summary>
    public override void ValidateTuning()
    {
        if (!float.IsFinite(priorityRange.X) || !float.IsFinite(priorityRange.Y) || priorityRange.X > priorityRange.Y)
        {
            AILog.Error($"{GetType().Name}: priorityRange ({priorityRange.X}, {priorityRange.Y}) must be two finite numbers, " +
                        "the most urgent first; using (0, 1).");
            priorityRange = new Vec2(0f, 1f);
        }

        if (float.IsFinite(priority)) return;
        AILog.Error($"{GetType().Name}: priority is {priority}; using {priorityRange.Y}.");
        priority = priorityRange.Y;
    }

    /// <summary>Fills the condition states; the base clamps <see cref="priority"/> into <see cref="priorityRange"/>.</summary>
    public virtual void OnStart(AIBrain ai)
    {
        if (priority < priorityRange.X) priority = priorityRange.X;
        else if (priority > priorityRange.Y) priority = priorityRange.Y;
    }

    /// <summary>Whether the goal may be pursued now.</summary>
    public virtual bool IsApplicapable(AIBrain ai) => true;

    /// <summary>Recalculates <see cref="priority"/>; the base keeps it.</summary>
    public virtual void CalculatePriority(AIBrain ai)
    {
    }

    /// <summary>
    /// Sets a recalculated rank; one that is not a finite number is logged and refused, and the rank stays as it was.
    /// </summary>
    protected void SetPriority(float value)
    {
        if (float.IsFinite(value))
        {
            priority = value;
            return;
        }

        AILog.Error($"{GetType().Name}: a recalculated priority of {value} was refused; keeping {priority}.");
    }

    /// <summary>The goal's type name, rank and range, for logs and debug displays.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} | Priority = {1:0.00} | Range = {2:0.00}-{3:0.00}",
            GetType().Name, priority, priorityRange.X, priorityRange.Y);
}
