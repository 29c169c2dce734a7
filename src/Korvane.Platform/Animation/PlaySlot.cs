namespace Korvane.Platform.Animation;

/// <summary>
/// One playing state of a layer: which state, its normalized time (and where it was before this frame's advance),
/// and its own blend weights. A layer has three slots: the current state, the next state of a transition, and a free
/// one for an interruption.
/// </summary>
internal sealed class PlaySlot
{
    public PlaySlot(int weightPoolSize) => Weights = new float[Math.Max(1, weightPoolSize)];

    public StateDefinition? State;

    /// <summary>Normalized time, unwrapped (loops count up).</summary>
    public float Time;

    /// <summary>Normalized time before this frame's advance.</summary>
    public float PreviousTime;

    /// <summary>Entered this frame: it gets enter instead of update.</summary>
    public bool Entered;

    /// <summary>Length in seconds at speed 1, from the blend weights last computed.</summary>
    public float Length = 1f;

    public float[] Weights { get; }

    public void Start(StateDefinition state, float normalizedTime)
    {
        State = state;
        Time = PreviousTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        Entered = true;
        Length = 1f;
        // Another state lays its blend nodes out differently: nothing remembered in the pool holds for it.
        Array.Clear(Weights);
    }
}
