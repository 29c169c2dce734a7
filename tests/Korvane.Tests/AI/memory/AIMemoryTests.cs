/*
 * Tests an agent's memory: its capacity, its lookups, its friends, its events and the map points
 * it holds. Each test fills a TestMemory with records and reads back the count, the items or the
 * result of a lookup. Memory and records share one hand-driven clock, so time passes only where a
 * test advances it. The last two tests cover the release of cover points, where a hold lives on
 * the map's point and has to be given up along with the record.
 */
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.AI;

public class AIMemoryTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so time starts at 5 every time and
    /// one test's Advance does not reach another.
    /// </summary>
    private readonly ManualAgentClock _clock = new(time: 5f);

    /// <summary>
    /// Records made here differ only in confidence and name; all lie at the origin and have no base
    /// node unless a test sets one.
    /// </summary>
    private AIInfoSuspicion Suspicion(float confidence, string name = "S") => new(_clock, name, Vec3.Zero, confidence);

    [Fact]
    public void A_full_memory_drops_new_records_and_takes_them_again_once_there_is_room()
    {
        var memory = new TestMemory(_clock, new AIMemoryProps { maxItemCount = 2 });
        var first = Suspicion(0.1f);
        memory.Add(first);
        memory.Add(Suspicion(0.2f));
        // AddNReturn hands back a record even when the memory is full, so a returned record is no
        // proof that it was stored.
        var third = memory.AddNReturn(Suspicion(0.3f));

        Assert.Equal(2, memory.Count);
        Assert.DoesNotContain(third, memory.Items);

        memory.Remove(first);
        memory.Add(third);
        Assert.Equal(2, memory.Count);
        // Removing first moves the second record down to index 0, so the newcomer is appended at
        // index 1.
        Assert.Same(third, memory.Items[1]);
    }

    [Fact]
    public void Removing_a_record_the_memory_does_not_hold_changes_nothing()
    {
        var memory = new TestMemory(_clock, new AIMemoryProps { maxItemCount = 2 });
        var held = Suspicion(0.1f);
        memory.Add(held);

        // Three removals, of which only one finds its record. If each lowered a separate counter,
        // it would stand at -2, and the three adds below would bring it to 1 while the list grew
        // to 3. That is why both Count and Items.Count are checked.
        memory.Remove(Suspicion(0.5f));
        memory.Remove(held);
        memory.Remove(held);

        // A count that drifted below the list would let the memory grow past its capacity here.
        memory.Add(Suspicion(0.1f));
        memory.Add(Suspicion(0.2f));
        memory.Add(Suspicion(0.3f));
        Assert.Equal(2, memory.Count);
        Assert.Equal(2, memory.Items.Count);
    }

    [Fact]
    public void List_add_and_remove_take_each_element_and_ignore_a_missing_list()
    {
        var memory = new TestMemory(_clock);
        var records = new List<AIInfoSuspicion> { Suspicion(0.1f), Suspicion(0.2f) };
        memory.Add(records);
        // A bare null gives the compiler nothing to infer the element type from, so it is named
        // here and in the Remove call below.
        memory.Add<AIInfo>(null);
        Assert.Equal(2, memory.Count);

        memory.Remove<AIInfoSuspicion>(null);
        memory.Remove(records);
        Assert.Equal(0, memory.Count);
    }

    [Fact]
    public void GetHighestOverall_picks_the_highest_of_the_type_and_the_first_on_ties()
    {
        var memory = new TestMemory(_clock);
        var cover = new AIInfoCoverPosition(_clock, 1, null, Vec3.Zero, 1f, Vec3.UnitX, 1f, false, false, 1f, false);
        // Ties at 0.7 with the record added after the cover. The earlier one has to win, so a
        // search that replaces its best on "equal or higher" would fail.
        var firstOfTwo = Suspicion(0.7f, "first");
        memory.Add(Suspicion(0.2f));
        memory.Add(cover);
        memory.Add(firstOfTwo);
        memory.Add(Suspicion(0.7f, "second"));

        Assert.Same(firstOfTwo, memory.GetHighestOverall<AIInfoSuspicion>());
        // Asking for the base type lets every record compete, and the cover beats the 0.7
        // suspicions. The narrower search above must skip it.
        Assert.Same(cover, memory.GetHighestOverall<AIInfo>());
        Assert.Null(memory.GetHighestOverall<AIInfoFreeToFirePos>());
    }

    [Fact]
    public void Lookups_by_node_match_the_type_or_a_derived_one_and_need_a_node()
    {
        var memory = new TestMemory(_clock);
        var enemy = new SceneNode("Enemy");
        var sound = Suspicion(0.5f);
        sound.BaseTransform = enemy;
        var human = new AIInfoAliveHuman(_clock, "Enemy", enemy, Vec3.Zero, 1f, null, 1f, null);
        // Placed first so that the searches have to step past a record without a node. It also
        // guards the null lookup at the end: matching null with null would wrongly return this
        // record.
        memory.Add(new AIInfoSuspicion(_clock, "Unknown source Audio", Vec3.Zero, 0f)); // no base node
        memory.Add(sound);
        memory.Add(human);

        Assert.Same(human, memory.GetAliveWithTransform<AIInfoAlive>(enemy));
        Assert.Same(human, memory.GetAliveWithTransform<AIInfoAliveHuman>(enemy));
        Assert.Null(memory.GetAliveWithTransform<AIInfoAlive>(new SceneNode("Other")));
        Assert.Null(memory.GetAliveWithTransform<AIInfoAlive>(null));
        Assert.Same(sound, memory.GetSuspicionWithBaseTransform<AIInfoSuspicion>(enemy));
        // Sound and human share one node, so the type argument alone decides which is returned.
        // The same call with AIInfoSuspicion gives the sound.
        Assert.Same(human, memory.GetSuspicionWithBaseTransform<AIInfoAlive>(enemy));
        Assert.Null(memory.GetSuspicionWithBaseTransform<AIInfoSuspicion>(null));
    }

    [Fact]
    public void MemoryContainsObjectOfType_matches_the_exact_type_only()
    {
        var memory = new TestMemory(_clock);
        memory.Add(new AIInfoAliveHuman(_clock, "E", null, Vec3.Zero, 1f, null, 1f, null));

        Assert.True(memory.MemoryContainsObjectOfType(typeof(AIInfoAliveHuman)));
        // The node lookups accept a human when asked for AIInfoAlive; this check does not, so a
        // caller has to name the concrete type.
        Assert.False(memory.MemoryContainsObjectOfType(typeof(AIInfoAlive)));
    }

    [Fact]
    public void Friends_are_refreshed_on_the_first_update_and_then_once_the_interval_has_passed()
    {
        // The first update comes at time 5 and refreshes at once. At 7 exactly 2 has passed, which
        // is not enough, and at 7.01 the refresh comes: the elapsed time must be greater than the
        // interval, not equal to it.
        var memory = new TestMemory(_clock, new AIMemoryProps { updateListenedFriendsInterval = 2f });
        memory.Update();
        Assert.Equal(1, memory.FriendUpdates);

        _clock.Advance(2f); // exactly the interval: not yet
        memory.Update();
        Assert.Equal(1, memory.FriendUpdates);

        _clock.Advance(0.01f);
        memory.Update();
        Assert.Equal(2, memory.FriendUpdates);
    }

    [Fact]
    public void IsFriend_recognises_the_nodes_of_linked_memories()
    {
        var friendNode = new SceneNode("Friend");
        var memory = new TestMemory(_clock);
        // The friend's node belongs to the other memory, so it can only be recognised through the
        // link.
        memory.Link(new TestMemory(_clock, node: friendNode));

        Assert.True(memory.isFriend(friendNode));
        Assert.False(memory.isFriend(new SceneNode("Stranger")));
        Assert.False(memory.isFriend(null));
    }

    [Fact]
    public void Broadcast_events_reach_their_subscribers_with_the_sender_and_can_be_left()
    {
        var memory = new TestMemory(_clock);
        var node = new SceneNode("Target");
        int heard = 0;
        AIMemory? sender = null;
        // Kept in a variable so that the same delegate is added and later removed. Of the three
        // broadcasts only the first is heard: the second goes to self, and the third comes after
        // the handler has left.
        InformationEventHandler handler = (s, e) =>
        {
            heard += e.Messages.Count;
            sender = s;
        };
        memory.onMessageSendToListeners += handler;

        memory.BroadcastToListeners(new Korvane.AIMessages.AIMessageSuspicionLost(node));
        memory.BroadcastToSelf(new Korvane.AIMessages.AIMessageSuspicionLost(node)); // nobody listens to self
        memory.onMessageSendToListeners -= handler;
        memory.BroadcastToListeners(new Korvane.AIMessages.AIMessageSuspicionLost(node));

        Assert.Equal(1, heard);
        Assert.Same(memory, sender);
    }

    [Fact]
    public void A_dead_agent_gives_back_the_map_points_its_covers_hold_once()
    {
        var map = MapDataBuilder.BuildTree(
        [
            new PointData(1, new Vec3(0, 0, 0), null),
            new PointData(2, new Vec3(5, 0, 0), null),
        ]).GetComponent<MapData>()!;
        var pointOne = map.GetPoint(1)!;
        var pointTwo = map.GetPoint(2)!;

        // Two agents picked spot 10 at point 1; this one also holds spot 20 at point 2.
        pointOne.pointHolder.AddUserToPoint(10);
        pointOne.pointHolder.AddUserToPoint(10);
        pointTwo.pointHolder.AddUserToPoint(20);
        var memory = new TestMemory(_clock);
        memory.Add(new AIInfoCoverPosition(_clock, 10, pointOne.pointData, Vec3.Zero, 1f, Vec3.UnitX, 1f, false, false, 1f, false));
        memory.Add(new AIInfoCoverPosition(_clock, 20, pointTwo.pointData, Vec3.Zero, 1f, Vec3.UnitX, 1f, false, false, 1f, false));
        memory.Add(Suspicion(0.5f));

        // The second call must find nothing left to release. Point 1 starts with the holders 10
        // and 10; one release leaves the other agent's 10, and a repeated one would take that as
        // well.
        memory.ReleaseMapPoints(map);
        memory.ReleaseMapPoints(map);

        Assert.Equal([10], pointOne.pointHolder.holders);
        Assert.False(pointTwo.pointHolder.IsOccupied);
        // The cover records leave the memory with their holds, and only the suspicion stays.
        Assert.Equal(1, memory.Count);
    }

    [Fact]
    public void Without_map_data_the_hold_is_released_on_the_cover_point_node()
    {
        var tree = MapDataBuilder.BuildTree([new PointData(4, Vec3.Zero, null)]);
        var point = tree.GetComponent<MapData>()!.allPointDataMonos[0];
        point.pointHolder.AddUserToPoint(3);
        var memory = new TestMemory(_clock);
        memory.Add(new AIInfoCoverPosition(_clock, 3, point.pointData, Vec3.Zero, 1f, Vec3.UnitX, 1f, false, false, 1f, false));

        // With no map to look the point up in, the record's own pointData is the only way to the
        // holder.
        memory.ReleaseMapPoints(null);

        Assert.False(point.pointHolder.IsOccupied);
    }
}
