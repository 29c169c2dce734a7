/*
 * Tests how soldiers' memories link to each other and what the messages between them change. A
 * memory that runs UpdateListenedFriends starts to hear the friends in range, and a broadcast then
 * reaches it through that link; other tests skip the link and hand a message straight to
 * messageHandlers with the sender beside it. Records are built by hand with chosen positions,
 * confidences and update times, because the time decides whether news is accepted. No player is
 * present, so the enemies are bare nodes known only through these records.
 */
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.Shooter;
using Korvane.Shooter.Specific;

namespace Korvane.Tests.Shooter;

/// <summary>Squad links between soldiers' memories and the messages they pass.</summary>
public class SquadMemoryTests
{
    /// <summary>
    /// Names the soldiers S0, S1 and so on in the order of the posts. Tests rely on that order when
    /// they pick soldiers by index.
    /// </summary>
    private static ShooterArena Squad(params Vec3[] posts)
    {
        var specs = new List<EnemySoldierPlacement>();
        for (int i = 0; i < posts.Length; i++) specs.Add(new EnemySoldierPlacement($"S{i}", posts[i], 0f, GunKind.Rifle));
        return new ShooterArena(specs, null);
    }

    private static AIMemoryShooter Memory(ShooterBehaviour s) => s.Memory!;

    // How many times the listener hears one broadcast of the memory: it answers each "lost" it hears with a broadcast
    // of its own, and those answers are counted.
    private static int Listeners(AIMemory memory, AIMemoryShooter listener)
    {
        var probe = new SceneNode("Probe");
        // The listener must know the probe, because a lost message about an unknown target gets no
        // reply and would count as not heard.
        var known = new AIInfoAliveHuman(listener.Clock, "probe", probe, Vec3.One, 1f, null, 1f, null);
        listener.Add(known);
        int answers = 0;
        void Count(AIMemory sender, InformationEventArgs e) => answers++;
        listener.onMessageSendToListeners += Count;
        memory.BroadcastToListeners(new AIMessageSuspicionLost(probe));
        // Handler and record are both taken away again, so the probe leaves the listener as it
        // was.
        listener.onMessageSendToListeners -= Count;
        listener.Remove(known);
        return answers;
    }

    [Fact]
    public void A_broadcast_made_while_another_is_delivered_does_not_change_what_the_first_carries()
    {
        using var arena = Squad(new Vec3(-2f, 0f, 5f));
        var memory = Memory(arena.Soldier(0));
        var first = new AIMessageSuspicionLost(new SceneNode("First"));
        var answer = new AIMessageSuspicionLost(new SceneNode("Answer"));
        var later = new AIMessageSuspicionLost(new SceneNode("Later"));
        var heard = new List<AIMessage>();
        AIMessage? firstAfterAnswer = null;
        void Hear(AIMemory sender, InformationEventArgs e)
        {
            var message = e.Messages[0];
            heard.Add(message);
            // Only the first message is answered. Without this return the nested broadcast would
            // trigger another one from inside this handler, without end.
            if (!ReferenceEquals(message, first)) return;
            memory.BroadcastToListeners(answer); // a listener answering straight back
            // Read a second time from the same event arguments. If the nested broadcast reused
            // their contents, this would now be the answer and not the first message.
            firstAfterAnswer = e.Messages[0];
        }

        memory.onMessageSendToListeners += Hear;
        memory.BroadcastToListeners(first);
        memory.BroadcastToListeners(later);

        Assert.Same(first, firstAfterAnswer);
        // The answer is delivered in full inside the first broadcast, so it is heard before the
        // later one.
        Assert.Equal(new AIMessage[] { first, answer, later }, heard);
    }

    [Fact]
    public void Two_soldiers_within_range_link_to_each_other_exactly_once_however_many_passes_run()
    {
        using var arena = Squad(new Vec3(-2f, 0f, 5f), new Vec3(2f, 0f, 5f));
        var a = Memory(arena.Soldier(0));
        var b = Memory(arena.Soldier(1));
        // Several passes by both sides: linking without a check for an existing friend would give
        // four entries and four answers.
        for (int i = 0; i < 4; i++)
        {
            a.UpdateListenedFriends();
            b.UpdateListenedFriends();
        }

        Assert.Equal(new AIMemory[] { b }, a.Friends);
        Assert.Equal(new AIMemory[] { a }, b.Friends);
        // A hears one broadcast of B once, not once per pass.
        Assert.Equal(1, Listeners(b, a));
    }

