using Korvane.AIBlackboardData;
using Korvane.AIDictionary;
using Korvane.AILogic;
using Korvane.AIMemoryData;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// The per-agent scheduler of the goal-oriented AI. Each frame it polls a few sensors, runs the systems that are due,
/// updates memory, re-ranks the goals when asked or when a timer runs out, decides whether the running plan must be
/// replaced, and drives the plan's head action through activation, validation, update and finish or abort, keeping
/// the agent's state systems informed. It runs on the clock of the agent's memory.
/// </summary>
/// <remarks>
/// A steady frame allocates nothing: plans live in three queues that take turns as the running plan, the plan
/// waiting to be adopted, and the scratch queue the planner writes into.
/// </remarks>
[Korvane.ScriptableTools.SharedAsset]
public class AIBrain
{
    private readonly AIBrainProps _props;
    private readonly List<AISensorPolling> _pollingSensors = new();
    private readonly List<AISensorTrigger> _triggerSensors = new();
    private readonly List<AISystem> _systems = new();
    private readonly List<AIState> _states;
    private readonly List<AIGoal> _goals = new();
    private readonly AIGoal?[] _goalOrderBefore;
    private readonly AIGlobalEvents.OnDeadHandler? _onDead;
    private readonly Queue<AIAction>[] _queues = [new(), new(), new()];
    private AIGoal? _currentGoal;

    /// <summary>
    /// Builds the brain of the agent on <paramref name="transform"/> and starts every building block, in this order:
    /// sensors, systems, states, goals, actions; then the planner. <paramref name="onDead"/> is the agent's death
    /// callback: the brain keeps the subscribers it has now and adds its own handler to it.
    /// </summary>
    public AIBrain(IReadOnlyList<AISensor> sensors, IReadOnlyList<AISystem> systems, IReadOnlyList<AIAction> actions,
        IReadOnlyList<AIGoal> goals, AIBrainProps brainProps, SceneNode transform, AIMemory memory,
        List<AIState> states, AIWorldState startWorldState, AIBlackboard blackboard,
        ref AIGlobalEvents.OnDeadHandler? onDead)
    {
        ArgumentNullException.ThrowIfNull(brainProps);
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(memory);
        ArgumentNullException.ThrowIfNull(startWorldState);
        ArgumentNullException.ThrowIfNull(blackboard);

        lastPlanTime = float.NegativeInfinity;
        _props = brainProps;
        ValidateProps(brainProps);
        Memory = memory;
        Blackboard = blackboard;
        Transform = transform;
        WorldState = startWorldState;
        _states = states ?? new List<AIState>();
        float now = Clock.Time;

        // The agent's subscribers so far are kept; the agent's callback then runs them itself and, after them, the
        // brain's own handler, which must not run them a second time.
        _onDead = onDead;
        onDead += HandleAgentDeath;

        var distinctSensors = Distinct(sensors, "sensor");
        foreach (var sensor in sensors ?? [])
            if (sensor is AISensorPolling polling) _pollingSensors.Add(polling);
        foreach (var sensor in distinctSensors)
        {
            sensor.ValidateTuning();
            sensor.OnStart(this);
            if (sensor is AISensorTrigger trigger) _triggerSensors.Add(trigger);
        }

        // Seeded from now, not from time zero: an agent spawned late must not see the whole time since the game
        // started as its first delta (it would recognise an enemy at once).
        foreach (var sensor in _pollingSensors)
        {
            sensor.updateInterval = CheckedInterval(sensor.updateInterval, 0.1f, sensor);
            sensor.LastWorkTime = now - sensor.updateInterval;
            sensor.lastCallTime = now - sensor.updateInterval;
        }

        foreach (var system in Distinct(systems, "system"))
        {
            system.updateInterval = CheckedInterval(system.updateInterval, 0.2f, system);
            system.LastUpdateTime = now - system.updateInterval;
            system.ValidateTuning();
            system.OnStart(this);
            _systems.Add(system);
        }

        foreach (var state in _states) state.OnStart(this);

        foreach (var goal in Distinct(goals, "goal"))
        {
            goal.lastUsedAt = float.NegativeInfinity;

            // Out of range either way, the rank goes to the least urgent end: designers rely on this reset.
            if (goal.priority > goal.priorityRange.Y || goal.priority < goal.priorityRange.X) goal.priority = goal.priorityRange.Y;
            goal.ValidateTuning();
            goal.OnStart(this);
            _goals.Add(goal);
        }

        var distinctActions = Distinct(actions, "action");
        foreach (var action in distinctActions)
        {
            action.LastActivatedAt = float.NegativeInfinity;
            action.LastExitTime = float.NegativeInfinity;
            action.ValidateTuning();
            action.OnStart(this);
        }

        _goalOrderBefore = new AIGoal?[_goals.Count];
        planner = new AIPlanner(distinctActions, _goals);
    }

