namespace Korvane.Platform.Animation;

/// <summary>A compiled state machine (a layer's root or a sub-machine).</summary>
internal sealed class MachineDefinition
{
    public required string Name { get; init; }

    public required string FullPath { get; init; }

    public required int Index { get; init; }

    public MachineDefinition? Parent { get; init; }

    public int PathHash { get; set; }

    /// <summary>The state a transition into this machine lands on (its default, followed down sub-machines).</summary>
    public StateDefinition? DefaultState { get; set; }

    /// <summary>Transitions the parent takes when this machine is left through its exit, in priority order.</summary>
    public TransitionDefinition[] ExitTransitions { get; set; } = Array.Empty<TransitionDefinition>();

    /// <summary>Behaviours attached to the machine (indices into the graph's behaviour array).</summary>
    public int[] OwnBehaviours { get; set; } = Array.Empty<int>();

    public override string ToString() => FullPath;
}
