using Korvane.AIMemoryData.AIInfos;

namespace Korvane.AIMessages;

/// <summary>The sender is sure of a suspicion. It carries the sender's live record, not a copy.</summary>
public class AIMessageSuspicionFound : AIMessageBase<AIMessageSuspicionFound>
{
    /// <summary>Tells of <paramref name="info"/>.</summary>
    public AIMessageSuspicionFound(AIInfoSuspicion info) => Info = info;

    /// <summary>The sender's record (shared: a later read sees the sender's current values).</summary>
    public AIInfoSuspicion Info { get; }
}
