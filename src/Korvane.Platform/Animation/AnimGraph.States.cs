using System.Globalization;
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Animation;

public sealed partial class AnimGraph
{
    // ---- layers ----------------------------------------------------------------------------------------

    /// <summary>The number of layers.</summary>
    public int LayerCount
    {
        get
        {
            EnsureBuilt();
            return _layers.Length;
        }
    }

    /// <summary>The name of a layer, or null when out of range.</summary>
    public string? GetLayerName(int layerIndex) => _asset?.GetLayerName(layerIndex);

    /// <summary>The index of the layer called <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName) => _asset?.GetLayerIndex(layerName) ?? -1;

    /// <summary>The weight of a layer (0 when out of range).</summary>
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex, nameof(GetLayerWeight))?.Weight ?? 0f;

    /// <summary>Sets the weight of a layer, clamped to [0, 1]. The base layer (0) always plays at full weight.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var layer = Layer(layerIndex, nameof(SetLayerWeight));
        if (layer == null) return;
        if (!float.IsFinite(weight))
        {
            Log.Error($"{this}: layer {layerIndex} refused the weight {weight}.");
            return;
        }

        layer.Weight = AnimMath.Clamp01(weight);
    }

    // ---- state information -----------------------------------------------------------------------------

    /// <summary>The state layer <paramref name="layerIndex"/> plays (the source of a running transition).</summary>
    public AnimStateInfo GetCurrentStateInfo(int layerIndex)
    {
        var layer = StatesOf(layerIndex, nameof(GetCurrentStateInfo));
        return layer == null ? default : InfoOf(layer.Current);
    }

    /// <summary>The destination of the layer's running transition, or the default value when none runs.</summary>
    public AnimStateInfo GetNextStateInfo(int layerIndex)
    {
        var layer = StatesOf(layerIndex, nameof(GetNextStateInfo));
        return layer?.Next == null ? default : InfoOf(layer.Next);
    }

    /// <summary>True while the layer blends from one state to another.</summary>
    public bool IsInTransition(int layerIndex) => StatesOf(layerIndex, nameof(IsInTransition))?.InTransition ?? false;

    /// <summary>The layer's running transition, or the default value when none runs.</summary>
    public AnimTransitionInfo GetTransitionInfo(int layerIndex)
    {
        var layer = StatesOf(layerIndex, nameof(GetTransitionInfo));
        if (layer is not { InTransition: true }) return default;
        return new AnimTransitionInfo(layer.TransitionNameHash, layer.TransitionFullNameHash, layer.TransitionProgress,
            layer.TransitionDuration, layer.TransitionFromAnyState);
    }

    /// <summary>True when the layer has a state with this short-name or full-path hash.</summary>
    public bool HasState(int layerIndex, int stateHash)
    {
        EnsureBuilt();
        return _asset != null && _asset.HasState(layerIndex, stateHash);
    }

    // A synced layer reports the states of the layer it follows.
    private LayerPlayer? StatesOf(int layerIndex, string caller)
    {
        var layer = Layer(layerIndex, caller);
        return layer?.SyncSource ?? layer;
    }

    // ---- playing states directly -----------------------------------------------------------------------

    /// <summary>
    /// Switches a layer to a state at once (by short name or full path), cutting off what it played: exits for the
    /// states left and enter for the new one are delivered in the next frame, when the switch takes effect.
    /// </summary>
    /// <param name="stateName">The state's short name or full path.</param>
    /// <param name="layerIndex">The layer, or -1 for the first layer that has the state.</param>
    /// <param name="normalizedTime">Where to start in the state.</param>
    public void Play(string stateName, int layerIndex = -1, float normalizedTime = 0f) =>
        Play(NameHash.Of(stateName), layerIndex, normalizedTime, stateName);

    /// <summary>Play by state hash (see <see cref="Play(string, int, float)"/>).</summary>
    public void Play(int stateHash, int layerIndex = -1, float normalizedTime = 0f) =>
        Play(stateHash, layerIndex, normalizedTime, null);

    /// <summary>
    /// Blends a layer from what it plays to a state over <paramref name="normalizedDuration"/> of the current state's
    /// length, starting the state at <paramref name="normalizedOffset"/>. Takes effect in the next frame.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layerIndex = -1, float normalizedOffset = 0f)
    {
        var (layer, state) = FindForPlay(NameHash.Of(stateName), layerIndex, stateName);
        if (layer == null || state == null) return;
        layer.RequestCrossFade(state, SafeDuration(normalizedDuration) * layer.Current.Length, normalizedOffset);
    }

    /// <summary>
    /// Blends a layer to a state over <paramref name="seconds"/> seconds (see <see cref="CrossFade"/>).
    /// </summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layerIndex = -1, float normalizedOffset = 0f)
    {
        var (layer, state) = FindForPlay(NameHash.Of(stateName), layerIndex, stateName);
        if (layer == null || state == null) return;
        layer.RequestCrossFade(state, SafeDuration(seconds), normalizedOffset);
    }

    private void Play(int stateHash, int layerIndex, float normalizedTime, string? name)
    {
        var (layer, state) = FindForPlay(stateHash, layerIndex, name);
        if (layer == null || state == null) return;
        layer.RequestPlay(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    private static float SafeDuration(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private (LayerPlayer?, StateDefinition?) FindForPlay(int stateHash, int layerIndex, string? name)
    {
        EnsureBuilt();
        if (_asset == null) return (null, null);
        if (layerIndex >= 0)
        {
            var layer = Layer(layerIndex, nameof(Play));
            if (layer == null) return (null, null);
            var state = _asset.FindState(layerIndex, stateHash);
            if (state != null && layer.SyncSource == null) return (layer, state);
        }
        else
        {
            for (int i = 0; i < _layers.Length; i++)
            {
                if (_layers[i].SyncSource != null) continue;
                var state = _asset.FindState(i, stateHash);
                if (state != null) return (_layers[i], state);
            }
        }

        Log.Error($"{this}: cannot play '{name ?? stateHash.ToString(CultureInfo.InvariantCulture)}': no such state in {(layerIndex >= 0 ? $"layer {layerIndex}" : "any layer")}.");
        return (null, null);
    }

    // ---- behaviours ------------------------------------------------------------------------------------

    /// <summary>The first behaviour of type <typeparamref name="T"/> in graph order, or null.</summary>
    /// <remarks>
    /// Graph order: layer by layer; within a layer, depth first through the machines, a machine's own behaviours
    /// before its states and sub-machines, children in the order they were declared.
    /// </remarks>
    public T? GetBehaviour<T>() where T : class
    {
        EnsureBuilt();
        foreach (var b in _behaviours)
            if (b is T t) return t;
        return null;
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> in graph order.</summary>
    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        GetBehaviours(list);
        return list;
    }

    /// <summary>Adds every behaviour of type <typeparamref name="T"/>, in graph order, to <paramref name="results"/>.</summary>
    public void GetBehaviours<T>(List<T> results) where T : class
    {
        EnsureBuilt();
        foreach (var b in _behaviours)
            if (b is T t) results.Add(t);
    }

    /// <summary>Every behaviour of the graph, in graph order.</summary>
    public IReadOnlyList<StateBehaviour> Behaviours
    {
        get
        {
            EnsureBuilt();
            return _behaviours;
        }
    }

    // ---- callback delivery -----------------------------------------------------------------------------

    internal void DeliverStateEvent(StateDefinition state, AnimStateInfo info, int layerIndex, bool enter)
    {
        foreach (int i in state.CoveringBehaviours)
        {
            if (!IsRunning) return;
            var b = _behaviours[i];
            try
            {
                if (enter) b.OnStateEnter(this, info, layerIndex);
                else b.OnStateExit(this, info, layerIndex);
            }
            catch (Exception e)
            {
                Report(e, enter ? "OnStateEnter" : "OnStateExit", b);
            }
        }
    }

    internal void DeliverUpdate(LayerPlayer layer, PlaySlot slot)
    {
        var state = slot.State!;
        // Most states have no behaviours: nobody would read the state information.
        if (state.CoveringBehaviours.Length == 0) return;
        var info = InfoOf(slot);
        foreach (int i in state.CoveringBehaviours)
        {
            if (!IsRunning) return;
            var b = _behaviours[i];
            try
            {
                b.OnStateUpdate(this, info, layer.Index);
            }
            catch (Exception e)
            {
                Report(e, "OnStateUpdate", b);
            }
        }
    }

    internal void DeliverMachineEvent(MachineDefinition machine, int layerIndex, bool enter)
    {
        foreach (int i in machine.OwnBehaviours)
        {
            if (!IsRunning) return;
            var b = _behaviours[i];
            try
            {
                if (enter) b.OnStateMachineEnter(this, machine.PathHash, layerIndex);
                else b.OnStateMachineExit(this, machine.PathHash, layerIndex);
            }
            catch (Exception e)
            {
                Report(e, enter ? "OnStateMachineEnter" : "OnStateMachineExit", b);
            }
        }
    }

    private void DeliverMove(LayerPlayer layer, PlaySlot slot)
    {
        var state = slot.State!;
        AnimStateInfo info = default;
        bool haveInfo = false;
        foreach (int i in state.CoveringBehaviours)
        {
            if (!_behaviourMoves[i]) continue;
            if (!IsRunning) return;
            if (!haveInfo)
            {
                info = InfoOf(slot);
                haveInfo = true;
            }

            var b = _behaviours[i];
            try
            {
                b.OnStateMove(this, info, layer.Index);
            }
            catch (Exception e)
            {
                Report(e, "OnStateMove", b);
            }
        }
    }

    private void DeliverIK(LayerPlayer layer, PlaySlot slot)
    {
        var state = slot.State!;
        if (state.CoveringBehaviours.Length == 0) return;
        var info = InfoOf(slot);
        foreach (int i in state.CoveringBehaviours)
        {
            if (!IsRunning) return;
            var b = _behaviours[i];
            try
            {
                b.OnStateIK(this, info, layer.Index);
            }
            catch (Exception e)
            {
                Report(e, "OnStateIK", b);
            }
        }
    }

    private bool AnyMoveBehaviour(PlaySlot? slot)
    {
        if (slot?.State == null) return false;
        foreach (int i in slot.State.CoveringBehaviours)
            if (_behaviourMoves[i]) return true;
        return false;
    }

    private void Report(Exception e, string hook, object source)
    {
        var runtime = Scene?.Runtime;
        if (runtime != null) runtime.ReportException(e, this, $"{source.GetType().Name}.{hook}");
        else Log.Error($"{this}: {source.GetType().Name}.{hook} threw: {e}");
    }
}
