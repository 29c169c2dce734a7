using Korvane.AIMemoryData;

namespace Korvane.AIMessages;

/// <summary>
/// A message between linked agents. It delivers itself to the matching processing operation of a handler, so a
/// receiver needs one operation per message type it understands and silently ignores the rest.
/// </summary>
public interface AIMessage
{
    /// <summary>Hands this message to <paramref name="handler"/> if it processes messages of this type.</summary>
    void DispatchTo(IHandlerP handler, AIMemory memorySender);
}
