using Korvane.AIMemoryData;

namespace Korvane.AIMessages;

/// <summary>The base of every concrete message; <typeparamref name="MessageType"/> is the concrete class itself.</summary>
/// <typeparam name="MessageType">The concrete message class.</typeparam>
public abstract class AIMessageBase<MessageType> : AIMessage where MessageType : AIMessageBase<MessageType>
{
    /// <inheritdoc />
    public virtual void DispatchTo(IHandlerP handler, AIMemory memorySender)
    {
        if (this is MessageType message) DynamicDispatch(handler, message, memorySender);
    }

    /// <summary>Calls <paramref name="handler"/>'s processing of <typeparamref name="MessageType"/> when it has one; otherwise nothing happens.</summary>
    protected void DynamicDispatch(IHandlerP handler, MessageType message, AIMemory memSender)
    {
        if (handler is IMessageHandler<MessageType> typed) typed.ProcessMessage(message, memSender);
    }
}
