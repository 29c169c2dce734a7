/*
 * Supplies sensors, systems, actions, goals and states that a test controls by hand, and the rig
 * that wires them into an AIBrain. A test fills the rig's lists, calls Build, then steps time with
 * Tick or Ticks. The stubs record their calls in the journal they are given, which must be the
 * rig's Journal if Tick is to return their lines. Their answers are settable properties, so a test
 * can change them between frames.
 */
using Korvane.AIBlackboardData;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

/// <summary>A polling sensor that reports work as told and remembers when and with what delta it was called.</summary>
internal sealed class StubSensor(string name, List<string> journal) : AISensorPolling
{
    public bool Works { get; set; } = true;

    public List<float> Deltas { get; } = new();

    public int Starts { get; private set; }

    public override void ValidateTuning() => journal.Add("validate " + name);

    public override void OnStart(AIBrain aIBrain)
    {
        Starts++;
        journal.Add("start " + name);
    }

    public override bool OnUpdate(AIBrain ai)
    {
        // Reads DeltaTime during the call, so the list holds one entry per poll with the value in
        // force at that moment.
        Deltas.Add(DeltaTime);
        journal.Add("sense " + name);
        return Works;
    }
}

/// <summary>A trigger sensor, which the brain must start but never poll.</summary>
internal sealed class StubTriggerSensor(List<string> journal) : AISensorTrigger
{
    public override void OnStart(AIBrain aIBrain) => journal.Add("start trigger");
}

/// <summary>A system that raises the flags it is told to and remembers its deltas.</summary>
internal sealed class StubSystem(string name, List<string> journal) : AISystem
{
    public bool RequestReplan { get; set; }

    public bool RequestReevaluate { get; set; }

    public List<float> Deltas { get; } = new();

    public override void OnStart(AIBrain ai) => journal.Add("start " + name);

    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        // This holds for each system separately: if the first of two asks for a replan, the second
        // must still receive false, so requests cannot travel from one system to the next through
        // the arguments.
        Assert.False(needToReplan || needToReevaluateGoals); // both arrive false
        Deltas.Add(DeltaTime);
        journal.Add("system " + name);
        // Plain assignment is enough because both flags arrive false. The properties are not reset
        // here, so one left true repeats its request on each update.
        needToReplan = RequestReplan;
        needToReevaluateGoals = RequestReevaluate;
    }
}

/// <summary>An action whose answers the test sets; every hook the brain calls is written to the journal.</summary>
internal sealed class StubAction : AIAction
{
    private readonly string _name;
    private readonly List<string> _journal;
    private readonly (string Key, bool Value)[] _pre;
    private readonly (string Key, bool Value)[] _effects;

    private readonly (string Key, bool Value)[] _sensorPre;

    public StubAction(string name, List<string> journal, (string, bool)[] effects, (string, bool)[]? pre = null,
        ET.AIActionRepeatType repeat = ET.AIActionRepeatType.Once, ET.AIActionFinishType finish = ET.AIActionFinishType.ActionOnly,
        float cost = 1f, (string, bool)[]? sensorPre = null)
    {
        _name = name;
        _journal = journal;
        _effects = effects;
        // Omitted conditions become an empty array, so the loops in OnStart need no null check.
        _pre = pre ?? [];
        _sensorPre = sensorPre ?? [];
        RepeatType = repeat;
        FinishType = finish;
        this.cost = cost;
    }

    public bool CanStart { get; set; } = true;

    public bool StillValid { get; set; } = true;

    /// <summary>
    /// Starts false, unlike the other three answers, so the action goes on reporting itself
    /// unfinished until the test sets this.
    /// </summary>
    public bool Finished { get; set; }

    public bool Interruptable { get; set; } = true;

    /// <summary>
    /// The conditions and effects are filled in here, not in the constructor, so the action carries
    /// none of them until it has been started.
    /// </summary>
    public override void OnStart(AIBrain ai)
    {
        foreach (var (key, value) in _pre) actionPreCons.Add(key, value);
        foreach (var (key, value) in _effects) actionPostEfs.Add(key, value);
        foreach (var (key, value) in _sensorPre) sensorPreCons.Add(key, value);
        _journal.Add("start " + _name);
    }

    /// <summary>
    /// This and the other yes-or-no hooks return the test's property without writing a line, so
    /// they never appear in the journal.
    /// </summary>
    public override bool CanActivate(AIBrain ai) => CanStart;

    public override void Activate(AIBrain ai) => _journal.Add("activate " + _name);

    public override void OnActionCantActivate(AIBrain ai) => _journal.Add("cannot activate " + _name);

    public override bool IsStillValid(AIBrain ai) => StillValid;

    public override void OnUpdate(AIBrain ai) => _journal.Add("update " + _name);

    public override bool HasFinished(AIBrain ai) => Finished;

    public override void OnActionFinishedSuccessfully(AIBrain ai) => _journal.Add("finished " + _name);

    public override void OnActionDeactivated(AIBrain ai) => _journal.Add("deactivated " + _name);

    public override bool IsInterruptable(AIBrain ai) => Interruptable;

    public override string ToString() => _name;
}

