namespace Korvane.Platform.Animation;

/// <summary>Describes one state: its motion, tag, speed, mirroring, cycle offset, behaviours and outgoing transitions.</summary>
public sealed class StateBuilder
{
    internal StateBuilder(string name, StateMachineBuilder machine)
    {
        Name = name;
        Machine = machine;
    }

    /// <summary>The state's name (unique within its machine).</summary>
    public string Name { get; }

    internal StateMachineBuilder Machine { get; }

    internal Motion? MotionValue { get; private set; }

    internal string TagValue { get; private set; } = "";

    internal float SpeedValue { get; private set; } = 1f;

    internal string? SpeedParameterName { get; private set; }

    internal bool MirrorValue { get; private set; }

    internal float CycleOffsetValue { get; private set; }

    internal List<Func<StateBehaviour>> Behaviours { get; } = new();

    internal List<TransitionBuilder> Transitions { get; } = new();

    /// <summary>The clip or blend tree the state plays (none: the layer holds the pose below it).</summary>
    public StateBuilder Motion(Motion? motion)
    {
        MotionValue = motion;
        return this;
    }

    /// <summary>The state's tag.</summary>
    public StateBuilder Tag(string tag)
    {
        TagValue = tag ?? "";
        return this;
    }

    /// <summary>Playback speed (1 by default; negative plays backwards).</summary>
    public StateBuilder Speed(float speed)
    {
        SpeedValue = speed;
        return this;
    }

    /// <summary>A float parameter that multiplies the speed.</summary>
    public StateBuilder SpeedParameter(string parameter)
    {
        SpeedParameterName = parameter;
        return this;
    }

    /// <summary>Plays the motion mirrored left to right.</summary>
    public StateBuilder Mirror(bool mirror = true)
    {
        MirrorValue = mirror;
        return this;
    }

    /// <summary>Shifts where in its cycle the motion is sampled (normalized; 0.5 starts a walk on the other foot).</summary>
    public StateBuilder CycleOffset(float normalizedOffset)
    {
        CycleOffsetValue = normalizedOffset;
        return this;
    }

    /// <summary>Attaches a behaviour; each graph instance creates its own with <c>new T()</c>, then <paramref name="configure"/>.</summary>
    public StateBuilder Behaviour<T>(Action<T>? configure = null) where T : StateBehaviour, new()
    {
        Behaviours.Add(StateMachineBuilder.Factory(configure));
        return this;
    }

    /// <summary>Attaches a behaviour made by <paramref name="factory"/> (called once per graph instance).</summary>
    public StateBuilder Behaviour(Func<StateBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Behaviours.Add(factory);
        return this;
    }

    /// <summary>
    /// Adds a transition from this state to <paramref name="to"/> (a state or sub-machine, by name or dotted path,
    /// looked up in this state's machine first and then from the layer's root; or <see cref="StateMachineBuilder.Exit"/>).
    /// </summary>
    public StateBuilder Transition(string to, Action<TransitionBuilder>? build = null)
    {
        var t = new TransitionBuilder(Name, to, isAnyState: false);
        build?.Invoke(t);
        Transitions.Add(t);
        return this;
    }
}
