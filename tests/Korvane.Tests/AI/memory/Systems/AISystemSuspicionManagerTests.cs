/*
 * Checks how suspicions in memory grow firm, become sure, are lost and are forgotten, and which
 * messages friends receive along the way. Each test puts records into the rig's memory and runs
 * the manager with a chosen time step; the rig collects what was sent in Sent. A record counts as
 * fresh only when a test calls its Update, as a sensor would. Continuous sharing is on by default
 * and is switched off where one change of state should give one message.
 */
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;
using Korvane.ScriptableTools.AISystems;

namespace Korvane.Tests.AI;

public class AISystemSuspicionManagerTests
{
    [Fact]
    public void A_fully_visible_enemy_becomes_sure_once_the_update_time_passes_just_under_half_a_second_and_friends_are_told()
    {
        var manager = new AISystemSuspicionManager();
        var rig = new SystemRig(manager);
        var enemy = rig.Enemy("Player", new Vec3(0f, 0f, 10f));

        // At full confidence each 0.1 s adds 0.2, so four updates reach 0.8, which is not yet
        // sure. The fifth makes the enemy sure.
        for (int i = 0; i < 4; i++)
        {
            enemy.Update(enemy.lastKnownPosition.Value, 1f); // the visual sensor keeps seeing him
            rig.Run(manager, 0.1f);
        }

        Assert.False(enemy.isSure);
        Assert.Equal(0.8f, enemy.suspicionFirm, 4);
        Assert.Empty(rig.Sent);

        enemy.Update(enemy.lastKnownPosition.Value, 1f);
        rig.Run(manager, 0.1f);
        Assert.True(enemy.isSure);
        // Becoming sure also marks the enemy as found again and his last position as not yet
        // checked.
        Assert.True(enemy.LostAndFound);
        Assert.False(enemy.LastPositionChecked);
        var found = Assert.IsType<AIMessageSuspicionFound>(Assert.Single(rig.Sent));
        Assert.Same(enemy, found.Info);
    }

    [Fact]
    public void Continuous_sharing_tells_friends_of_every_sure_suspicion_on_every_update_with_the_same_live_message()
    {
        var manager = new AISystemSuspicionManager();
        var rig = new SystemRig(manager);
        var enemy = rig.Enemy("Player", Vec3.Zero, sure: true);
        rig.Memory.Add(new AIInfoSuspicion(rig.Clock, "Unknown source Audio", Vec3.One, 0.5f) { isSure = true, suspicionFirm = 1f });

        rig.Run(manager);
        rig.Run(manager);

        // The sound has no base node, so only the enemy is shared.
        Assert.Equal(2, rig.Sent.Count);
        Assert.Same(enemy, ((AIMessageSuspicionFound)rig.Sent[0]).Info);
        // The message object is reused on each update, so a receiver that keeps it holds live data
        // and not a copy.
        Assert.Same(rig.Sent[0], rig.Sent[1]);
    }

    [Fact]
    public void Without_continuous_sharing_friends_are_told_once_when_the_agent_becomes_sure()
    {
        var manager = new AISystemSuspicionManager { continuousMessageSharing = false };
        var rig = new SystemRig(manager);
        var enemy = rig.Enemy("Player", Vec3.Zero);
        // Starts just short of sure, so the change happens within the three runs; the later runs
        // must not send it again.
        enemy.suspicionFirm = 0.9f;

        for (int i = 0; i < 3; i++)
        {
            enemy.Update(Vec3.Zero, 1f);
            rig.Run(manager);
        }

        Assert.True(enemy.isSure);
        Assert.IsType<AIMessageSuspicionFound>(Assert.Single(rig.Sent));
    }

