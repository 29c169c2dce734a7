namespace Korvane.Platform.Animation;

/// <summary>
/// The run-time state of one layer of one graph: the state machine (current and next state, the running transition,
/// entered machines), the queue of callbacks the frame's evaluation produced, and the layer's last pose.
/// </summary>
/// <remarks>
/// Frame order, driven by <see cref="AnimGraph"/>: <see cref="Evaluate"/> (a pending Play, else transitions) for every
/// layer, then <see cref="Advance"/> for every layer, then <see cref="DeliverCallbacks"/> layer by layer.
/// </remarks>
internal sealed class LayerPlayer
{
    private readonly AnimGraph _graph;
    private readonly PlaySlot[] _slots;
    private readonly int[] _machineUsers;
    private CallbackEvent[] _events = new CallbackEvent[16];
    private int _eventCount;
    private bool _started;

    // The running transition.
    private float _duration;
    private float _elapsed;
    private int _transitionName;
    private int _transitionFullName;
    private bool _interruptible;
    private bool _fromAnyState;

    // A Play or CrossFade waiting for the next evaluation.
    private StateDefinition? _pendingState;
    private float _pendingTime;
    private float _pendingDuration;
    private bool _pendingIsCrossFade;

    public LayerPlayer(AnimGraph graph, LayerDefinition definition, LayerPlayer? syncSource)
    {
        _graph = graph;
        Definition = definition;
        SyncSource = syncSource;
        Weight = definition.DefaultWeight;
        int pool = definition.WeightPoolSize;
        _slots = new[] { new PlaySlot(pool), new PlaySlot(pool), new PlaySlot(pool) };
        Current = _slots[0];
        _machineUsers = new int[definition.Machines.Length];
    }

    public LayerDefinition Definition { get; }

    public int Index => Definition.Index;

    /// <summary>For a synced layer: the layer whose states it follows.</summary>
    public LayerPlayer? SyncSource { get; }

    public float Weight { get; set; }

    public PlaySlot Current { get; private set; }

    /// <summary>The destination of the running transition, or null.</summary>
    public PlaySlot? Next { get; private set; }

    public bool InTransition => Next != null;

    /// <summary>How far the running transition is, 0 to 1.</summary>
    public float TransitionProgress => Next == null ? 0f : _duration > 0f ? AnimMath.Clamp01(_elapsed / _duration) : 1f;

    public float TransitionDuration => _duration;

    public int TransitionNameHash => _transitionName;

    public int TransitionFullNameHash => _transitionFullName;

    public bool TransitionFromAnyState => _fromAnyState;

    /// <summary>The pose the layer had last frame, the frozen source of an interruption.</summary>
    public PoseBuffer LastPose { get; } = new();

    public PoseBuffer Snapshot { get; } = new();

    /// <summary>The source of the running transition is the snapshot of an interrupted blend.</summary>
    public bool SourceFrozen { get; private set; }

    /// <summary>
    /// The state whose blend-out ended in this frame's advance, in the slot it played in: its last stretch of time
    /// still fires its clip events.
    /// </summary>
    public PlaySlot? FinishedSlot { get; private set; }

    public StateDefinition? FinishedState { get; private set; }

    /// <summary>True once <see cref="LastPose"/> holds a sampled pose.</summary>
    public bool HasLastPose { get; set; }

    // ---- requests --------------------------------------------------------------------------------------

    public void RequestPlay(StateDefinition state, float normalizedTime)
    {
        _pendingState = state;
        _pendingTime = normalizedTime;
        _pendingIsCrossFade = false;
    }

    public void RequestCrossFade(StateDefinition state, float durationSeconds, float normalizedOffset)
    {
        _pendingState = state;
        _pendingTime = normalizedOffset;
        _pendingDuration = durationSeconds;
        _pendingIsCrossFade = true;
    }

    // ---- evaluation ------------------------------------------------------------------------------------

    /// <summary>Starts the layer, applies a pending Play or CrossFade, or else checks the transitions.</summary>
    public void Evaluate()
    {
        FinishedSlot = null;
        FinishedState = null;
        if (SyncSource != null) return;
        if (!_started)
        {
            // The first frame only enters the default state; its transitions are looked at from the next frame on.
            _started = true;
            _pendingState ??= Definition.Root?.DefaultState;
            _pendingIsCrossFade = false;
        }

        if (_pendingState != null)
        {
            var state = _pendingState;
            _pendingState = null;
            if (_pendingIsCrossFade && Current.State != null) StartTransition(state, _pendingDuration, _pendingTime,
                NameHash.Transition(Current.State.Name, state.Name),
                NameHash.Transition(Current.State.FullPath, state.FullPath), interruptible: false, anyState: false);
            else PlayNow(state, _pendingTime);
            return;
        }

        if (Current.State == null) return;
        if (TryAnyState()) return;
        if (Next == null) TryTransitions(Current, Current.State.Transitions);
        else if (_interruptible) TryTransitions(Next, Next.State!.Transitions);
    }

