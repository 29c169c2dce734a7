using Korvane.AIGeneralLogic;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// One thing an agent believes, with an overall confidence in [0, 1] derived from the confidences of its attributes,
/// the game time of its last refresh, and the ids of whoever currently relies on it (a record in use is never
/// forgotten). Records stamp their times from the agent's clock, which they keep for later refreshes.
/// </summary>
public class AIInfo
{
    private float overallConfidence;

    /// <summary>Game time of the last refresh; the creation time until the first one.</summary>
    public float UpdateTime;

    /// <summary>Ids of the agents or components using the record (an agent sitting in a cover, a selector holding a target).</summary>
    public List<string>? users = new();

    /// <summary>A new record stamped with the current time of <paramref name="clock"/>.</summary>
    public AIInfo(IAgentClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        UpdateTime = clock.Time;
    }

    /// <summary>A copy of <paramref name="other"/> that takes over its refresh time only (and its clock).</summary>
    public AIInfo(AIInfo other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clock = other.Clock;
        UpdateTime = other.UpdateTime;
    }

    /// <summary>The clock the record stamps its times from.</summary>
    public IAgentClock Clock { get; }

    /// <summary>How far the record as a whole is believed, in [0, 1] (clamped when set).</summary>
    public float OverallConfidence
    {
        get => overallConfidence;
        set => overallConfidence = Unit.Clamp01(value);
    }

    /// <summary>True while somebody uses the record. Setting it does nothing: use <see cref="AddUser"/> and <see cref="RemoveUser"/>.</summary>
    public bool IsBeingUsed
    {
        get => users is { Count: > 0 };
        set { }
    }

    /// <summary>Marks the record as used by <paramref name="id"/> (an id may be added more than once).</summary>
    public void AddUser(string id)
    {
        users ??= new List<string>();
        users.Add(id);
    }

    /// <summary>Removes the first use by <paramref name="id"/>, if there is one.</summary>
    public void RemoveUser(string id) => users?.Remove(id);

    /// <summary>Re-derives <see cref="OverallConfidence"/> from the attributes; records without a rule keep it.</summary>
    public virtual void UpdateOverallConfidence()
    {
    }

    /// <summary>
    /// Stamps a record that is being used again for something new with the current time, as a new record would be.
    /// Only for records nobody uses any more (the users are dropped).
    /// </summary>
    protected void Restamp()
    {
        UpdateTime = Clock.Time;
        users?.Clear();
    }

    /// <summary>The current game time of the record's clock.</summary>
    protected float Now => Clock.Time;
}
