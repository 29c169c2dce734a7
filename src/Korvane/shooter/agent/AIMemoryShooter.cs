using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMessages;
using Korvane.Common;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Shooter.Specific;

/// <summary>
/// A soldier's memory: the generic memory plus the squad link. It keeps the memories of living friendly soldiers
/// within listening range as its friends, listens to their broadcasts exactly once each, and turns what it hears into
/// updates of its own suspicion records.
/// </summary>
public class AIMemoryShooter : AIMemory
{
    // Room for a squad's body parts from the start: growing it pass after pass as a fight gathers would be garbage.
    private readonly List<Collider> _overlap = new(256);
    private bool _retired;
    private InformationEventArgs? _carrier;
    private bool _broadcasting;
    // Made once: a method group written at each subscribe or unsubscribe would be a new delegate every pass.
    private readonly InformationEventHandler _onMessageReceived;

    /// <summary>Turns received messages into memory updates.</summary>
    public AIMessageHandlerShooter messageHandlers;

    /// <summary>The memory of the soldier on <paramref name="owner"/>.</summary>
    public AIMemoryShooter(SceneNode owner, AIMemoryProps memoryProps, IAgentClock clock)
        : base(owner, memoryProps, clock)
    {
        Friends = new List<AIMemory>();
        _onMessageReceived = OnMessageReceived;
        onMessageSendToSelf += _onMessageReceived;
        messageHandlers = new AIMessageHandlerShooter(this);
    }

    /// <summary>True once the soldier died: the memory neither hears nor answers any more.</summary>
    public bool IsRetired => _retired;

    /// <inheritdoc />
    public override void UpdateListenedFriends()
    {
        if (_retired) return;
        // A friend that died or left on the far side of the sphere is not met by the query below (a corpse leaves the
        // friends' layers), so links to friends that can no longer talk are dropped here first.
        for (int i = Friends.Count - 1; i >= 0; i--)
        {
            var friend = Friends[i];
            if (CanStillTalk(friend)) continue;
            friend.onMessageSendToListeners -= _onMessageReceived;
            Friends.RemoveAt(i);
        }

        var scene = Node.Scene;
        if (scene == null) return;
        float radius = memProps.listenRadius;
        _overlap.Clear();
        scene.GetSystem<PhysicsWorld>().OverlapSphere(Node.Position, radius, _overlap, memProps.friendMask.Value);
        for (int i = 0; i < _overlap.Count; i++)
        {
            var collider = _overlap[i];
            if (!collider.IsAlive) continue;
            var node = collider.Node;
            if (ReferenceEquals(node, Node) || node.IsDescendantOf(Node)) continue;
            var shared = node.GetComponent<SharedProps>();
            if (shared?.memory is not { } friend || ReferenceEquals(friend, this)) continue;

            var friendHealth = node.GetComponent<Health>();
            bool inRange = Vec3.Distance(Node.Position, node.Position) < radius;
            if (inRange && friendHealth != null && friendHealth.health > 0f && !IsRetiredMemory(friend))
            {
                // A friend in the list is listened to exactly once already (only this method and the drops above
                // touch the subscription); re-subscribing every pass would only rebuild his event's invocation list.
                if (Friends.Contains(friend)) continue;
                friend.onMessageSendToListeners -= _onMessageReceived;
                friend.onMessageSendToListeners += _onMessageReceived;
                Friends.Add(friend);
                continue;
            }

            Friends.Remove(friend);
            friend.onMessageSendToListeners -= _onMessageReceived;
        }
    }

    /// <summary>Hands every message of a broadcast to the message handler, in order.</summary>
    public void OnMessageReceived(AIMemory sender, InformationEventArgs eArgs)
    {
        if (_retired || eArgs == null) return;
        var messages = eArgs.Messages;
        for (int i = 0; i < messages.Count; i++) messages[i]?.DispatchTo(messageHandlers, sender);
    }

    /// <inheritdoc />
    public override void BroadcastToListeners(List<AIMessage> messages)
    {
        if (_retired || messages == null) return;
        OnMessageSendToListeners(new InformationEventArgs(messages));
    }

    /// <inheritdoc />
    public override void BroadcastToListeners(AIMessage message)
    {
        if (_retired || message == null) return;

        // The suspicion manager tells friends of every sure suspicion on each update: one carrier serves them all.
        // A broadcast made while one is being delivered (a friend answering straight back) gets its own.
        if (_broadcasting || _carrier is null || !_carrier.Carry(message))
        {
            var args = new InformationEventArgs(message);
            if (_broadcasting)
            {
                OnMessageSendToListeners(args);
                return;
            }

            _carrier = args;
        }

        _broadcasting = true;
        try
        {
            OnMessageSendToListeners(_carrier);
        }
        finally
        {
            _broadcasting = false;
        }
    }

    /// <inheritdoc />
    public override void BroadcastToSelf(AIMessage message)
    {
        if (_retired || message == null) return;
        OnMessageSendToSelf(new InformationEventArgs(message));
    }

    /// <summary>
    /// The soldier died: stop listening to every friend and forget them, so the memory neither hears nor answers;
    /// friends drop it at their next pass.
    /// </summary>
    public void Retire()
    {
        if (_retired) return;
        _retired = true;
        for (int i = 0; i < Friends.Count; i++) Friends[i].onMessageSendToListeners -= _onMessageReceived;
        Friends.Clear();
    }

    private static bool IsRetiredMemory(AIMemory memory) => memory is AIMemoryShooter { IsRetired: true };

    private static bool CanStillTalk(AIMemory friend)
    {
        if (IsRetiredMemory(friend)) return false;
        var node = friend.Node;
        if (!node.IsAlive) return false;
        var h = node.GetComponent<Health>();
        return h == null || h.health > 0f;
    }
}
