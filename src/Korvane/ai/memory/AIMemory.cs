using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.AIMemoryData;

/// <summary>
/// What one agent believes about the world: a bounded list of records in the order they were added. The memory
/// itself never decays anything; sensors refresh records, systems judge and forget them, goals and actions query
/// them. Memories of nearby friends are linked so agents can share sightings; the agent's own memory class decides
/// how friends are found and how broadcasts travel.
/// </summary>
[Korvane.ScriptableTools.SharedAsset]
public abstract class AIMemory
{
    private readonly List<AIInfo> items = new();
    private float _lastListenedFriendsUpdatedAt = float.NegativeInfinity;
    private readonly InformationListeners _onMessageSendToListeners = new();
    private readonly InformationListeners _onMessageSendToSelf = new();

    /// <summary>The memory of the agent on <paramref name="gameObject"/>, tuned by <paramref name="props"/>, timed by <paramref name="clock"/>.</summary>
    protected AIMemory(SceneNode gameObject, AIMemoryProps props, IAgentClock clock)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        ArgumentNullException.ThrowIfNull(props);
        ArgumentNullException.ThrowIfNull(clock);
        Node = gameObject;
        memProps = props;
        Clock = clock;
    }

    /// <summary>The agent's node.</summary>
    public SceneNode Node { get; }

    /// <summary>The clock records of this memory are stamped with; the agent's brain runs on it too.</summary>
    public IAgentClock Clock { get; }

    /// <summary>The memory's tuning.</summary>
    public AIMemoryProps memProps { get; }

    /// <summary>The records, oldest first.</summary>
    public IReadOnlyList<AIInfo> Items => items;

    /// <summary>How many records the memory holds; always the length of <see cref="Items"/>.</summary>
    public int Count => items.Count;

    /// <summary>The memories of friends currently linked to this one.</summary>
    public List<AIMemory> Friends { get; protected set; } = new();

    /// <summary>Raised with this memory as sender when it broadcasts to the friends listening to it.</summary>
    public virtual event InformationEventHandler? onMessageSendToListeners
    {
        add => _onMessageSendToListeners.Add(value);
        remove => _onMessageSendToListeners.Remove(value);
    }

    /// <summary>Raised with this memory as sender when it sends a message to itself.</summary>
    public virtual event InformationEventHandler? onMessageSendToSelf
    {
        add => _onMessageSendToSelf.Add(value);
        remove => _onMessageSendToSelf.Remove(value);
    }

    /// <summary>Sends <paramref name="messages"/> to the friends listening to this memory.</summary>
    public abstract void BroadcastToListeners(List<AIMessage> messages);

    /// <summary>Sends <paramref name="message"/> to the friends listening to this memory.</summary>
    public abstract void BroadcastToListeners(AIMessage message);

    /// <summary>Raises <see cref="onMessageSendToListeners"/> with this memory as sender, when anyone listens.</summary>
    public virtual void OnMessageSendToListeners(InformationEventArgs eArgs) => _onMessageSendToListeners.Invoke(this, eArgs);

    /// <summary>Hands <paramref name="message"/> to this memory's own message handling.</summary>
    public abstract void BroadcastToSelf(AIMessage message);

    /// <summary>Raises <see cref="onMessageSendToSelf"/> with this memory as sender, when anyone listens.</summary>
    public virtual void OnMessageSendToSelf(InformationEventArgs eArgs) => _onMessageSendToSelf.Invoke(this, eArgs);

    /// <summary>Finds the friends within listening range and links to them.</summary>
    public abstract void UpdateListenedFriends();

    /// <summary>The brain calls this every frame: refreshes the linked friends once per <c>updateListenedFriendsInterval</c>.</summary>
    public virtual void Update()
    {
        float now = Clock.Time;
        if (now - _lastListenedFriendsUpdatedAt > memProps.updateListenedFriendsInterval)
        {
            UpdateListenedFriends();
            _lastListenedFriendsUpdatedAt = now;
        }
    }

    /// <summary>The first record of type <typeparamref name="T"/> (or derived) about the creature <paramref name="node"/>, or none.</summary>
    public virtual T? GetAliveWithTransform<T>(SceneNode? node) where T : AIInfoAlive
    {
        if (node is null) return null;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is T alive && alive.transform is not null && ReferenceEquals(alive.transform, node)) return alive;
        }

        return null;
    }

    /// <summary>The first suspicion of type <typeparamref name="T"/> (or derived) about <paramref name="node"/>, or none.</summary>
    public virtual T? GetSuspicionWithBaseTransform<T>(SceneNode? node) where T : AIInfoSuspicion
    {
        if (node is null) return null;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is T suspicion && suspicion.BaseTransform is not null && ReferenceEquals(suspicion.BaseTransform, node))
                return suspicion;
        }

        return null;
    }

    /// <summary>The record of type <typeparamref name="T"/> (or derived) with the highest overall confidence (the earliest on ties), or none.</summary>
    public virtual T? GetHighestOverall<T>() where T : AIInfo
    {
        T? best = null;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is T info && (best is null || info.OverallConfidence > best.OverallConfidence)) best = info;
        }

        return best;
    }

    /// <summary>
    /// Stores <paramref name="info"/> at the end while the memory has room; beyond the capacity the record is dropped.
    /// True when the record was kept, so a caller that ties other state to the record (a map point's hold) can tell.
    /// </summary>
    public virtual bool Add(AIInfo info)
    {
        if (info is null)
        {
            Log.Error($"AI memory of '{Node.Name}': a missing record was not added.");
            return false;
        }

        if (items.Count + 1 > memProps.maxItemCount) return false;
        items.Add(info);
        return true;
    }

    /// <summary>True when the memory holds <paramref name="info"/> itself.</summary>
    public bool Contains(AIInfo? info)
    {
        if (info is null) return false;
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], info)) return true;
        return false;
    }

    /// <summary>
    /// <see cref="Add(AIInfo)"/>, then returns <paramref name="info"/> whether or not it was stored (a full memory
    /// drops it, so the caller may hold a record the memory does not).
    /// </summary>
    public virtual T AddNReturn<T>(T info) where T : AIInfo
    {
        Add(info);
        return info;
    }

    /// <summary>Adds every record of <paramref name="infos"/> in order; a missing list adds nothing.</summary>
    public virtual void Add<T>(IReadOnlyList<T>? infos) where T : AIInfo
    {
        if (infos is null) return;
        for (int i = 0; i < infos.Count; i++) Add(infos[i]);
    }

    /// <summary>Removes every record of <paramref name="infos"/>; a missing list removes nothing.</summary>
    public virtual void Remove<T>(IReadOnlyList<T>? infos) where T : AIInfo
    {
        if (infos is null) return;
        for (int i = 0; i < infos.Count; i++) Remove(infos[i]);
    }

    /// <summary>Removes <paramref name="info"/> when the memory holds it; otherwise nothing changes.</summary>
    public virtual void Remove(AIInfo info)
    {
        if (info is null) return;
        for (int i = 0; i < items.Count; i++)
        {
            if (!ReferenceEquals(items[i], info)) continue;
            items.RemoveAt(i);
            return;
        }
    }

    /// <summary>True when some record's exact type is <paramref name="type"/> (derived types do not count).</summary>
    public virtual bool MemoryContainsObjectOfType(Type type)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].GetType() == type) return true;
        return false;
    }

    /// <summary>True when one of the linked friends' memories belongs to <paramref name="node"/>.</summary>
    public bool isFriend(SceneNode? node)
    {
        if (node is null) return false;
        var friends = Friends;
        for (int i = 0; i < friends.Count; i++)
            if (ReferenceEquals(friends[i].Node, node)) return true;
        return false;
    }

    /// <summary>
    /// Gives back the map points this agent's cover records hold (one hold per record) and forgets those records, so
    /// that a dead agent leaves no point occupied. The hold is released on the point of the same number in
    /// <paramref name="map"/> when given (as the cover finder took it), else on the point's own node. Calling it again
    /// releases nothing more.
    /// </summary>
    public void ReleaseMapPoints(MapData? map)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is not AIInfoCoverPosition cover) continue;
            var data = cover.pointData;
            var point = data is null ? null : map?.GetPoint(data.pointDataNo)
                ?? data.pointGoTempNonSerialized?.GetComponent<PointDataMono>();
            point?.pointHolder.RemoveUser(cover.coverUniqueNo);
            items.RemoveAt(i);
        }
    }
}
