using Korvane.AIGeneralLogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.AILogic;

/// <summary>
/// Turns an agent's world state and goals into a plan: the cheapest sequence of actions whose effects, applied one
/// after another to a copy of the world state, satisfy the goal state of the most urgent goal that has a plan.
/// Each brain owns one planner, built once from the agent's actions and goals after their start hooks ran.
/// </summary>
/// <remarks>
/// Goals are tried in ascending priority; for each, a depth-first branch-and-bound search over the usable actions
/// related to it (<see cref="PlanSearch"/>) finds the cheapest plan, the first found winning ties. Planning allocates
/// nothing once warm when called through <see cref="TryCalculatePlan"/>.
/// </remarks>
public sealed class AIPlanner
{
    /// <summary>Actions one planner can take: the search keeps the remaining actions in one 64-bit mask.</summary>
    public const int MaxActions = PlanSearch.MaxCandidates;

    /// <summary>
    /// The hard bound of one goal's search (expanded nodes plus the states its unreachability proofs visit). A search
    /// that reaches it answers "no plan" for that goal with a message, and planning goes on with the next goal.
    /// </summary>
    public const int MaxSearchSteps = PlanSearch.MaxSteps;

    private readonly List<AIAction> _allActions = [];
    private readonly List<AIGoal> _allGoals = [];
    private readonly Dictionary<AIGoal, IReadOnlyList<AIAction>> _goalsToRelatedActions = [];
    private readonly bool[][] _related;
    private readonly List<AIAction> _minCostPlan = [];
    private readonly int[] _usable;
    private readonly float[] _costs;
    private readonly int[] _goalOrder;
    private readonly PlanSearch _search = new();
    private readonly bool _tooLarge;
    private readonly bool[] _cutOffReported;
    private PlannerDomain _domain;

    /// <summary>
    /// Stores the actions (list order kept, missing entries and repeats dropped) and goals, and computes for every
    /// goal the actions that can contribute to reaching it.
    /// </summary>
    public AIPlanner(IReadOnlyList<AIAction> actions, IReadOnlyList<AIGoal> goals)
    {
        CopyDistinct(actions, _allActions, "action");
        CopyDistinct(goals, _allGoals, "goal");
        ReportMissingConditions();

        _related = new bool[_allGoals.Count][];
        for (int g = 0; g < _allGoals.Count; g++)
        {
            var goal = _allGoals[g];
            var related = GetRelated(goal.goalStates, [], _allActions);
            _goalsToRelatedActions[goal] = related;
            _related[g] = new bool[_allActions.Count];
            foreach (var action in related) _related[g][_allActions.IndexOf(action)] = true;
        }

        _usable = new int[_allActions.Count];
        _costs = new float[_allActions.Count];
        _goalOrder = new int[_allGoals.Count];
        _cutOffReported = new bool[_allGoals.Count];
        _domain = PlannerDomain.Compile(_allActions, _allGoals);
        _tooLarge = _allActions.Count > MaxActions;
        if (_tooLarge)
        {
            AILog.Error($"AIPlanner: {_allActions.Count} actions are more than the {MaxActions} one agent can plan with; this agent will not plan");
        }

        ReportIfTooLarge();
    }

    /// <summary>The agent's actions, in the order given.</summary>
    public IReadOnlyList<AIAction> allActions => _allActions;

    /// <summary>The agent's goals, in the order given.</summary>
    public IReadOnlyList<AIGoal> allGoals => _allGoals;

    /// <summary>For each goal, the actions that can contribute to reaching it; fixed for the planner's lifetime.</summary>
    public IReadOnlyDictionary<AIGoal, IReadOnlyList<AIAction>> goalsToRelatedActions => _goalsToRelatedActions;

    /// <summary>Search steps (expansions and proof states) the last goal's search took; at most <see cref="MaxSearchSteps"/>.</summary>
    internal int LastSearchSteps => _search.Expansions + _search.ProofSteps;

    /// <summary>The cheapest plan found for the last goal searched; empty when that search found none.</summary>
    public IReadOnlyList<AIAction> minCostPlan => _minCostPlan;