    /// <summary>The running plan; its head is the current action. None before the first planning and after a failed one.</summary>
    public Queue<AIAction>? Plan { get; private set; }

    /// <summary>The agent's node.</summary>
    public SceneNode Transform { get; }

    /// <summary>The agent's live world state.</summary>
    public AIWorldState WorldState { get; }

    /// <summary>The agent's memory.</summary>
    public AIMemory Memory { get; }

    /// <summary>The agent's blackboard.</summary>
    public AIBlackboard Blackboard { get; }

    /// <summary>The clock the brain and its memory run on.</summary>
    public IAgentClock Clock => Memory.Clock;

    /// <summary>The agent's goals, sorted by ascending priority whenever priorities are recalculated.</summary>
    public IReadOnlyList<AIGoal> AllGoals => _goals;

    /// <summary>The brain's tuning.</summary>
    public AIBrainProps brain => _props;

    /// <summary>The goal of the running plan, set by the planner; none when no plan was found.</summary>
    public AIGoal? currentGoal => _currentGoal;

    /// <summary>The polling sensors, in the order given.</summary>
    public IReadOnlyList<AISensorPolling> pollingSensors => _pollingSensors;

    /// <summary>Where the next polling pass starts in <see cref="pollingSensors"/>.</summary>
    public int currentSensorRefreshIndex { get; private set; }

    /// <summary>Game time at which a plan was last adopted; minus infinity until then.</summary>
    public float lastPlanTime { get; private set; }

    /// <summary>The agent's planner.</summary>
    public AIPlanner planner { get; }

    /// <summary>A replacement plan waiting to be adopted on the next frame, or none.</summary>
    public Queue<AIAction>? nextPlan { get; private set; }

    /// <summary>The systems, repeats removed.</summary>
    public IReadOnlyList<AISystem> AllSystems => _systems;

    /// <summary>The agent's state systems, in the order they are ticked.</summary>
    public IReadOnlyList<AIState> states => _states;

    /// <summary>Seconds until goal priorities are recalculated without a request.</summary>
    public float ForceToReEvaluateGoalsCountdown { get; private set; }

    /// <summary>The per-frame step; the agent calls it every frame while it is alive.</summary>
    public void OnUpdate()
    {
        if (_props.stopPlanning)
        {
            UpdateSensorsSystemsNGoalPriorities();
            UpdateStates();
            return;
        }

        bool replan = UpdateSensorsSystemsNGoalPriorities();
        float now = Clock.Time;

        if (Plan is null || Plan.Count == 0)
        {
            AdoptPlan();
            lastPlanTime = now;
            return;
        }

        var head = Plan.Peek();
        if (replan && head.IsInterruptable(this) && HaveUnInterruptableState(this) && now - lastPlanTime > _props.minPlanInterval
            && TryReplacePlan(head, now))
        {
            return;
        }

        if (!head.IsActivated)
        {
            ActivateHead(head, now);
            return;
        }

        RunHead(head, now);
    }

    /// <summary>
    /// Perception and goal ranking: polls sensors in rotation within the frame's budget, updates memory, runs the due
    /// systems, and re-ranks the goals when a system asks or the countdown has run out. Returns whether a replan was
    /// requested (by a system, or by a re-ranking that changed the order or found a more urgent applicable goal).
    /// </summary>
    public bool UpdateSensorsSystemsNGoalPriorities()
    {
        float now = Clock.Time;
        PollSensors(now);
        Memory.Update();

        bool replan = false, reevaluate = false;
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            if (!(now - system.LastUpdateTime > system.updateInterval)) continue;
            system.DeltaTime = now - system.LastUpdateTime;
            bool needToReplan = false, needToReevaluateGoals = false;
            system.OnUpdate(ref needToReplan, ref needToReevaluateGoals, this);
            system.LastUpdateTime = now;
            replan |= needToReplan;
            reevaluate |= needToReevaluateGoals;
        }

        bool rerank = reevaluate || ForceToReEvaluateGoalsCountdown < 0f;
        ForceToReEvaluateGoalsCountdown -= Clock.DeltaTime;
        if (!rerank) return replan;

