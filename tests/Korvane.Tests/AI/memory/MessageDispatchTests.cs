/*
 * Tests how an AI message finds its way to a handler. A test builds messages, calls DispatchTo
 * with a handler and a sending memory, then reads what the handler stored about the call.
 * FoundAndLostHandler implements the handler interface for two of the three message types and
 * DeafHandler for none, so between them they cover both delivery and silent skipping.
 */
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.AI;

public class MessageDispatchTests
{
    /// <summary>Understands found and lost messages, not position messages.</summary>
    private sealed class FoundAndLostHandler : IMessageHandler<AIMessageSuspicionFound>, IMessageHandler<AIMessageSuspicionLost>
    {
        public List<string> Received { get; } = new();

        public AIMemory? LastSender { get; private set; }

        public float SeenConfidence { get; private set; }

        public void ProcessMessage(AIMessageSuspicionFound message, AIMemory memSender)
        {
            Received.Add("found");
            LastSender = memSender;
            SeenConfidence = message.Info.lastKnownPosition.Confidence;
        }

        public void ProcessMessage(AIMessageSuspicionLost message, AIMemory memSender)
        {
            Received.Add("lost " + message.lostTarget.Name);
            LastSender = memSender;
        }
    }

    /// <summary>
    /// Implements no IMessageHandler interface, so a message has no ProcessMessage to call on it.
    /// </summary>
    private sealed class DeafHandler : IHandlerP;

    private readonly ManualAgentClock _clock = new();

    [Fact]
    public void Each_message_reaches_the_processing_of_its_own_type_and_others_are_ignored()
    {
        var sender = new TestMemory(_clock);
        var handler = new FoundAndLostHandler();
        var info = new AIInfoSuspicion(_clock, "E", Vec3.Zero, 0.5f);
        var target = new SceneNode("Target");
        AIMessage[] messages =
        [
            new AIMessageSuspicionFound(info),
            new AIMessageSuspicionPosition(target, Vec3.One, 3f),
            new AIMessageSuspicionLost(target),
        ];

        foreach (var message in messages) message.DispatchTo(handler, sender);
        // Nothing is asserted about this loop: it passes as long as dispatching to a handler
        // without a matching interface does not throw.
        foreach (var message in messages) message.DispatchTo(new DeafHandler(), sender);

        // The position message stood between these two in the array and must leave no entry, while
        // the other two keep their order.
        Assert.Equal(["found", "lost Target"], handler.Received);
        Assert.Same(sender, handler.LastSender);
    }

    [Fact]
    public void A_found_message_carries_the_live_record_so_a_late_reader_sees_current_values()
    {
        var info = new AIInfoSuspicion(_clock, "E", Vec3.Zero, 0.2f);
        var message = new AIMessageSuspicionFound(info);
        // The update comes after the message is built but before it is dispatched, so reading 0.9
        // and not 0.2 shows that the message refers to the record instead of copying its values.
        info.Update(Vec3.One, 0.9f);

        var handler = new FoundAndLostHandler();
        message.DispatchTo(handler, new TestMemory(_clock));

        Assert.Equal(0.9f, handler.SeenConfidence);
    }

    [Fact]
    public void Messages_keep_what_their_constructors_were_given()
    {
        var node = new SceneNode("Target");
        var position = new AIMessageSuspicionPosition(node, new Vec3(1, 2, 3), 4.5f);

        Assert.Same(node, position.FoundTransform);
        Assert.Equal(new Vec3(1, 2, 3), position.FoundPos);
        Assert.Equal(4.5f, position.FoundTime);
        Assert.Single(new InformationEventArgs(position).Messages);
    }
}
