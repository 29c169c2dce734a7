using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;

namespace Korvane.TestSupport.AI;

/// <summary>An action made from data: its conditions, its cost and a fixed answer for the planning hook.</summary>
public class DataAction : AIAction
{
    public DataAction(string name, float cost = 1f)

    {
        Name = name;
        this.cost = cost;
    }

    public string Name { get; }

    /// <summary>The answer of <see cref="CanBeAddedToPlan"/>.</summary>
    public bool CanAdd { get; set; } = true;

    /// <summary>When set, the cost hook rewrites <see cref="AIAction.cost"/> to this.</summary>
    public float? HookCost { get; set; }

    /// <summary>How often the cost hook ran.</summary>
    public int CostHookCalls { get; private set; }

    public DataAction Types(ET.AIActionFinishType finish, ET.AIActionRepeatType repeat)
    {
        FinishType = finish;
        RepeatType = repeat;
        return this;
    }

    public DataAction Sensor(string key, AIWorldValue value)
    {
        sensorPreCons.Add(key, value);
        return this;
    }

    public DataAction Pre(string key, AIWorldValue value)
    {
        actionPreCons.Add(key, value);
        return this;
    }

    public DataAction Effect(string key, AIWorldValue value)
    {
        actionPostEfs.Add(key, value);
        return this;
    }

    public override void Activate(AIBrain ai)
    {
    }

    public override bool CanBeAddedToPlan(AIBrain ai) => CanAdd;

    public override void CalculateCost(AIBrain ai)
    {
        CostHookCalls++;
        if (HookCost is float rewritten) cost = rewritten;
    }

    public override string ToString() => Name;
}
