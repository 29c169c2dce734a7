using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.TestSupport.AI;

/// <summary>
/// Domains of many reversible facts: each of n facts can be set and cleared by an action of its own; "ArmA" needs
/// the facts in one pattern (even facts set, odd clear) and "ArmB" in the opposite one. The top goal wants "goal";
/// a fallback idle goal always has a one-action plan. The reachable states grow as 2^n, which is what defeats a
/// search or a proof that walks them one by one.
/// </summary>
public static class ReversibleDomains
{
    /// <summary>How the top goal is reached, or why not.</summary>
    public enum Kind
    {
        /// <summary>Finishing needs a and b, but arming one disarms the other: out of reach even with repeats.</summary>
        Exclusive,

        /// <summary>Finishing needs a and b; ArmB needs a and spends it, so ArmA would be needed twice.</summary>
        NeedsRepeat,

        /// <summary>ArmB also needs a fact that no action produces.</summary>
        Missing,

        /// <summary>Reachable: arm A, turn every fact over, arm B, finish (n + 3 steps at best).</summary>
        Reachable,
    }

    public static (List<AIAction> Actions, List<AIGoal> Goals, AIWorldState World) Create(Kind kind, int facts)
    {
        var world = new AIWorldState();
        world.Add("goal", false);
        world.Add("a", false);
        world.Add("b", false);
        world.Add("y", false);
        world.Add("status", "Busy");
        for (int i = 0; i < facts; i++) world.Add(Fact(i), false);

        var actions = new List<AIAction>();
        var finish = new DataAction("Finish").Pre("b", true).Effect("goal", true);
        var armA = new DataAction("ArmA", 2f).Effect("a", true);
        var armB = new DataAction("ArmB", 2f).Effect("b", true);
        for (int i = 0; i < facts; i++)
        {
            armA.Pre(Fact(i), i % 2 == 0);
            armB.Pre(Fact(i), i % 2 != 0);
        }

        switch (kind)
        {
            case Kind.Exclusive:
                finish.Pre("a", true);
                armA.Effect("b", false);
                armB.Effect("a", false);
                break;
            case Kind.NeedsRepeat:
                finish.Pre("a", true);
                armB.Pre("a", true).Effect("a", false);
                break;
            case Kind.Missing:
                armB.Pre("a", true).Pre("y", true);
                break;
            case Kind.Reachable:
                armB.Pre("a", true);
                break;
        }

        actions.Add(finish);
        actions.Add(armA);
        actions.Add(armB);
        for (int i = 0; i < facts; i++)
        {
            actions.Add(new DataAction("Set" + i, 1f + 0.01f * i).Effect(Fact(i), true));
            actions.Add(new DataAction("Clear" + i, 1f + 0.01f * i).Effect(Fact(i), false));
        }

        actions.Add(new DataAction("Idle").Effect("status", "Idle"));
        var goals = new List<AIGoal>
        {
            new DataGoal("Top", 0f).Wants("goal", true),
            new DataGoal("Idle", 1f).Wants("status", "Idle"),
        };
        return (actions, goals, world);
    }

    public static string Fact(int i) => "f" + i;
}
