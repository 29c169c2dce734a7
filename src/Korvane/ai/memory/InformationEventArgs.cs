using Korvane.AIMessages;

namespace Korvane.AIMemoryData;

/// <summary>The messages one broadcast of a memory carries to its listeners.</summary>
public class InformationEventArgs : EventArgs
{
    private readonly List<AIMessage> messages;
    private readonly bool single;

    /// <summary>Carries <paramref name="messages"/> (the list itself, not a copy).</summary>
    public InformationEventArgs(List<AIMessage> messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        this.messages = messages;
    }

    /// <summary>Carries the single <paramref name="message"/>.</summary>
    public InformationEventArgs(AIMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        messages = new List<AIMessage>(1) { message };
        single = true;
    }

    /// <summary>
    /// Makes a single-message carrier carry <paramref name="message"/> instead, so a memory that broadcasts one
    /// message after another can reuse it between broadcasts (never during one). False, and nothing changes, for a
    /// carrier of a caller's list.
    /// </summary>
    internal bool Carry(AIMessage message)
    {
        if (!single || message is null) return false;
        messages.Clear();
        messages.Add(message);
        return true;
    }

    /// <summary>The messages, in the order they were sent.</summary>
    public IReadOnlyList<AIMessage> Messages => messages;
}
