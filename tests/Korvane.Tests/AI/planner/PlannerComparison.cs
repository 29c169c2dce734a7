/*
 * Flattens the plan, the active goal, the cheapest plan, goal flags and stamps, action costs and
 * an optional log into one line. Goals and actions are written in list order, so both sides of a
 * comparison must list them alike.
 */
using System.Globalization;
using System.Text;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

/// <summary>Prints everything a planning call decides or touches, so that two planners' calls compare as one text.</summary>
internal static class PlannerComparison
{
    public static AIBrain Brain { get; } = BrainFixtures.Bare();

    public static string Describe(IEnumerable<AIAction>? plan, AIGoal? active, IReadOnlyList<AIAction> minCostPlan,
        List<AIAction> actions, List<AIGoal> goals, List<string>? log = null)
    {
        var text = new StringBuilder();
        text.Append("plan=").Append(plan is null ? "none" : string.Join(",", plan));
        text.Append(" | goal=").Append(active?.ToString() ?? "none");
        text.Append(" | min=").Append(string.Join(",", minCostPlan));
        text.Append(" | flags=");
        foreach (var goal in goals) text.Append(goal).Append(goal.Applicapable ? "+" : "-").Append('@').Append(goal.lastUsedAt).Append(' ');
        text.Append("| costs=");
        // The raw bits as hex keep apart costs that compare equal as numbers, such as 0 (00000000)
        // and -0 (80000000), and give NaN a comparable text; 1 prints as 3f800000.
        foreach (var action in actions) text.Append(BitConverter.SingleToInt32Bits(action.cost).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        if (log is not null) text.Append("| log=").Append(string.Join(",", log));
        return text.ToString();
    }
}