    [Fact]
    public void Lost_messages_are_sent_for_a_seen_human_and_not_only_for_a_plain_alive_record()
    {
        var manager = new AISystemSuspicionManager { continuousMessageSharing = false };
        var rig = new SystemRig(manager);
        var enemy = rig.Enemy("Player", Vec3.Zero, sure: true);

        // Not refreshed: firmness holds for a second, then drains at 0.8 per second until it falls below 0.1.
        rig.Run(manager, 1f);
        Assert.Equal(1f, enemy.suspicionFirm, 4);
        Assert.True(enemy.isSure);
        // One second of draining takes firmness from 1 to 0.2, still enough to stay sure. The next
        // 0.2 s takes off 0.16 and leaves 0.04, below the limit of 0.1. An enemy is therefore lost
        // at a much lower firmness than the one that made him sure.
        rig.Run(manager, 1f);
        Assert.True(enemy.isSure);
        rig.Run(manager, 0.2f);

        Assert.False(enemy.isSure);
        Assert.True(enemy.FoundAndLost);
        var lost = Assert.IsType<AIMessageSuspicionLost>(Assert.Single(rig.Sent));
        // The lost message carries the enemy's node, where the found message carries the record.
        Assert.Same(enemy.transform, lost.lostTarget);
    }

    [Fact]
    public void A_lost_sound_tells_nobody()
    {
        var manager = new AISystemSuspicionManager { continuousMessageSharing = false };
        var rig = new SystemRig(manager);
        var sound = new AIInfoSuspicion(rig.Clock, "Unknown source Audio", Vec3.Zero, 1f) { isSure = true, suspicionFirm = 0.15f };
        // Given a node so that a missing one can't be the reason for the silence; the kind of
        // record has to be.
        sound.BaseTransform = new Korvane.Platform.Scenes.SceneNode("Radio");
        rig.Memory.Add(sound);

        // Two seconds outlast the hold of one second, and the rest drains 0.15 below the limit.
        rig.Run(manager, 2f);

        Assert.False(sound.isSure);
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void An_unsure_suspicion_not_refreshed_for_over_a_minute_is_forgotten_unless_somebody_uses_it()
    {
        var manager = new AISystemSuspicionManager();
        var rig = new SystemRig(manager);
        var stale = new AIInfoSuspicion(rig.Clock, "old", Vec3.Zero, 0f);
        var used = new AIInfoSuspicion(rig.Clock, "used", Vec3.Zero, 0f);
        used.AddUser("someone");
        var fresh = new AIInfoSuspicion(rig.Clock, "fresh", Vec3.Zero, 0f);
        rig.Memory.Add(stale);
        rig.Memory.Add(used);
        rig.Memory.Add(fresh);

        rig.Clock.Advance(60.8f);
        // Refreshed after the clock has moved, so its age starts again while the other two are
        // over 60 seconds old.
        fresh.Update(Vec3.Zero, 0f);
        rig.Run(manager);

        Assert.DoesNotContain(stale, rig.Memory.Items);
        Assert.Contains(used, rig.Memory.Items);
        Assert.Contains(fresh, rig.Memory.Items);
    }

    /// <summary>
    /// The cap is five, so seven records leave a surplus of two: the two newest, 6 and 5. Record 6
    /// is in use and is skipped without an older one taking its place, so six remain. Once it is
    /// released, the surplus of one removes it.
    /// </summary>
    [Fact]
    public void Beyond_the_cap_the_newest_unsure_suspicions_are_removed_skipping_but_counting_those_in_use()
    {
        var manager = new AISystemSuspicionManager();
        var rig = new SystemRig(manager);
        var records = new List<AIInfoSuspicion>();
        for (int i = 0; i < 7; i++)
        {
            // Gives each record its own time, so the newest is well defined. Seven seconds in
            // total stay far below the minute after which old suspicions are forgotten.
            rig.Clock.Advance(1f);
            var record = new AIInfoSuspicion(rig.Clock, "s" + i, Vec3.Zero, 0f);
            records.Add(record);
            rig.Memory.Add(record);
        }

        records[6].AddUser("someone"); // the newest is in use: skipped, but it still counts as one of the surplus
        rig.Run(manager);

        Assert.Equal(6, rig.Memory.Count);
        Assert.Contains(records[6], rig.Memory.Items);
        Assert.DoesNotContain(records[5], rig.Memory.Items);

        records[6].RemoveUser("someone");
        rig.Run(manager);
        Assert.Equal(5, rig.Memory.Count);
        Assert.DoesNotContain(records[6], rig.Memory.Items);
    }
}