    [Fact]
    public void A_sure_sighting_reaches_a_friend_who_could_not_see_and_he_keeps_a_copy()
    {
        using var arena = Squad(new Vec3(-2f, 0f, 5f), new Vec3(2f, 0f, 5f));
        var seer = Memory(arena.Soldier(0));
        var blind = Memory(arena.Soldier(1));
        // Only the receiving side needs to run a pass, since it is the listener who attaches
        // himself to the speaker.
        blind.UpdateListenedFriends();
        var enemy = arena.Scene.CreateNode("Enemy");
        var sighting = new AIInfoAliveHuman(seer.Clock, "Enemy", enemy, new Vec3(1f, 0f, 9f), 1f, null, 1f, null) { isSure = true };
        seer.Add(sighting);

        seer.BroadcastToListeners(new AIMessageSuspicionFound(sighting));

        var copy = blind.GetAliveWithTransform<AIInfoAliveHuman>(enemy);
        Assert.NotNull(copy);
        // The friend must hold a record of his own. Sharing one object would let either soldier's
        // later updates rewrite what the other knows.
        Assert.NotSame(sighting, copy);
        Assert.True(copy!.isSure);
        Assert.Equal(new Vec3(1f, 0f, 9f), copy.lastKnownPosition.Value);
    }

    [Fact]
    public void A_record_of_an_enemy_never_seen_takes_a_friends_firmness_so_it_can_become_sure_on_his_word()
    {
        using var arena = Squad(new Vec3(-2f, 0f, 5f), new Vec3(2f, 0f, 5f));
        var sender = Memory(arena.Soldier(0));
        var receiver = Memory(arena.Soldier(1));
        var enemy = arena.Scene.CreateNode("Enemy");
        // What the eyes list for an enemy behind the soldier: a record at no confidence.
        var unseen = new AIInfoAliveHuman(receiver.Clock, "E", enemy, new Vec3(5f, 0f, 5f), 0f, null, 1f, null) { UpdateTime = -1f };
        receiver.Add(unseen);
        var sure = new AIInfoAliveHuman(sender.Clock, "E", enemy, new Vec3(9f, 0f, 9f), 1f, null, 1f, null) { isSure = true, suspicionFirm = 1f };

        // The record's time of -1 makes it older than the report, so the position is taken over.
        // Its confidence of 0 marks an enemy never seen, so the firmness is taken too.
        receiver.messageHandlers.ProcessMessage(new AIMessageSuspicionFound(sure), sender);

        Assert.Equal(new Vec3(9f, 0f, 9f), unseen.lastKnownPosition.Value);
        Assert.Equal(1f, unseen.suspicionFirm);
        // A record the soldier saw something of keeps its own firmness: his eyes decide.
        var glimpsed = new AIInfoAliveHuman(receiver.Clock, "G", arena.Scene.CreateNode("Glimpsed"), Vec3.One, 0.3f, null, 1f, null)
            { UpdateTime = -1f, suspicionFirm = 0.2f };
        receiver.Add(glimpsed);
        var sureOfGlimpsed = new AIInfoAliveHuman(sender.Clock, "G", glimpsed.transform!, Vec3.Zero, 1f, null, 1f, null) { isSure = true, suspicionFirm = 1f };
        receiver.messageHandlers.ProcessMessage(new AIMessageSuspicionFound(sureOfGlimpsed), sender);
        // Confidence 0.3 means he saw something, so the friend's firmness of 1 does not replace
        // his 0.2.
        Assert.Equal(0.2f, glimpsed.suspicionFirm);
    }

    [Fact]
    public void A_plain_alive_record_about_an_unknown_target_adds_nothing_and_an_older_sighting_changes_nothing()
    {
        using var arena = Squad(new Vec3(-2f, 0f, 5f), new Vec3(2f, 0f, 5f));
        var sender = Memory(arena.Soldier(0));
        var receiver = Memory(arena.Soldier(1));
        var enemy = arena.Scene.CreateNode("Enemy");
        var handler = receiver.messageHandlers;
        // The soldier's own senses keep records of their own (his alertness, his danger): only the message's matter.
        int before = receiver.Count;

        // The type matters: this is a plain AIInfoAlive, whereas an AIInfoAliveHuman about an
        // unknown enemy is copied into the friend's memory.
        handler.ProcessMessage(new AIMessageSuspicionFound(new AIInfoAlive(sender.Clock, "E", enemy, Vec3.One, 1f, null, 1f)), sender);
        Assert.Equal(before, receiver.Count);
        Assert.Null(receiver.GetSuspicionWithBaseTransform<AIInfoAlive>(enemy));

        var own = new AIInfoAliveHuman(receiver.Clock, "E", enemy, new Vec3(5f, 0f, 5f), 0.7f, null, 1f, null);
        receiver.Add(own);
        // One second older than the receiver's own record, so its position of (9, 0, 9) must be
        // ignored despite the higher confidence.
        var older = new AIInfoAliveHuman(sender.Clock, "E", enemy, new Vec3(9f, 0f, 9f), 1f, null, 1f, null) { UpdateTime = own.UpdateTime - 1f };
        handler.ProcessMessage(new AIMessageSuspicionFound(older), sender);
        Assert.Equal(new Vec3(5f, 0f, 5f), own.lastKnownPosition.Value);
    }

