/*
 * Finds the cheapest sequence of actions that leads from the current world state to one a goal
 * wants, by depth-first search. The constructor works out which actions could help each goal at
 * all; CalculatePlan then filters and sorts the actions, tries the goals by priority and hands
 * each eligible one to CreateActionTree. That search reports back through minCostPlan and the
 * by-ref bound, so an instance can run one calculation at a time.
 */
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.TestSupport.AI;

/// <summary>
/// The planning algorithm written out literally and slowly: a fresh world-state copy at every node, a fresh
/// candidate list at every expansion, no pruning but the bound. The production planner must agree with it on
/// every call; the tests and the benchmarks both compile this one file.
/// </summary>
public sealed class ReferencePlanner
{
    public readonly List<AIAction> minCostPlan = new();
    public readonly Dictionary<AIGoal, List<AIAction>> goalsToRelatedActions = new();
    public readonly List<AIAction> allActions;
    public readonly List<AIGoal> allGoals;

    /// <summary>Nodes created by the search since construction (bookkeeping for the benchmarks).</summary>
    public long NodesCreated;

    public ReferencePlanner(List<AIAction> actions, List<AIGoal> goals)
    {
        allActions = actions;
        allGoals = goals;
        // Computed once, while both lists are held by reference: an action added later is missing
        // from this map, and a goal added later has no entry, so its lookup in CalculatePlan
        // throws.
        foreach (var goal in goals) goalsToRelatedActions[goal] = GetRelated(goal.goalStates, new List<AIAction>(), actions);
    }

    public static List<AIAction> GetRelated(AIWorldState state, List<AIAction> relatedActionsSoFar, List<AIAction> allActions)
    {
        foreach (var entry in state.conditions)
        {
            foreach (var action in allActions)
            {
                foreach (var effect in action.actionPostEfs.conditions)
                {
                    // The Contains test also ends the recursion: actions whose effects and
                    // preconditions feed each other are expanded once each.
                    if (effect.Key == entry.Key && effect.Value.Printed == entry.Value.Printed && !relatedActionsSoFar.Contains(action))
                    {
                        relatedActionsSoFar.Add(action);
                        GetRelated(action.actionPreCons, relatedActionsSoFar, allActions);
                    }
                }
            }
        }

        return relatedActionsSoFar;
    }

    public Queue<AIAction>? CalculatePlan(AIBrain ai, AIWorldState currentWorldState, ref AIGoal? activeGoal, float gameTime)
    {
        var usableActions = new List<AIAction>();
        foreach (var action in allActions)
        {
            if (AIWorldState.ConditionsMatch(action.sensorPreCons, currentWorldState) && action.CanBeAddedToPlan(ai))
            {
                // Runs before the sort because the hook may rewrite the cost.
                action.CalculateCost(ai);
                usableActions.Add(action);
            }
        }

        // LINQ's OrderBy is a stable sort.
        usableActions = usableActions.OrderBy(a => a.cost).ToList();
        // Lower numbers come first: 0.3 is tried before 0.6, and equal priorities keep their list
        // order.
        var goals = allGoals.OrderBy(g => g.priority).ToList();

        foreach (var goal in goals)
        {
            if (goal.IsApplicapable(ai)
                && !AIWorldState.ConditionsMatch(goal.goalStates, currentWorldState)
                && AIWorldState.ConditionsMatch(goal.sensorPreCons, currentWorldState))
            {
                goal.Applicapable = true;
                minCostPlan.Clear();
                var root = new AIActionPlanNode();
                var copy = new AIWorldState(currentWorldState);
                float minCostPlanSoFar = float.PositiveInfinity;
                var related = goalsToRelatedActions[goal];
                var candidates = usableActions.Where(a => related.Contains(a)).ToList();
                CreateActionTree(root, copy, goal.goalStates, candidates, ref minCostPlanSoFar);
                // Without a plan the next goal is tried, and this one keeps Applicapable true.
                if (minCostPlan.Count == 0) continue;

                var plan = new Queue<AIAction>(minCostPlan);
                activeGoal = goal;
                goal.lastUsedAt = gameTime;
                return plan;
            }

            goal.Applicapable = false;
        }

        activeGoal = null;
        return null;
    }

    public void CreateActionTree(AIActionPlanNode node, AIWorldState worldState, AIWorldState goalState, List<AIAction> actions,
        ref float minCostPlanSoFar)
    {
        foreach (var a in actions)
        {
            // The comparison is strict: with a bound of 3, a node at 2 skips an action costing 1,
            // so among equally cheap plans the first one found stays and candidate order decides
            // ties.
            if (!(minCostPlanSoFar > node.cost + a.cost)) continue;
            if (!a.CanApplyToWorld(worldState)) continue;

            // A copy, because the siblings still to come in this loop must start from the
            // unchanged state.
            var next = new AIWorldState(worldState);
            AIWorldState.OverrideCombine(a.actionPostEfs, next);
            var child = new AIActionPlanNode(node.cost + a.cost, node, a);
            NodesCreated++;
            if (AIWorldState.ConditionsMatch(goalState, next))
            {
                minCostPlanSoFar = child.cost;
                minCostPlan.Clear();
                for (var n = child; n.upperAction != null; n = n.parent!) minCostPlan.Insert(0, n.upperAction);
            }
            else
            {
                var reduced = new List<AIAction>(actions);
                // Removed for this branch only, so a path uses each list entry at most once and
                // its depth cannot exceed the number of candidates.
                reduced.Remove(a);
                CreateActionTree(child, next, goalState, reduced, ref minCostPlanSoFar);
            }
        }
    }
}
