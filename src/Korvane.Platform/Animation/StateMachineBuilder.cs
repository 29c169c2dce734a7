namespace Korvane.Platform.Animation;

/// <summary>
/// Describes a state machine: its states and sub-machines in order, its transitions, its default state and the
/// behaviours attached to it (one instance per graph, shared by every state inside, nested ones included).
/// </summary>
/// <remarks>
/// Names in transitions are looked up in this machine first, then from the layer's root; a dotted path
/// ("Air.Fall") walks into sub-machines, and a transition to a sub-machine lands on its default state. A transition
/// to <see cref="Exit"/> leaves this machine: the parent then takes the first of its transitions from this machine
/// whose conditions hold (their exit time and duration are not used: the blend is the one that reached the exit), or
/// starts its own default state when none holds. A state's transitions are checked in order, those declared on the
/// state before those declared on its machine; the first whose conditions hold fires.
/// </remarks>
public class StateMachineBuilder
{
    /// <summary>The name that stands for the machine's exit in a transition's destination.</summary>
    public const string Exit = "Exit";

    internal StateMachineBuilder(string name, StateMachineBuilder? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>The machine's name.</summary>
    public string Name { get; }

    internal StateMachineBuilder? Parent { get; }

    /// <summary>States and sub-machines in the order they were added.</summary>
    internal List<object> Children { get; } = new();

    internal List<TransitionBuilder> Transitions { get; } = new();

    internal List<Func<StateBehaviour>> Behaviours { get; } = new();

    internal string? DefaultName { get; private set; }

    /// <summary>Adds a state.</summary>
    public virtual StateMachineBuilder State(string name, Action<StateBuilder>? build = null)
    {
        var s = new StateBuilder(name, this);
        build?.Invoke(s);
        Children.Add(s);
        return this;
    }

    /// <summary>Adds a sub-machine.</summary>
    public virtual StateMachineBuilder SubMachine(string name, Action<StateMachineBuilder> build)
    {
        var m = new StateMachineBuilder(name, this);
        build?.Invoke(m);
        Children.Add(m);
        return this;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (a state, or a sub-machine's exit) to <paramref name="to"/>.</summary>
    public virtual StateMachineBuilder Transition(string from, string to, Action<TransitionBuilder>? build = null)
    {
        var t = new TransitionBuilder(from, to, isAnyState: false);
        build?.Invoke(t);
        Transitions.Add(t);
        return this;
    }

    /// <summary>The state or sub-machine entered first (the first child when not set).</summary>
    public virtual StateMachineBuilder Default(string name)
    {
        DefaultName = name;
        return this;
    }

    /// <summary>Attaches a behaviour to the machine; each graph instance creates one with <c>new T()</c>.</summary>
    public virtual StateMachineBuilder Behaviour<T>(Action<T>? configure = null) where T : StateBehaviour, new()
    {
        Behaviours.Add(Factory(configure));
        return this;
    }

    /// <summary>Attaches a behaviour made by <paramref name="factory"/> (called once per graph instance).</summary>
    public virtual StateMachineBuilder Behaviour(Func<StateBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Behaviours.Add(factory);
        return this;
    }

    internal static Func<StateBehaviour> Factory<T>(Action<T>? configure) where T : StateBehaviour, new() => () =>
    {
        var b = new T();
        configure?.Invoke(b);
        return b;
    };
}
