using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMessages;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.AI;

/// <summary>A health reading the test sets by hand.</summary>
internal sealed class FakeHealth(float health = 100f, float maxHealth = 100f) : ICharacterHealth
{
    public float Health { get; set; } = health;

    public float MaxHealth { get; set; } = maxHealth;
}

/// <summary>
/// A memory whose friend search and broadcasts are plain and observable: broadcasts raise the base events, the
/// friend search counts its calls.
/// </summary>
internal sealed class TestMemory : AIMemory
{
    public TestMemory(IAgentClock clock, AIMemoryProps? props = null, SceneNode? node = null)
        : base(node ?? new SceneNode("Agent"), props ?? new AIMemoryProps(), clock)
    {
    }

    public int FriendUpdates { get; private set; }

    public override void BroadcastToListeners(List<AIMessage> messages) => OnMessageSendToListeners(new InformationEventArgs(messages));

    public override void BroadcastToListeners(AIMessage message) => OnMessageSendToListeners(new InformationEventArgs(message));

    public override void BroadcastToSelf(AIMessage message) => OnMessageSendToSelf(new InformationEventArgs(message));

    public override void UpdateListenedFriends() => FriendUpdates++;

    public void Link(AIMemory friend) => Friends.Add(friend);
}