    private bool TryAnyState()
    {
        foreach (var t in Definition.AnyStateTransitions)
        {
            var destination = t.Destination!;
            if (!t.CanTransitionToSelf && (destination == Current.State || destination == Next?.State)) continue;
            if (!ExitTimeReached(Current, t) || !ConditionsHold(t)) continue;
            Fire(t, Current, anyState: true);
            return true;
        }

        return false;
    }

    private void TryTransitions(PlaySlot from, TransitionDefinition[] transitions)
    {
        foreach (var t in transitions)
        {
            if (!ExitTimeReached(from, t) || !ConditionsHold(t)) continue;
            if (Fire(t, from, anyState: false)) return;
        }
    }

    private bool ExitTimeReached(PlaySlot slot, TransitionDefinition t)
    {
        if (!t.HasExitTime) return true;
        float e = t.ExitTime;
        if (e < 1f && Loops(slot))
        {
            // A point in every loop: reached on the frame a loop passes it.
            return slot.Time >= e && MathF.Floor(slot.Time - e) > MathF.Floor(slot.PreviousTime - e);
        }

        return slot.Time >= e;
    }

    private bool Loops(PlaySlot slot)
    {
        var motion = slot.State?.Motion;
        return motion != null && (motion.EventClip(slot.Weights)?.IsLooping ?? false);
    }

    private bool ConditionsHold(TransitionDefinition t)
    {
        foreach (var c in t.Conditions)
            if (!c.Holds(_graph.FloatValues, _graph.IntValues)) return false;
        return true;
    }

    private void ConsumeTriggers(TransitionDefinition t)
    {
        foreach (var c in t.Conditions)
            if (c.IsTrigger) _graph.IntValues[c.Parameter] = 0;
    }

    private bool Fire(TransitionDefinition t, PlaySlot from, bool anyState)
    {
        var destination = t.ExitOf != null ? ResolveExit(t.ExitOf) : t.Destination;
        if (destination == null) return false;
        ConsumeTriggers(t);
        float seconds = t.FixedDuration ? t.Duration : t.Duration * from.Length;
        StartTransition(destination, seconds, t.Offset, t.NameHash, t.FullNameHash, t.InterruptibleByDestination,
            anyState);
        return true;
    }

    /// <summary>
    /// Where leaving <paramref name="machine"/> through its exit leads: the first of its exit transitions (declared
    /// in its parent) whose conditions hold, else the parent's default state; leaving a parent's exit in turn goes on
    /// up. Leaving the layer's root starts its default state again.
    /// </summary>
    private StateDefinition? ResolveExit(MachineDefinition machine)
    {
        for (int guard = 0; guard < 32; guard++)
        {
            var parent = machine.Parent;
            if (parent == null) return machine.DefaultState;
            TransitionDefinition? chosen = null;
            foreach (var t in machine.ExitTransitions)
            {
                if (!ConditionsHold(t)) continue;
                chosen = t;
                break;
            }

            if (chosen == null) return parent.DefaultState;
            ConsumeTriggers(chosen);
            if (chosen.ExitOf == null) return chosen.Destination;
            machine = chosen.ExitOf;
        }

        return null;
    }

    private void StartTransition(StateDefinition destination, float seconds, float offset, int name, int fullName,
        bool interruptible, bool anyState)
    {
        if (Next != null)
        {
            // Interrupted: the blend so far freezes into the source pose, the state being left gets its exit, and the
            // old destination becomes the source.
            if (HasLastPose)
            {
                Snapshot.CopyFrom(LastPose);
                SourceFrozen = true;
            }

            ExitSlot(Current);
            Current = Next;
            Next = null;
        }

        var slot = FreeSlot();
        EnterSlot(slot, destination, offset);
        Next = slot;
        _duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _elapsed = 0f;
        _transitionName = name;
        _transitionFullName = fullName;
        _interruptible = interruptible;
        _fromAnyState = anyState;
        if (_duration <= 0f) CompleteTransition();
    }

    private void CompleteTransition()
    {
        ExitSlot(Current);
        Current = Next!;
        Next = null;
        SourceFrozen = false;
    }

    private void PlayNow(StateDefinition state, float normalizedTime)
    {
        // The new state is entered before the old ones are left, so machines holding both stay entered.
        var slot = FreeSlot();
        EnterSlot(slot, state, normalizedTime);
        if (Current.State != null) ExitSlot(Current);
        if (Next != null) ExitSlot(Next);
        Current = slot;
        Next = null;
        SourceFrozen = false;
    }

    private PlaySlot FreeSlot()
    {
        foreach (var s in _slots)
            if (s != Current && s != Next) return s;
        throw new InvalidOperationException("No free play slot."); // three slots always leave one free
    }

