namespace Korvane.Platform.Animation;

/// <summary>The transition a layer is running: its name hashes and progress. The default value means none.</summary>
public readonly struct AnimTransitionInfo
{
    internal AnimTransitionInfo(int nameHash, int fullNameHash, float normalizedTime, float duration, bool anyState)
    {
        NameHash = nameHash;
        FullNameHash = fullNameHash;
        NormalizedTime = normalizedTime;
        Duration = duration;
        IsAnyState = anyState;
    }

    /// <summary>Hash of the transition's name ("Source -> Destination" unless content named it).</summary>
    public int NameHash { get; }

    /// <summary>Hash of "SourceFullPath -> DestinationFullPath".</summary>
    public int FullNameHash { get; }

    /// <summary>Progress from 0 (just started) to 1 (done).</summary>
    public float NormalizedTime { get; }

    /// <summary>The blend's length in seconds.</summary>
    public float Duration { get; }

    /// <summary>True for a transition from any state.</summary>
    public bool IsAnyState { get; }

    /// <summary>True when this describes a running transition.</summary>
    public bool IsValid => NameHash != 0;

    /// <summary>True when <paramref name="name"/> is the transition's name or its full name.</summary>
    public bool IsName(string name)
    {
        int h = Animation.NameHash.Of(name);
        return h == NameHash || h == FullNameHash;
    }
}