    [Fact]
    public void A_lost_target_is_answered_with_where_the_friend_last_knew_it_and_an_unknown_one_gets_no_reply()
    {
        using var arena = Squad(new Vec3(-2f, 0f, 5f), new Vec3(2f, 0f, 5f));
        var loser = Memory(arena.Soldier(0));
        var knower = Memory(arena.Soldier(1));
        loser.UpdateListenedFriends();
        knower.UpdateListenedFriends();
        var enemy = arena.Scene.CreateNode("Enemy");
        var stranger = arena.Scene.CreateNode("Stranger");
        var stale = new AIInfoAliveHuman(loser.Clock, "E", enemy, new Vec3(1f, 0f, 1f), 0.6f, null, 1f, null) { UpdateTime = -5f };
        loser.Add(stale);
        knower.Add(new AIInfoAliveHuman(knower.Clock, "E", enemy, new Vec3(7f, 0f, 3f), 1f, null, 1f, null) { UpdateTime = 0.5f });

        // The second argument is who asked, and so who would be answered. The knower has no record
        // of the stranger, and the loser's record stays as it was.
        knower.messageHandlers.ProcessMessage(new AIMessageSuspicionLost(stranger), loser);
        Assert.Equal(new Vec3(1f, 0f, 1f), stale.lastKnownPosition.Value);

        // The knower finds its own record of the enemy and answers the loser with that position.
        // Its time of 0.5 is later than the stale record's -5, so the loser moves the enemy from
        // (1, 0, 1) to (7, 0, 3).
        knower.messageHandlers.ProcessMessage(new AIMessageSuspicionLost(enemy), loser);
        Assert.Equal(new Vec3(7f, 0f, 3f), stale.lastKnownPosition.Value);
        Assert.Equal(0.6f, stale.lastKnownPosition.Confidence); // the receiver keeps its own confidence

        // An answer as old as the record changes nothing.
        knower.messageHandlers.ProcessMessage(new AIMessageSuspicionPosition(enemy, new Vec3(-9f, 0f, -9f), stale.UpdateTime), loser);
        loser.messageHandlers.ProcessMessage(new AIMessageSuspicionPosition(enemy, new Vec3(-9f, 0f, -9f), stale.UpdateTime), knower);
        Assert.Equal(new Vec3(7f, 0f, 3f), stale.lastKnownPosition.Value);
    }

    [Fact]
    public void Regression_a_friend_who_dies_drops_out_at_the_next_pass_and_his_memory_stops_answering()
    {
        using var arena = Squad(new Vec3(-2f, 0f, 5f), new Vec3(2f, 0f, 5f));
        var alive = Memory(arena.Soldier(0));
        var dying = Memory(arena.Soldier(1));
        alive.UpdateListenedFriends();
        dying.UpdateListenedFriends();
        var enemy = arena.Scene.CreateNode("Enemy");
        dying.Add(new AIInfoAliveHuman(dying.Clock, "E", enemy, new Vec3(3f, 0f, 3f), 1f, null, 1f, null));

        arena.Soldier(1).GetComponent<Health>()!.health = 0f;
        arena.Host.Step(2); // the death: ragdoll, the corpse leaves the friends' layer

        // The living soldier lets go of the dead one only when he runs a pass. The dead memory is
        // given no pass and must have retired and cleared its friends by itself.
        alive.UpdateListenedFriends();
        Assert.Empty(alive.Friends);
        Assert.True(dying.IsRetired);
        Assert.Empty(dying.Friends);

        // The corpse's memory no longer answers a lost message, and hears nobody.
        var mine = new AIInfoAliveHuman(alive.Clock, "E", enemy, new Vec3(0f, 0f, 0f), 0.5f, null, 1f, null) { UpdateTime = -9f };
        alive.Add(mine);
        // Called directly, because the link between them is gone. An answer would carry (3, 0, 3)
        // with a time later than -9 and be accepted, so a position still at zero shows that none
        // was sent.
        dying.OnMessageReceived(alive, new InformationEventArgs(new AIMessageSuspicionLost(enemy)));
        Assert.Equal(Vec3.Zero, mine.lastKnownPosition.Value);
    }
}