    /// <summary>
    /// Plans for the most urgent goal that has a plan. On success sets <paramref name="activeGoal"/> to that goal,
    /// stamps its <see cref="AIGoal.lastUsedAt"/> with <paramref name="gameTime"/> and returns a new queue; otherwise
    /// sets it to none and returns none.
    /// </summary>
    public Queue<AIAction>? CalculatePlan(AIBrain ai, AIWorldState currentWorldState, ref AIGoal? activeGoal, float gameTime)
    {
        if (!Plan(ai, currentWorldState, ref activeGoal, gameTime)) return null;
        return new Queue<AIAction>(_minCostPlan);
    }

    /// <summary>
    /// Plans like <see cref="CalculatePlan"/> but writes the plan into <paramref name="plan"/> (cleared first), so
    /// that a brain keeping a few queues plans without allocating. Returns whether a plan was found.
    /// </summary>
    public bool TryCalculatePlan(AIBrain ai, AIWorldState currentWorldState, ref AIGoal? activeGoal, float gameTime,
        Queue<AIAction> plan)
    {
        plan.Clear();
        if (!Plan(ai, currentWorldState, ref activeGoal, gameTime)) return false;
        foreach (var action in _minCostPlan) plan.Enqueue(action);
        return true;
    }

    /// <summary>
    /// The relevance closure: appends to <paramref name="relatedActionsSoFar"/>, in discovery order, every action of
    /// <paramref name="allActions"/> with an effect that produces a value of <paramref name="state"/>, and then,
    /// recursively, the actions producing a precondition value of an action so added. Returns the list.
    /// </summary>
    public static List<AIAction> GetRelated(AIWorldState state, List<AIAction> relatedActionsSoFar, IReadOnlyList<AIAction> allActions)
    {
        if (state is null) return relatedActionsSoFar;
        foreach (var wanted in state)
        {
            foreach (var action in allActions)
            {
                if (action.actionPostEfs is null) continue;
                foreach (var effect in action.actionPostEfs)
                {
                    if (effect.Key != wanted.Key || !effect.Value.Matches(wanted.Value) || relatedActionsSoFar.Contains(action)) continue;
                    relatedActionsSoFar.Add(action);
                    GetRelated(action.actionPreCons, relatedActionsSoFar, allActions);
                }
            }
        }

        return relatedActionsSoFar;
    }

    private bool Plan(AIBrain ai, AIWorldState current, ref AIGoal? activeGoal, float gameTime)
    {
        if (current is null)
        {
            AILog.Error("AIPlanner: planning without a world state; no plan");
            activeGoal = null;
            return false;
        }

        if (!_domain.IsCurrent())
        {
            _domain = PlannerDomain.Compile(_allActions, _allGoals);
            ReportIfTooLarge();
        }

        if (_tooLarge || !_domain.Fits)
        {
            activeGoal = null;
            return false;
        }

        var domain = _domain;
        ulong start = domain.Encode(current);

        // Usable actions, in list order; the hooks run in exactly this order and only for actions that pass the
        // checks before them, because they may draw random numbers or rewrite costs.
        int usableCount = 0;
        for (int a = 0; a < _allActions.Count; a++)
        {
            var action = _allActions[a];
            if ((start & domain.SensorMask[a]) != domain.SensorValue[a] || !action.CanBeAddedToPlan(ai)) continue;
            action.CalculateCost(ai);
            _usable[usableCount++] = a;
        }

        // Costs are read once, after every cost hook ran; the stable sort keeps list order among equal costs.
        for (int u = 0; u < usableCount; u++) _costs[_usable[u]] = _allActions[_usable[u]].cost;
        SortStable(_usable, usableCount, _costs);
        SortGoalsByPriority();

        for (int o = 0; o < _goalOrder.Length; o++)
        {
            int g = _goalOrder[o];
            var goal = _allGoals[g];
            bool eligible = goal.IsApplicapable(ai)
                && (start & domain.GoalMask[g]) != domain.GoalValue[g]
                && (start & domain.GoalSensorMask[g]) == domain.GoalSensorValue[g];
            if (!eligible)
            {
                goal.Applicapable = false;
                continue;
            }

            goal.Applicapable = true;
            _minCostPlan.Clear();
            _search.Begin(domain.GoalMask[g], domain.GoalValue[g]);
            var related = _related[g];
            for (int u = 0; u < usableCount; u++)
            {
                int a = _usable[u];
                if (!related[a]) continue;
                _search.Add(a, _allActions[a], domain.PreMask[a], domain.PreValue[a], domain.EffectMask[a], domain.EffectValue[a],
                    _costs[a], domain.OverridesCanApply[a]);
            }

            int length = _search.Run(start, domain, current);
            ReportCutOff(g, goal);
            if (length == 0) continue;

            for (int step = 0; step < length; step++) _minCostPlan.Add(_allActions[_search.PlanStep(step)]);
            activeGoal = goal;
            goal.lastUsedAt = gameTime;
            return true;
        }

        activeGoal = null;
        return false;
    }

