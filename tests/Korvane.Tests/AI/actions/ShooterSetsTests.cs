/*
 * Compares the sets the soldier runs with the table that the planner's own tests use. Each test
 * makes agent copies, starts them by building an ActionRig, and walks copies and table side by
 * side by index. Conditions are compared as text made by the Describe overloads, so a mismatch
 * shows the differing key in the failure message. A last test checks that starting one agent's
 * copies leaves another agent's untouched.
 */
using System.Text;
using Korvane.AILogic;
using Korvane.Content.AI;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;
using Korvane.TestSupport.AI;

namespace Korvane.Tests.AI;

/// <summary>
/// The soldier's action and goal sets against the planner's domain table: same order, same types, same condition
/// states, so that what the planner is tested with and what the soldier runs cannot drift apart.
/// </summary>
public sealed class ShooterSetsTests
{
    [Fact]
    public void Action_set_matches_the_domain_table_in_order_types_and_conditions()
    {
        var actions = ShooterActionSet.Create().MakeAgentCopies();
        // Built only for its effect: the copies have empty conditions until the rig starts them,
        // so this must come before any Describe.
        _ = new ActionRig(actions, r => r.PostEverything());
        var table = ShooterDomain.Create();

        Assert.Equal(table.Actions.Count, actions.Count);
        for (int i = 0; i < actions.Count; i++)
        {
            var expected = (DataAction)table.Actions[i];
            // Position matters as well as content. Two actions swapped in the set fail here even
            // though the set still holds the same types.
            Assert.Equal("AIAction" + expected.Name, actions[i].GetType().Name);
            Assert.Equal(Describe(expected), Describe(actions[i]));
        }
    }

    [Fact]
    public void Goal_set_matches_the_domain_table_in_order_and_conditions()
    {
        var goals = ShooterGoalSet.Create().MakeAgentCopies();
        // Goals are started the same way and need no actions for it.
        _ = new ActionRig([], goals: goals);
        var table = ShooterDomain.Create();

        Assert.Equal(table.Goals.Count, goals.Count);
        for (int i = 0; i < goals.Count; i++)
        {
            var expected = (DataGoal)table.Goals[i];
            Assert.Equal(expected.Name, GoalName(goals[i]));
            Assert.Equal(Describe(expected), Describe(goals[i]));
        }
    }

    [Fact]
    public void Agents_get_their_own_copies_of_the_actions_and_their_conditions()
    {
        var set = ShooterActionSet.Create();
        var first = set.MakeAgentCopies();
        var second = set.MakeAgentCopies();
        // Only the first list is started, so conditions turning up in the second would mean the
        // copies share state.
        _ = new ActionRig(first, r => r.PostEverything());

        Assert.NotSame(first[0], second[0]);
        Assert.Equal(0, second[0].actionPreCons.Count); // the second agent's copy is not started by the first
        Assert.NotEqual(0, first[0].actionPreCons.Count);
    }

    /// <summary>
    /// Gives the short name used in the tables, for example "TakeCover" for AIGoalTakeCover. The
    /// plan and scenario tests use it too.
    /// </summary>
    internal static string GoalName(AIGoal goal) => goal.GetType().Name.Replace("AIGoal", "", StringComparison.Ordinal);

    private static string Describe(AIAction action) =>
        $"{action.FinishType}/{action.RepeatType} sensors[{Describe(action.sensorPreCons)}] pre[{Describe(action.actionPreCons)}] " +
        $"effects[{Describe(action.actionPostEfs)}]";

    private static string Describe(AIGoal goal) => $"sensors[{Describe(goal.sensorPreCons)}] wants[{Describe(goal.goalStates)}]";

    private static string Describe(AIWorldState state)
    {
        var text = new StringBuilder();
        // Sorted by key with ordinal comparison, so neither insertion order nor culture can make
        // equal states differ.
        foreach (var entry in state.conditions.OrderBy(e => e.Key, StringComparer.Ordinal)) text.Append(entry.Key).Append('=').Append(entry.Value).Append(' ');
        return text.ToString().TrimEnd();
    }
}
