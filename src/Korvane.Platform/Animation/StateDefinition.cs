namespace Korvane.Platform.Animation;

/// <summary>A compiled state of a layer.</summary>
internal sealed class StateDefinition
{
    public required string Name { get; init; }

    public required string FullPath { get; init; }

    public required int Index { get; init; }

    public required MachineDefinition Machine { get; init; }

    public string Tag { get; init; } = "";

    public float Speed { get; init; } = 1f;

    /// <summary>Float parameter multiplying the speed, or -1.</summary>
    public int SpeedParameter { get; init; } = -1;

    public bool Mirror { get; init; }

    public float CycleOffset { get; init; }

    public MotionNode? Motion { get; set; }

    public int ShortNameHash { get; set; }

    public int FullPathHash { get; set; }

    public int TagHash { get; set; }

    /// <summary>The machines containing the state, outermost (the layer's root) first.</summary>
    public MachineDefinition[] Ancestors { get; set; } = Array.Empty<MachineDefinition>();

    public TransitionDefinition[] Transitions { get; set; } = Array.Empty<TransitionDefinition>();

    /// <summary>Behaviours attached to the state itself (indices into the graph's behaviour array).</summary>
    public int[] OwnBehaviours { get; set; } = Array.Empty<int>();

    /// <summary>Every behaviour that covers the state: its machines' (outermost first), then its own.</summary>
    public int[] CoveringBehaviours { get; set; } = Array.Empty<int>();

    public override string ToString() => FullPath;
}