    // Once per goal until one of its searches ends within the bound again, so a stuck goal does not flood the log.
    private void ReportCutOff(int g, AIGoal goal)
    {
        if (!_search.CutOff)
        {
            _cutOffReported[g] = false;
            return;
        }

        if (_cutOffReported[g]) return;
        _cutOffReported[g] = true;
        AILog.Error($"AIPlanner: gave up planning for {goal.GetType().Name} after {PlanSearch.MaxSteps} search steps; no plan for it this time");
    }

    private void SortGoalsByPriority()
    {
        for (int g = 0; g < _goalOrder.Length; g++)
        {
            int next = g;
            float priority = _allGoals[g].priority;
            int at = g;
            while (at > 0 && _allGoals[_goalOrder[at - 1]].priority.CompareTo(priority) > 0)
            {
                _goalOrder[at] = _goalOrder[at - 1];
                at--;
            }

            _goalOrder[at] = next;
        }
    }

    // Insertion sort: stable, allocation-free, and the lists are a few dozen long at most. float.CompareTo orders
    // a cost that is not a number first, as the framework's sorts do.
    private static void SortStable(int[] items, int count, float[] keys)
    {
        for (int i = 1; i < count; i++)
        {
            int item = items[i];
            float key = keys[item];
            int at = i;
            while (at > 0 && keys[items[at - 1]].CompareTo(key) > 0)
            {
                items[at] = items[at - 1];
                at--;
            }

            items[at] = item;
        }
    }

    // A missing condition state is planned as an empty one (no condition, no effect); say so once.
    private void ReportMissingConditions()
    {
        foreach (var action in _allActions)
        {
            if (action.actionPreCons is null || action.actionPostEfs is null || action.sensorPreCons is null)
                AILog.Error($"AIPlanner: action {action.GetType().Name} lacks a condition state; planning as if it were empty");
        }

        foreach (var goal in _allGoals)
        {
            if (goal.goalStates is null || goal.sensorPreCons is null)
                AILog.Error($"AIPlanner: goal {goal.GetType().Name} lacks a condition state; planning as if it were empty");
        }
    }

    private void ReportIfTooLarge()
    {
        if (_domain.Fits) return;
        AILog.Error($"AIPlanner: the conditions of this agent's actions and goals need {_domain.BitCount} bits of state, more than {PlannerDomain.MaxBits}; this agent will not plan");
    }

    private static void CopyDistinct<T>(IReadOnlyList<T> source, List<T> target, string what) where T : class
    {
        if (source is null)
        {
            AILog.Error($"AIPlanner: the {what} list is missing; planning without any {what}");
            return;
        }

        foreach (var item in source)
        {
            if (item is null)
            {
                AILog.Error($"AIPlanner: skipped a missing {what}");
                continue;
            }

            if (target.Contains(item))
            {
                AILog.Info($"AIPlanner: skipped a repeated {what} {item.GetType().Name}");
                continue;
            }

            target.Add(item);
        }
    }
}
