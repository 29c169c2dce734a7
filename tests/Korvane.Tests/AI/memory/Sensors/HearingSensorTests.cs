/*
 * Checks how the hearing sensor turns playing sounds into memory records, through its percentage
 * calculation and through whole scenes. A test builds a yard with one listening agent at the
 * origin, adds sounds with or without an owner, and steps the yard so that the sensor takes them
 * up. It then reads the agent's memory and the sensor's list of current sources. Percentages of 0
 * to 100 from the calculation appear in memory as confidences of 0 to 1. The last two tests cover
 * setup: a scene with no sound registry, and tuning values that would leave a range empty.
 */
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class HearingSensorTests
{
    /// <summary>
    /// The ears are returned beside the agent so that a test can query the same sensor instance the
    /// agent's brain runs. The agent stands at the origin, so a sound's position is also its offset
    /// from the listener.
    /// </summary>
    private static (SensorYard Yard, SensorAgent Agent, AISensorHearing Ears) Yard()
    {
        var yard = new SensorYard();
        var ears = new AISensorHearing();
        var agent = yard.AddAgent("Agent", Vec3.Zero, sensors: [ears]);
        return (yard, agent, ears);
    }

    /// <summary>
    /// The far rows fit a product of two fractions and a ceiling of 50 percent. At 27.5 m the
    /// distance fraction is (50 - 27.5) / (50 - 5) = 0.5. Volume 0.425 lies at (0.425 - 0.1) /
    /// (0.75 - 0.1) = 0.5 of its range, so the result is 50 * 0.5 * 0.5 = 12.5. Inside 5 m the
    /// result is a flat 80, so crossing that radius drops a loud sound from 80 to 50.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 80f)] // within the close radius, whatever the volume
    [InlineData(3f, 0.05f, 80f)]
    [InlineData(27.5f, 0.75f, 25f)] // halfway between the radii at the top of the volume range
    [InlineData(27.5f, 1f, 25f)] // louder than the range counts as its top
    [InlineData(27.5f, 0.425f, 12.5f)] // half way up the volume range
    [InlineData(27.5f, 0.1f, 0f)] // at the bottom of the volume range
    [InlineData(5f, 0.75f, 50f)] // at the close radius itself: the far rule
    [InlineData(50f, 1f, 0f)]
    [InlineData(60f, 1f, 0f)]
    public void A_sound_is_heard_by_its_distance_and_volume(float distance, float volume, float percent)
    {
        var (yard, _, ears) = Yard();
        var sound = yard.AddSound(new Vec3(0f, 0f, distance), owner: null, volume);
        // The sound is measured after a step, once the yard has had a frame with it in the scene.
        yard.Step();

        Assert.Equal(percent, ears.GetHearingPercentage(sound.Node), 3);
    }

    [Fact]
    public void A_silent_emitter_or_a_node_without_one_is_not_heard()
    {
        var (yard, _, ears) = Yard();
        var sound = yard.AddSound(new Vec3(0f, 0f, 2f), owner: null);
        yard.Step();
        // At 2 m a playing sound would score 80, so the zero below can come only from the emitter
        // having stopped.
        sound.Node.GetComponent<SoundEmitter>()!.Stop();

        Assert.Equal(0f, ears.GetHearingPercentage(sound.Node));
        // A node with no emitter and a null node must both give 0 rather than throw.
        Assert.Equal(0f, ears.GetHearingPercentage(yard.Scene.CreateNode("Quiet")));
        Assert.Equal(0f, ears.GetHearingPercentage(null));
    }

    [Fact]
    public void A_sound_of_unknown_origin_makes_a_suspicion_at_the_sound_rated_by_how_well_it_is_heard()
    {
        var (yard, agent, ears) = Yard();
        // This is the distance and volume of the 25 percent row above, which is where the expected
        // confidence of 0.25 comes from.
        var at = new Vec3(0f, 0f, 27.5f);
        yard.AddSound(at, owner: null, volume: 0.75f);
        yard.Step();

        var suspicion = Assert.Single(agent.Memory.Items.OfType<AIInfoSuspicion>());
        Assert.Equal(AISensorHearing.UnknownSourceName, suspicion.name);
        // With no owner there is no creature to tie the record to, so it keeps a position and a
        // fixed name but no transform.
        Assert.Null(suspicion.BaseTransform);
        Assert.Equal(at, suspicion.lastKnownPosition.Value);
        Assert.Equal(0.25f, suspicion.lastKnownPosition.Confidence, 3);
        Assert.Single(ears.CurrentlyListeningSources);
    }

    [Fact]
    public void A_sound_of_unknown_origin_keeps_one_record_that_it_updates_while_it_plays()
    {
        var (yard, agent, _) = Yard();
        yard.AddSound(new Vec3(0f, 0f, 3f), owner: null);
        yard.Step();
        var suspicion = Assert.Single(agent.Memory.Items.OfType<AIInfoSuspicion>());
        float firstHeard = suspicion.UpdateTime;

        // Twenty steps span more than one announcement, so the sound is reported again. The same
        // object must take the later report, or one long sound would fill the memory with
        // duplicates.
        yard.Step(20);

        Assert.Same(suspicion, Assert.Single(agent.Memory.Items.OfType<AIInfoSuspicion>()));
        Assert.True(suspicion.UpdateTime > firstHeard);
    }

    [Fact]
    public void A_forgotten_unknown_sound_record_is_not_handed_to_a_new_sound_while_its_own_still_plays()
    {
        var (yard, agent, ears) = Yard();
        yard.AddSound(new Vec3(0f, 0f, 3f), owner: null);
        yard.Step();
        var first = agent.Memory.Items.OfType<AIInfoSuspicion>().Single();
        // Removing the record while its sound plays leaves the sound still holding it. Handing
        // that object to the second sound would make two sounds write to one record.
        agent.Memory.Remove(first); // as the suspicion manager forgets a surplus record

        yard.AddSound(new Vec3(0f, 0f, -3f), owner: null);
        yard.Step();

        var second = Assert.Single(agent.Memory.Items.OfType<AIInfoSuspicion>());
        // The positions on opposite sides of the agent show which sound wrote where: the new
        // record sits at z = -3 and the forgotten one still reads z = 3.
        Assert.NotSame(first, second);
        Assert.Equal(new Vec3(0f, 0f, -3f), second.lastKnownPosition.Value);
        Assert.Equal(new Vec3(0f, 0f, 3f), first.lastKnownPosition.Value);
        // Forgetting a record does not end the listening, so both sounds stay in the list.
        Assert.Equal(2, ears.CurrentlyListeningSources.Count);
    }

    [Fact]
    public void A_forgotten_unknown_sound_record_serves_a_later_sound_as_a_new_unsure_record()
    {
        var (yard, agent, _) = Yard();
        var sound = yard.AddSound(new Vec3(0f, 0f, 3f), owner: null);
        yard.Step(5);
        var first = agent.Memory.Items.OfType<AIInfoSuspicion>().Single();
        // Each of these values is set away from its starting state, so that anything carried over
        // into the later record shows up in the assertions below.
        first.suspicionFirm = 1f;
        first.isSure = true;
        first.FoundAndLost = true;
        first.LastPositionChecked = true;
        // The order matters: the sound is destroyed and a step passes before the record is
        // forgotten, so no playing sound still feeds the record when the next sound needs one.
        yard.Scene.Destroy(sound.Node);
        yard.Step();
        agent.Memory.Remove(first);

        // The new sound differs in place and loudness, giving 0.25 where the first gave 0.8, so a
        // stale position or confidence cannot pass for a fresh one.
        var at = new Vec3(0f, 0f, 27.5f);
        yard.AddSound(at, owner: null, volume: 0.75f);
        yard.Step();

        var second = Assert.Single(agent.Memory.Items.OfType<AIInfoSuspicion>());
        Assert.Equal(AISensorHearing.UnknownSourceName, second.name);
        Assert.Equal(at, second.lastKnownPosition.Value);
        Assert.Equal(0.25f, second.lastKnownPosition.Confidence, 3);
        Assert.Equal(0.25f, second.OverallConfidence, 3);
        Assert.False(second.isSure);
        Assert.Equal(0f, second.suspicionFirm);
        Assert.False(second.FoundAndLost);
        Assert.False(second.LastPositionChecked);
        Assert.Null(second.BaseTransform);
        Assert.False(second.IsBeingUsed);
        // The update time has to be that of the new hearing, or the record would look as old as
        // the first sound.
        Assert.Equal(yard.Clock.Time, second.UpdateTime, 4);
    }

    [Fact]
    public void A_stranger_s_sound_follows_the_stranger_while_it_plays()
    {
        var (yard, agent, _) = Yard();
        var stranger = yard.AddSoldier("Stranger", new Vec3(0f, 0f, 3f));
        // The sound starts 1 m above the stranger's own position, so the position check below
        // tells the owner's place from the emitter's.
        var sound = yard.AddSound(new Vec3(0f, 1f, 3f), stranger);
        yard.Step();

        stranger.Position = new Vec3(2f, 0f, 3f);
        yard.Step(20); // more than one announcement interval

        var suspicion = Assert.Single(agent.Memory.Items.OfType<AIInfoSuspicion>());
        Assert.Equal(stranger.Position, suspicion.lastKnownPosition.Value);
        // The confidence is still the 80 percent of a close sound after the owner has moved.
        Assert.Equal(0.8f, suspicion.lastKnownPosition.Confidence, 3);
        Assert.True(sound.IsAlive);
    }

    [Fact]
    public void A_known_creature_s_sound_firms_up_its_record_and_moves_it_to_the_creature()
    {
        var (yard, agent, _) = Yard();
        var enemy = yard.AddSoldier("Player", new Vec3(0f, 0f, 4f));
        // The record starts in the wrong place and with confidence 0.4, so a move to the creature
        // and any change of confidence can be told apart.
        var record = agent.Memory.AddNReturn(new AIInfoAliveHuman(yard.Clock, "Player", enemy, new Vec3(9f, 0f, 9f), 0.4f,
            null, 1f, new List<Attribute<Korvane.Platform.Scenes.SceneNode>>()));

        yard.AddSound(new Vec3(0f, 1f, 4f), enemy);
        yard.Step();

        Assert.Single(agent.Memory.Items.OfType<AIInfoSuspicion>()); // no unknown-source record
        // One hearing at about 4 m adds 0.8 to the firmness. The position is corrected, while its
        // confidence stays at the 0.4 it had.
        Assert.Equal(0.8f, record.suspicionFirm, 3);
        Assert.Equal(enemy.Position, record.lastKnownPosition.Value);
        Assert.Equal(0.4f, record.lastKnownPosition.Confidence, 3);

        // These steps bring at least one more announcement, and 0.8 + 0.8 would be 1.6 without the
        // limit of 1.
        yard.Step(16);
        Assert.Equal(1f, record.suspicionFirm); // clamped
    }

    [Fact]
    public void A_known_creature_s_sound_too_far_to_hear_reveals_nothing()
    {
        var (yard, agent, _) = Yard();
        // The enemy stands at 45 m, inside the 50 m radius, while its sound plays at 60 m. What
        // counts is the distance to the sound, not to its owner.
        var enemy = yard.AddSoldier("Player", new Vec3(0f, 0f, 45f));
        var lastSeen = new Vec3(9f, 0f, 9f);
        var record = agent.Memory.AddNReturn(new AIInfoAliveHuman(yard.Clock, "Player", enemy, lastSeen, 0.4f, null, 1f, null));
        float refreshed = record.UpdateTime;
        // Time passes before the sound starts, so a refreshed update time would differ from the
        // one saved above.
        yard.Step(5);

        yard.AddSound(new Vec3(0f, 1f, 60f), enemy); // beyond the hearing radius
        yard.Step(20);

        Assert.Equal(0f, record.suspicionFirm);
        Assert.Equal(lastSeen, record.lastKnownPosition.Value);
        // A hearing of 0 percent must leave even the time alone, since a refresh would make old
        // knowledge look recent.
        Assert.Equal(refreshed, record.UpdateTime);
    }

    [Fact]
    public void The_agent_s_own_sounds_and_its_friends_sounds_are_never_heard()
    {
        var (yard, agent, ears) = Yard();
        var friend = yard.AddAgent("Friend", new Vec3(2f, 0f, 2f));
        // The friendship is in place before either sound starts. Both sounds are within 5 m, where
        // a stranger would be heard at 80 percent.
        agent.Memory.Friends.Add(friend.Memory);

        yard.AddSound(new Vec3(0f, 1f, 1f), agent.Node);
        yard.AddSound(new Vec3(2f, 1f, 2f), friend.Node);
        yard.Step(30);

        Assert.Empty(agent.Memory.Items.OfType<AIInfoSuspicion>());
        Assert.Empty(ears.CurrentlyListeningSources);
    }

    [Fact]
    public void A_sound_s_entry_leaves_with_it_even_when_its_owner_became_a_friend_meanwhile()
    {
        var (yard, agent, ears) = Yard();
        var other = yard.AddAgent("Newcomer", new Vec3(3f, 0f, 3f));
        var sound = yard.AddSound(new Vec3(3f, 1f, 3f), other.Node);
        yard.Step();
        Assert.Single(ears.CurrentlyListeningSources);

        // The owner becomes a friend after its sound was taken up. Friendship keeps a new sound
        // out, but the removal must not apply that same test, or this entry would stay in the list
        // after its sound is gone.
        agent.Memory.Friends.Add(other.Memory);
        yard.Step(20); // the sound keeps feeding what it fed
        Assert.Equal(0.8f, agent.Memory.Items.OfType<AIInfoSuspicion>().Single().lastKnownPosition.Confidence, 3);
        yard.Scene.Destroy(sound.Node);
        yard.Step();

        Assert.Empty(ears.CurrentlyListeningSources);
    }

    [Fact]
    public void A_destroyed_sound_is_forgotten_and_feeds_its_suspicion_no_more()
    {
        var (yard, agent, ears) = Yard();
        var sound = yard.AddSound(new Vec3(0f, 1f, 3f), owner: null);
        yard.Step();
        var suspicion = agent.Memory.Items.OfType<AIInfoSuspicion>().Single();
        yard.Scene.Destroy(sound.Node);
        yard.Step();
        // The time is read after the step that follows the destruction, so a last update within
        // that step does not count as a failure.
        float lastHeard = suspicion.UpdateTime;

        yard.Step(30);

        Assert.Empty(ears.CurrentlyListeningSources);
        Assert.Equal(lastHeard, suspicion.UpdateTime);
        // The registry has to let go of the sound as well as the sensor.
        Assert.Empty(yard.Sounds.audiosBeingPlayed);
    }

    [Fact]
    public void A_dead_agent_hears_nothing_more()
    {
        var (yard, agent, ears) = Yard();
        var old = yard.AddSound(new Vec3(0f, 1f, 3f), owner: null);
        yard.Step();
        var suspicion = agent.Memory.Items.OfType<AIInfoSuspicion>().Single();
        float heardAt = suspicion.UpdateTime;

        agent.Die();
        yard.AddSound(new Vec3(0f, 1f, 4f), owner: null);
        yard.Step(30);

        // This checks two things at once: the old record is still there, and the sound added after
        // the death made no second one.
        Assert.Same(suspicion, agent.Memory.Items.OfType<AIInfoSuspicion>().Single());
        Assert.Equal(heardAt, suspicion.UpdateTime);
        Assert.Empty(ears.CurrentlyListeningSources);
        // The first sound is still playing, so the list was emptied by the agent's death and not
        // by the sound ending.
        Assert.True(old.IsAlive);
    }

    [Fact]
    public void A_scene_without_a_sound_registry_leaves_the_agent_deaf_and_says_so()
    {
        using var log = new LogCapture();
        // The host is built by hand with an empty scene, because the yard used elsewhere brings
        // its own sound registry.
        var host = new Platform.HeadlessHost();
        host.Load(_ => { });
        var node = host.Scene.CreateNode("Agent");
        var memory = new QuietMemory(new Korvane.AIGeneralLogic.ManualAgentClock(), node);
        Korvane.AIGeneralLogic.AIGlobalEvents.OnDeadHandler? onDead = null;
        var ears = new AISensorHearing();
        // Building the brain is enough to start the sensor and produce the error, so nothing is
        // stepped and the brain itself is discarded.
        _ = new Korvane.AIGeneralLogic.AIBrain([ears], [], [], [], new Korvane.AIGeneralLogic.AIBrainProps(), node, memory, [],
            new Korvane.AILogic.AIWorldState(), new Korvane.AIBlackboardData.AIBlackboard(), ref onDead);

        Assert.True(log.Contains(LogLevel.Error, "EnvFx"));
        Assert.Equal(0f, ears.GetHearingPercentage(null));
    }

    /// <summary>
    /// Equal radii would divide by 5 - 5 = 0, and reversed ones would give a negative span.
    /// </summary>
    [Theory]
    [InlineData(50f, 5f)] // reversed radii
    [InlineData(5f, 5f)]
    public void Reversed_or_equal_hearing_radii_are_logged_and_refused(float high, float max)
    {
        // The capture opens before the yard is built so that errors logged while the agent is
        // being set up are caught.
        using var log = new LogCapture();
        var yard = new SensorYard();
        // The volume range is empty too, and the sound below plays at exactly 0.5, which would
        // make the volume fraction 0 / 0.
        var ears = new AISensorHearing { highIntensityRadius = high, maxHearingRadius = max, inBetweenVolumeLevel = new Vec2(0.5f, 0.5f) };
        yard.AddAgent("Agent", Vec3.Zero, sensors: [ears]);
        var sound = yard.AddSound(new Vec3(0f, 0f, 20f), owner: null, volume: 0.5f);
        yard.Step();

        Assert.True(log.Contains(LogLevel.Error, "maxHearingRadius"));
        Assert.True(log.Contains(LogLevel.Error, "inBetweenVolumeLevel"));
        Assert.True(float.IsFinite(ears.GetHearingPercentage(sound.Node)));
    }
}
