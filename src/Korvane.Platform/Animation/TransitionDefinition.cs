namespace Korvane.Platform.Animation;

/// <summary>A compiled transition.</summary>
internal sealed class TransitionDefinition
{
    public required string Name { get; init; }

    public int NameHash { get; set; }

    /// <summary>Hash of the name with full paths ("Layer.A -> Layer.B").</summary>
    public int FullNameHash { get; set; }

    public AnimCondition[] Conditions { get; init; } = Array.Empty<AnimCondition>();

    /// <summary>The state landed on, or null when the transition leaves through the exit of <see cref="ExitOf"/>.</summary>
    public StateDefinition? Destination { get; set; }

    /// <summary>For a transition to an exit: the machine left.</summary>
    public MachineDefinition? ExitOf { get; set; }

    public bool IsAnyState { get; init; }

    public bool HasExitTime { get; init; }

    public float ExitTime { get; init; }

    /// <summary>Seconds when <see cref="FixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration { get; init; }

    public bool FixedDuration { get; init; } = true;

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; init; }

    public bool InterruptibleByDestination { get; init; }

    public bool CanTransitionToSelf { get; init; }
}
