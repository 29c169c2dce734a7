using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

/// <summary>A small planning situation written as data: a world, actions and goals, in list order.</summary>
public sealed class PlannerScenario
{
    public AIWorldState World { get; } = new();

    public List<AIAction> Actions { get; } = [];

    public List<AIGoal> Goals { get; } = [];

    public AIGoal? StartGoal { get; set; }

    public PlannerScenario Has(string key, AIWorldValue value)
    {
        World.SetOrAddKey(key, value);
        return this;
    }

    public DataAction Action(string name, float cost = 1f)
    {
        var action = new DataAction(name, cost);
        Actions.Add(action);
        return action;
    }

    public T Add<T>(T action) where T : AIAction
    {
        Actions.Add(action);
        return action;
    }

    public DataGoal Goal(string name, float priority)
    {
        var goal = new DataGoal(name, priority);
        Goals.Add(goal);
        return goal;
    }

    /// <summary>The plan, the active goal, each goal's flag (+/-) and time stamp, and which cost hooks ran.</summary>
    public string Outcome(IEnumerable<AIAction>? plan, AIGoal? active)
    {
        var goals = Goals.Select(g => g + (g.Applicapable ? "+" : "-") + (float.IsFinite(g.lastUsedAt) ? "@" + g.lastUsedAt : ""));
        var hooks = Actions.OfType<DataAction>().Where(a => a.CostHookCalls > 0).Select(a => a.Name);
        return $"plan={(plan is null ? "none" : string.Join(",", plan))} | goal={active?.ToString() ?? "none"} | "
            + $"{string.Join(" ", goals)} | cost hooks={string.Join(",", hooks)}";
    }
}