    private void EnterSlot(PlaySlot slot, StateDefinition state, float normalizedTime)
    {
        slot.Start(state, normalizedTime);
        _graph.RefreshWeights(this, slot);
        foreach (var m in state.Ancestors)
            if (_machineUsers[m.Index]++ == 0) Queue(CallbackKind.MachineEnter, null, m, default);
        Queue(CallbackKind.StateEnter, state, null, _graph.InfoOf(slot));
    }

    private void ExitSlot(PlaySlot slot)
    {
        var state = slot.State;
        if (state == null) return;
        Queue(CallbackKind.StateExit, state, null, _graph.InfoOf(slot));
        for (int i = state.Ancestors.Length - 1; i >= 0; i--)
        {
            var m = state.Ancestors[i];
            if (--_machineUsers[m.Index] == 0) Queue(CallbackKind.MachineExit, null, m, default);
        }

        slot.State = null;
        slot.Entered = false;
    }

    private void Queue(CallbackKind kind, StateDefinition? state, MachineDefinition? machine, AnimStateInfo info)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new CallbackEvent { Kind = kind, State = state, Machine = machine, Info = info };
    }

    // ---- synced layers ---------------------------------------------------------------------------------

    /// <summary>A synced layer takes this frame's states, times and blend progress from the layer it follows.</summary>
    public void SyncFromSource()
    {
        var source = SyncSource!;
        if (source.SourceFrozen && !SourceFrozen && HasLastPose)
        {
            Snapshot.CopyFrom(LastPose);
            SourceFrozen = true;
        }
        else if (!source.SourceFrozen) SourceFrozen = false;

        Copy(source.Current, _slots[0]);
        Current = _slots[0];
        if (source.Next != null)
        {
            Copy(source.Next, _slots[1]);
            Next = _slots[1];
        }
        else Next = null;

        _duration = source._duration;
        _elapsed = source._elapsed;
        FinishedState = source.FinishedState;
        if (source.FinishedSlot == null) FinishedSlot = null;
        else
        {
            Copy(source.FinishedSlot, _slots[2]);
            FinishedSlot = _slots[2];
        }
    }

    private static void Copy(PlaySlot from, PlaySlot to)
    {
        // The synced layer's own motion for another state lays its pool out differently (see PlaySlot.Start).
        if (to.State != from.State) Array.Clear(to.Weights);
        to.State = from.State;
        to.Time = from.Time;
        to.PreviousTime = from.PreviousTime;
        to.Entered = from.Entered;
    }

    // ---- time ------------------------------------------------------------------------------------------

    public void Advance(float deltaTime)
    {
        if (SyncSource != null || Current.State == null) return;
        AdvanceSlot(Current, deltaTime);
        if (Next == null) return;
        AdvanceSlot(Next, deltaTime);
        _elapsed += deltaTime;
        if (_elapsed < _duration) return;
        FinishedSlot = Current;
        FinishedState = Current.State;
        CompleteTransition();
    }

    private void AdvanceSlot(PlaySlot slot, float deltaTime)
    {
        var state = slot.State!;
        slot.PreviousTime = slot.Time;
        float length = slot.Length > 1e-5f ? slot.Length : 1f;
        slot.Time += deltaTime * _graph.SpeedOf(state) / length;
    }

    // ---- callbacks -------------------------------------------------------------------------------------

    /// <summary>Delivers this frame's exits, then updates of the states playing on, then enters.</summary>
    public void DeliverCallbacks()
    {
        if (SyncSource != null) return;
        int count = _eventCount;
        _eventCount = 0;
        for (int i = 0; i < count && _graph.IsRunning; i++)
            if (_events[i].IsExit) Deliver(in _events[i]);

        if (_graph.IsRunning && Current.State != null && !Current.Entered) _graph.DeliverUpdate(this, Current);
        if (_graph.IsRunning && Next is { Entered: false }) _graph.DeliverUpdate(this, Next);

        for (int i = 0; i < count && _graph.IsRunning; i++)
            if (!_events[i].IsExit) Deliver(in _events[i]);

        Current.Entered = false;
        if (Next != null) Next.Entered = false;
        Array.Clear(_events, 0, count);
    }

    private void Deliver(in CallbackEvent e)
    {
        switch (e.Kind)
        {
            case CallbackKind.StateExit:
                _graph.DeliverStateEvent(e.State!, e.Info, Index, enter: false);
                break;
            case CallbackKind.StateEnter:
                _graph.DeliverStateEvent(e.State!, e.Info, Index, enter: true);
                break;
            case CallbackKind.MachineEnter:
                _graph.DeliverMachineEvent(e.Machine!, Index, enter: true);
                break;
            default:
                _graph.DeliverMachineEvent(e.Machine!, Index, enter: false);
                break;
        }
    }
}
