namespace Korvane.AIMessages;

/// <summary>Marks an object that can receive messages; what it understands it says by its <see cref="IMessageHandler{MessageType}"/>s.</summary>
public interface IHandlerP
{
}
