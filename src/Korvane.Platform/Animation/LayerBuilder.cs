namespace Korvane.Platform.Animation;

/// <summary>
/// Describes a layer: its weight, bone mask, blending, IK pass, any-state transitions and its root state machine
/// (or, for a synced layer, the layer it follows and its own motions for that layer's states).
/// </summary>
public sealed class LayerBuilder : StateMachineBuilder
{
    internal LayerBuilder(string name) : base(name, null)
    {
    }

    internal float WeightValue { get; private set; } = 1f;

    internal BoneMask MaskValue { get; private set; } = BoneMask.All;

    internal LayerBlending BlendingValue { get; private set; }

    internal bool IKPassValue { get; private set; }

    internal string? SyncedWithName { get; private set; }

    internal List<(string State, Motion? Motion)> SyncedMotions { get; } = new();

    internal List<TransitionBuilder> AnyStateTransitions { get; } = new();

    /// <summary>The starting weight (the base layer always plays at full weight).</summary>
    public LayerBuilder Weight(float weight)
    {
        WeightValue = weight;
        return this;
    }

    /// <summary>The bones the layer writes (all by default).</summary>
    public LayerBuilder Mask(BoneMask mask)
    {
        MaskValue = mask;
        return this;
    }

    /// <summary>How the layer combines with the layers below (override by default).</summary>
    public LayerBuilder Blending(LayerBlending blending)
    {
        BlendingValue = blending;
        return this;
    }

    /// <summary>Runs the IK pass for this layer (behaviours' IK callbacks and the node's OnAnimatorIK).</summary>
    public LayerBuilder IKPass(bool enabled = true)
    {
        IKPassValue = enabled;
        return this;
    }

    /// <summary>Makes this a synced layer: it plays the states of <paramref name="layerName"/> in step, with its own motions.</summary>
    public LayerBuilder SyncedWith(string layerName)
    {
        SyncedWithName = layerName;
        return this;
    }

    /// <summary>The motion this synced layer plays while the source layer is in <paramref name="state"/> (by name or path).</summary>
    public LayerBuilder SyncedMotion(string state, Motion? motion)
    {
        SyncedMotions.Add((state, motion));
        return this;
    }

    /// <summary>
    /// Adds a transition from any state of the layer to <paramref name="to"/>. Any-state transitions are checked first,
    /// every frame, also while a blend runs (which they then interrupt); one never restarts the state it leads to
    /// while that state plays, unless <see cref="TransitionBuilder.CanTransitionToSelf"/> allows it. Its exit time, if
    /// any, is measured on the state the layer plays.
    /// </summary>
    public LayerBuilder AnyState(string to, Action<TransitionBuilder>? build = null)
    {
        var t = new TransitionBuilder(null, to, isAnyState: true);
        build?.Invoke(t);
        AnyStateTransitions.Add(t);
        return this;
    }

    /// <inheritdoc />
    public override LayerBuilder State(string name, Action<StateBuilder>? build = null) =>
        (LayerBuilder)base.State(name, build);

    /// <inheritdoc />
    public override LayerBuilder SubMachine(string name, Action<StateMachineBuilder> build) =>
        (LayerBuilder)base.SubMachine(name, build);

    /// <inheritdoc />
    public override LayerBuilder Transition(string from, string to, Action<TransitionBuilder>? build = null) =>
        (LayerBuilder)base.Transition(from, to, build);

    /// <inheritdoc />
    public override LayerBuilder Default(string name) => (LayerBuilder)base.Default(name);

    /// <inheritdoc />
    public override LayerBuilder Behaviour<T>(Action<T>? configure = null) => (LayerBuilder)base.Behaviour(configure);

    /// <inheritdoc />
    public override LayerBuilder Behaviour(Func<StateBehaviour> factory) => (LayerBuilder)base.Behaviour(factory);
}
