using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.TestSupport.AI;

/// <summary>
/// Domains whose most urgent goal is unreachable although every one of its k related actions is usable, with a
/// fallback idle goal that has a one-action plan. The plain search tries every ordering of the free actions.
/// </summary>
public static class TrapDomains
{
    /// <summary>How the top goal is out of reach.</summary>
    public enum Kind
    {
        /// <summary>
        /// Finishing needs p and q, but every action that sets one clears the other; k − 1 actions are applicable
        /// everywhere. Unreachable even if actions could be repeated.
        /// </summary>
        Exclusive,

        /// <summary>
        /// Finishing needs z, p and k − 3 flags; z comes only from an action that needs p and clears it, and p only
        /// from an action that needs it clear. Reachable if the p action could be used twice, so no proof that
        /// allows repeats can rule it out; the search has to exhaust it.
        /// </summary>
        NeedsRepeat,
    }

    public static (List<AIAction> Actions, List<AIGoal> Goals, AIWorldState World) Create(Kind kind, int related)
    {
        var actions = new List<AIAction>();
        var world = new AIWorldState();
        world.Add("goal", false);
        world.Add("p", false);
        world.Add("q", false);
        world.Add("z", false);
        world.Add("status", "Busy");
        int flags = related - 3;
        for (int i = 0; i < flags; i++) world.Add("f" + i, false);

        if (kind == Kind.Exclusive)
        {
            actions.Add(new DataAction("Finish").Pre("p", true).Pre("q", true).Effect("goal", true));
            actions.Add(new DataAction("SetP", 1.5f).Effect("p", true).Effect("q", false));
            actions.Add(new DataAction("SetQ", 1.5f).Effect("q", true).Effect("p", false));
            for (int i = 0; i < flags; i++)
                actions.Add(new DataAction("Step" + i, 1f + 0.25f * i).Effect("p", true).Effect("q", false).Effect("f" + i, true));
        }
        else
        {
            var finish = new DataAction("Finish").Pre("z", true).Pre("p", true).Effect("goal", true);
            for (int i = 0; i < flags; i++) finish.Pre("f" + i, true);
            actions.Add(finish);
            actions.Add(new DataAction("RaiseP", 1.5f).Pre("p", false).Effect("p", true));
            actions.Add(new DataAction("SpendP", 1.5f).Pre("p", true).Effect("p", false).Effect("z", true));
            for (int i = 0; i < flags; i++) actions.Add(new DataAction("Step" + i, 1f + 0.25f * i).Effect("f" + i, true));
        }

        actions.Add(new DataAction("Idle").Effect("status", "Idle"));
        var goals = new List<AIGoal>
        {
            new DataGoal("Top", 0f).Wants("goal", true),
            new DataGoal("Idle", 1f).Wants("status", "Idle"),
        };
        return (actions, goals, world);
    }
}
