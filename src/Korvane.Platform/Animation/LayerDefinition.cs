namespace Korvane.Platform.Animation;

/// <summary>A compiled layer.</summary>
internal sealed class LayerDefinition
{
    public required string Name { get; init; }

    public required int Index { get; init; }

    public float DefaultWeight { get; init; } = 1f;

    public BoneMask Mask { get; init; } = BoneMask.All;

    public LayerBlending Blending { get; init; }

    public bool IKPass { get; init; }

    /// <summary>The layer whose states this one mirrors with its own motions, or -1.</summary>
    public int SyncedLayer { get; set; } = -1;

    /// <summary>For a synced layer: the motion of each of the source layer's states (by state index), or null.</summary>
    public MotionNode?[] SyncedMotions { get; set; } = Array.Empty<MotionNode?>();

    public MachineDefinition Root { get; set; } = null!;

    public StateDefinition[] States { get; set; } = Array.Empty<StateDefinition>();

    public MachineDefinition[] Machines { get; set; } = Array.Empty<MachineDefinition>();

    public TransitionDefinition[] AnyStateTransitions { get; set; } = Array.Empty<TransitionDefinition>();

    /// <summary>Weight slots a play slot needs for the biggest motion of the layer.</summary>
    public int WeightPoolSize { get; set; }

    /// <summary>Scratch poses the deepest blend of the layer needs.</summary>
    public int BlendDepth { get; set; }
}