        ForceToReEvaluateGoalsCountdown = _props.forceToCheckGoalPrioritiesInterval;
        return RerankGoals() || replan;
    }

    /// <summary>Whether <paramref name="action"/> has finished, asked of the action, its states, or both, by its finish type.</summary>
    public bool HasFinished(AIAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return action.FinishType switch
        {
            ET.AIActionFinishType.ActionOnly => action.HasFinished(this),
            ET.AIActionFinishType.StateOnly => AllStatesFinished(),
            _ => action.HasFinished(this) && AllStatesFinished(),
        };
    }

    /// <summary>True when every state system reports that it may be interrupted (also with no states).</summary>
    public bool HaveUnInterruptableState(AIBrain brain)
    {
        for (int i = 0; i < _states.Count; i++)
            if (!_states[i].IsInterruptable(brain)) return false;
        return true;
    }

    /// <summary>Applies the effects of a finished action to the live world state, unless the action is repetitive.</summary>
    public void SetWorldStatePostEffects(AIAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.RepeatType != ET.AIActionRepeatType.Repetitive) AIWorldState.OverrideCombine(action.actionPostEfs, WorldState);
    }

    /// <summary>The agent's inverse-kinematics pass for <paramref name="layerIndex"/>, forwarded to every state in order.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        for (int i = 0; i < _states.Count; i++) _states[i].OnAnimatorIK(this, layerIndex);
    }

    /// <summary>The agent's root-motion pass, forwarded to every state in order.</summary>
    public void OnAnimatorMove()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].OnAnimatorMove(this);
    }

    /// <summary>
    /// Handles the agent's death for a caller that does not raise the agent's death callback: the brain's own death
    /// work, then the callbacks that were subscribed before the brain was built.
    /// </summary>
    public void OnDead()
    {
        HandleAgentDeath();
        _onDead?.Invoke();
    }

    // The brain's own part of a death: the trigger sensors stop listening (a dead agent perceives nothing), and the
    // map points the agent's covers hold are given back, so other agents can use them.
    private void HandleAgentDeath()
    {
        for (int i = 0; i < _triggerSensors.Count; i++) _triggerSensors[i].OnAgentDead(this);
        var scene = Transform.Scene;
        Memory.ReleaseMapPoints(scene is null ? null : MapData.Find(scene));
    }

    private void PollSensors(float now)
    {
        int count = _pollingSensors.Count;
        if (count == 0) return;
        if (currentSensorRefreshIndex >= count) currentSensorRefreshIndex = 0;

        int start = currentSensorRefreshIndex;
        int working = 0;
        while (working < _props.sensorUpdatePerFrame)
        {
            var sensor = _pollingSensors[currentSensorRefreshIndex];
            if (now - sensor.LastWorkTime > sensor.updateInterval)
            {
                sensor.DeltaTime = now - sensor.lastCallTime;
                if (sensor.OnUpdate(this))
                {
                    sensor.LastWorkTime = now;
                    working++;
                }

                sensor.lastCallTime = now;
            }

            currentSensorRefreshIndex = (currentSensorRefreshIndex + 1) % count;
            if (currentSensorRefreshIndex == start) break;
        }
    }

    private bool RerankGoals()
    {
        int count = _goals.Count;
        for (int i = 0; i < count; i++) _goalOrderBefore[i] = _goals[i];
        for (int i = 0; i < count; i++) _goals[i].CalculatePriority(this);
        SortGoalsStable();

        int currentIndex = _currentGoal is null ? -1 : _goals.IndexOf(_currentGoal);
        bool moreUrgentApplicable = false;
        for (int i = 0; i < currentIndex; i++)
        {
            if (!_goals[i].IsApplicapable(this)) continue;
            moreUrgentApplicable = true;
            break;
        }

        bool orderChanged = false;
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(_goals[i], _goalOrderBefore[i])) continue;
            orderChanged = true;
            break;
        }

        Array.Clear(_goalOrderBefore);
        return count > 0 && (moreUrgentApplicable || orderChanged);
    }

    // Insertion sort: stable (equal priorities keep their order) and allocation-free; goal lists are a handful long.
    private void SortGoalsStable()
    {
        for (int i = 1; i < _goals.Count; i++)
        {
            var goal = _goals[i];
            int at = i;
            while (at > 0 && _goals[at - 1].priority.CompareTo(goal.priority) > 0)
            {
                _goals[at] = _goals[at - 1];
                at--;
            }

            _goals[at] = goal;
        }
    }

    private void AdoptPlan()
    {
        if (nextPlan is not null)
        {
            Plan = nextPlan;
            nextPlan = null;
            return;
        }

        var scratch = FreeQueue();
        Plan = planner.TryCalculatePlan(this, WorldState, ref _currentGoal, Clock.Time, scratch) ? scratch : null;
    }

    // Returns true when the running plan was replaced (the caller stops for this frame).
    private bool TryReplacePlan(AIAction head, float now)
    {
        var candidate = FreeQueue();
        bool found = planner.TryCalculatePlan(this, WorldState, ref _currentGoal, now, candidate);
        if (found && SamePlan(candidate, Plan!)) return false;

        nextPlan = found ? candidate : null;
        if (head.IsActivated)
        {
            head.OnActionDeactivated(this);
            head.IsActivated = false;
            head.LastExitTime = now;
        }

        ExitStates();
        Plan = null;
        return true;
    }

    private void ActivateHead(AIAction head, float now)
    {
        if (head.CanActivate(this))
        {
            head.Activate(this);
            head.LastActivatedAt = now;
            head.IsActivated = true;
            for (int i = 0; i < _states.Count; i++) _states[i].OnActionActivate(this);
            return;
        }

        head.OnActionCantActivate(this);
        Plan = null;
        ExitStates();
    }

    private void RunHead(AIAction head, float now)
    {
        bool valid = AIWorldState.ConditionsMatch(head.actionPreCons, WorldState)
            && AIWorldState.ConditionsMatch(head.sensorPreCons, WorldState)
            && head.IsStillValid(this)
            && head.CanApplyToWorld(WorldState);
        if (!valid)
        {
            head.OnActionDeactivated(this);
            head.IsActivated = false;
            head.LastExitTime = now;
            Plan = null;
            ExitStates();
            return;
        }

        head.OnUpdate(this);
        if (!HasFinished(head))
        {
            UpdateStates();
            return;
        }

        head.IsActivated = false;
        head.OnActionFinishedSuccessfully(this);
        head.LastExitTime = now;
        SetWorldStatePostEffects(head);
        ExitStates();

        // A repetitive action stays at the head and activates again next frame.
        if (head.RepeatType == ET.AIActionRepeatType.Once && Plan is { Count: > 0 } plan && ReferenceEquals(plan.Peek(), head))
            plan.Dequeue();
    }

    private bool AllStatesFinished()
    {
        for (int i = 0; i < _states.Count; i++)
            if (!_states[i].HasStateFinished(this)) return false;
        return true;
    }

    private void UpdateStates()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].OnUpdate(this);
    }

    private void ExitStates()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].OnActionExit(this);
    }

    // The queue that is neither the running plan nor the waiting one.
    private Queue<AIAction> FreeQueue()
    {
        foreach (var queue in _queues)
            if (!ReferenceEquals(queue, Plan) && !ReferenceEquals(queue, nextPlan)) return queue;
        throw new InvalidOperationException("AIBrain: no free plan queue."); // cannot happen: three queues, two in use at most
    }

    private static bool SamePlan(Queue<AIAction> a, Queue<AIAction> b)
    {
        if (a.Count != b.Count) return false;
        var left = a.GetEnumerator();
        var right = b.GetEnumerator();
        while (left.MoveNext() && right.MoveNext())
            if (!ReferenceEquals(left.Current, right.Current)) return false;
        return true;
    }

    private static List<T> Distinct<T>(IReadOnlyList<T>? items, string what) where T : class
    {
        var distinct = new List<T>();
        if (items is null) return distinct;
        foreach (var item in items)
        {
            if (item is null)
            {
                Log.Error($"AIBrain: a missing {what} was skipped.");
                continue;
            }

            if (!distinct.Contains(item)) distinct.Add(item);
        }

        return distinct;
    }

    private static float CheckedInterval(float interval, float fallback, ScriptableTool tool)
    {
        if (!float.IsNaN(interval)) return interval;
        Log.Error($"{tool}: updateInterval is not a number; using {fallback}.");
        return fallback;
    }

    private static void ValidateProps(AIBrainProps props)
    {
        if (float.IsNaN(props.minPlanInterval))
        {
            Log.Error("AIBrain: minPlanInterval is not a number; using 2.5.");
            props.minPlanInterval = 2.5f;
        }

        if (float.IsNaN(props.forceToCheckGoalPrioritiesInterval))
        {
            Log.Error("AIBrain: forceToCheckGoalPrioritiesInterval is not a number; using 2.");
            props.forceToCheckGoalPrioritiesInterval = 2f;
        }
    }
}
