using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Goals;

namespace Korvane.TestSupport.AI;

/// <summary>A goal made from data: its conditions, its priority and a fixed answer for the applicability hook.</summary>
public sealed class DataGoal : AIGoal
{
    public DataGoal(string name, float priority)
    {
        Name = name;
        this.priority = priority;
    }

    public string Name { get; }

    /// <summary>The answer of <see cref="IsApplicapable"/>.</summary>
    public bool Applicable { get; set; } = true;

    public DataGoal Wants(string key, AIWorldValue value)
    {
        goalStates.Add(key, value);
        return this;
    }

    public DataGoal Sensor(string key, AIWorldValue value)
    {
        sensorPreCons.Add(key, value);
        return this;
    }

    public override bool IsApplicapable(AIBrain ai) => Applicable;

    public override string ToString() => Name;
}
