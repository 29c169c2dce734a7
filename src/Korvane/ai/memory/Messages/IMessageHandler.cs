using Korvane.AIMemoryData;

namespace Korvane.AIMessages;

/// <summary>Processes messages of one type; a handler implements this once per message type it understands.</summary>
/// <typeparam name="MessageType">The message type handled.</typeparam>
public interface IMessageHandler<MessageType> : IHandlerP
{
    /// <summary>Acts on <paramref name="message"/>, sent by the memory <paramref name="memSender"/>.</summary>
    void ProcessMessage(MessageType message, AIMemory memSender);
}