/// <summary>A goal wanting one key true; its recalculated priority is whatever the test puts in <see cref="NextPriority"/>.</summary>
internal sealed class StubGoal : AIGoal
{
    private readonly string _name;
    private readonly List<string> _journal;
    private readonly string _key;

    public StubGoal(string name, List<string> journal, string key, float startPriority, Vec2? range = null)
    {
        _name = name;
        _journal = journal;
        _key = key;
        priority = startPriority;
        // Without a range argument the goal keeps the default range of its base class.
        if (range is { } r) priorityRange = r;
    }

    public float? NextPriority { get; set; }

    public bool Applicable { get; set; } = true;

    public int PriorityCalculations { get; private set; }

    public float PriorityAtStart { get; private set; }

    /// <summary>
    /// Does not call the base OnStart, which would clamp the priority, so PriorityAtStart shows the
    /// value exactly as it stood when the goal was started.
    /// </summary>
    public override void OnStart(AIBrain ai)
    {
        PriorityAtStart = priority;
        goalStates.Add(_key, true);
        _journal.Add("start " + _name);
    }

    public override bool IsApplicapable(AIBrain ai) => Applicable;

    public override void CalculatePriority(AIBrain ai)
    {
        PriorityCalculations++;
        // While NextPriority is null the old priority stays, though the call is still counted. A
        // goal at 0.5 given 0.9 changes at the next calculation and keeps 0.9 if NextPriority is
        // then cleared.
        if (NextPriority is { } next) priority = next;
    }

    public override string ToString() => _name;
}

/// <summary>A state system that journals its calls and answers as told.</summary>
internal sealed class StubState(string name, List<string> journal) : AIState
{
    /// <summary>
    /// Starts true, unlike StubAction.Finished, so a state holds nothing up unless the test sets it
    /// to false.
    /// </summary>
    public bool Finished { get; set; } = true;

    public bool Interruptable { get; set; } = true;

    public override void OnStart(AIBrain ai) => journal.Add("start " + name);

    public override void OnActionActivate(AIBrain ai) => journal.Add(name + " activate");

    public override void OnUpdate(AIBrain ai) => journal.Add(name + " update");

    public override void OnActionExit(AIBrain ai) => journal.Add(name + " exit");

    public override void OnAnimatorIK(AIBrain ai, int layerNo) => journal.Add(name + " ik " + layerNo);

    public override void OnAnimatorMove(AIBrain ai) => journal.Add(name + " move");

    public override bool HasStateFinished(AIBrain ai) => Finished;

    public override bool IsInterruptable(AIBrain ai) => Interruptable;
}

/// <summary>Everything a brain is built from, with a fake clock stepped at 60 frames a second.</summary>
internal sealed class BrainRig
{
    public const float Frame = 1f / 60f;

    public List<string> Journal { get; } = new();

    public ManualAgentClock Clock { get; }

    public List<AISensor> Sensors { get; } = new();

    public List<AISystem> Systems { get; } = new();

    public List<AIAction> Actions { get; } = new();

    public List<AIGoal> Goals { get; } = new();

    public List<AIState> States { get; } = new();

    public AIBrainProps Props { get; } = new();

    public AIWorldState World { get; } = new();

    public TestMemory Memory { get; }

    public AIBlackboard Blackboard { get; } = new();

    public SceneNode Node { get; } = new("Agent");

    /// <summary>
    /// Has to be a field because Build passes it by ref, which a property does not allow; whatever
    /// the constructor assigns to it is visible here.
    /// </summary>
    public AIGlobalEvents.OnDeadHandler? OnAgentDead;

    /// <summary>
    /// Null until Build has run, so Tick cannot be called before it.
    /// </summary>
    public AIBrain Brain { get; private set; } = null!;

    public BrainRig(float startTime = 0f)
    {
        Clock = new ManualAgentClock(startTime, Frame);
        // Memory gets the same clock and node as the rig, so the clock has to be created first and
        // advancing it moves time for the memory too.
        Memory = new TestMemory(Clock, node: Node);
    }

    /// <summary>
    /// Returns the rig so that the call can be chained. A second call replaces Brain with a new one
    /// built from the same lists, world and blackboard.
    /// </summary>
    public BrainRig Build()
    {
        Brain = new AIBrain(Sensors, Systems, Actions, Goals, Props, Node, Memory, States, World, Blackboard, ref OnAgentDead);
        return this;
    }

    /// <summary>Advances the clock one frame and runs the brain once; returns the journal lines of that frame.</summary>
    public List<string> Tick(float deltaTime = Frame)
    {
        // Time moves before the brain runs, so with a start time of 0 the first update happens at
        // 1/60 of a second, not at 0.
        Clock.Advance(deltaTime);
        int from = Journal.Count;
        Brain.OnUpdate();
        // Copies only the lines added since the count was taken: with 3 lines before and 5 after,
        // it takes 2 from index 3. Lines written during Build are left out, and later frames do
        // not alter the returned list.
        return Journal.GetRange(from, Journal.Count - from);
    }

    public void Ticks(int frames, float deltaTime = Frame)
    {
        // The per-frame lines are dropped here but remain in Journal; a count of zero or less runs
        // nothing.
        for (int i = 0; i < frames; i++) Tick(deltaTime);
    }
}
