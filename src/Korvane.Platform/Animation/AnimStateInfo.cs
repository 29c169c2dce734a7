namespace Korvane.Platform.Animation;

/// <summary>
/// What a layer is playing: a state's name, path and tag hashes, its normalized time, length and loop flag. A default
/// value (all zero) stands for "no state" (for example the next state when no transition runs).
/// </summary>
public readonly struct AnimStateInfo
{
    internal AnimStateInfo(StateDefinition state, float normalizedTime, float length, bool loop, float speed,
        float speedMultiplier)
    {
        ShortNameHash = state.ShortNameHash;
        FullPathHash = state.FullPathHash;
        TagHash = state.TagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
    }

    /// <summary>Hash of the state's own name ("Idle").</summary>
    public int ShortNameHash { get; }

    /// <summary>Hash of the state's path: the layer's name, the sub-machines and the state ("Base.Air.Fall").</summary>
    public int FullPathHash { get; }

    /// <summary>Hash of the state's tag.</summary>
    public int TagHash { get; }

    /// <summary>
    /// Progress through the state: the integer part counts completed loops, the fraction is the position in the
    /// current one. It keeps growing past 1, also for a state that does not loop (which then holds its last pose).
    /// </summary>
    public float NormalizedTime { get; }

    /// <summary>The length of the state's motion in seconds at speed 1 (1 for a state without motion).</summary>
    public float Length { get; }

    /// <summary>Whether the motion loops.</summary>
    public bool Loop { get; }

    /// <summary>The state's speed.</summary>
    public float Speed { get; }

    /// <summary>The value of the state's speed-multiplier parameter (1 without one).</summary>
    public float SpeedMultiplier { get; }

    /// <summary>True when this describes a state (false for the default value).</summary>
    public bool IsValid => FullPathHash != 0;

    /// <summary>True when <paramref name="name"/> is the state's short name or its full path.</summary>
    public bool IsName(string name)
    {
        int h = NameHash.Of(name);
        return h == ShortNameHash || h == FullPathHash;
    }

    /// <summary>True when the state carries <paramref name="tag"/>.</summary>
    public bool IsTag(string tag) => NameHash.Of(tag) == TagHash;
}
