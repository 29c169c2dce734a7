using Korvane.AIMessages;

namespace Korvane.AIMemoryData;

/// <summary>The messages one broadcast of a memory carries to its listeners.</summary>
public class InformationEventArgs : EventArgs
{
    private readonly List<AIMessage> messages;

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
    }

    /// <summary>The messages, in the order they were sent.</summary>
    public IReadOnlyList<AIMessage> Messages => messages;
}
