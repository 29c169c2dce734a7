/*
 * Follows a cloned sound from spawning to destruction through the registry that listeners
 * subscribe to. Setup makes the scene, the registry if wanted and a template; Spawn clones the
 * template and sets the owner, and stepping the host then lets the sound register, announce itself
 * and expire. However a sound ends, its one registration must be matched by one removal, or the
 * registry's list would keep growing.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Common;

public class SoundEventTests
{
    /// <summary>A scene with an effects holder and its registry, and a gunshot sound template that names no owner yet.</summary>
    private static (HeadlessHost Host, AudiosBeingPlayedMGR Registry, SceneNode Shooter, SceneNode Template) Setup(bool withRegistry = true)
    {
        // Stays null when withRegistry is false, and the return below hides that from the
        // compiler, so such a caller must not use the registry.
        AudiosBeingPlayedMGR? registry = null;
        SceneNode? shooter = null;
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            var holder = scene.CreateNode("Effects");
            holder.Tag = EffectsHolder.Tag;
            if (withRegistry) registry = holder.AddComponent<AudiosBeingPlayedMGR>();
            shooter = scene.CreateNode("Shooter");
        });
        // Created with new and not through the scene, so the template itself does not play or
        // expire; only its clones do.
        var template = new SceneNode("Shot sound");
        template.AddComponent<SoundEmitter>(e =>
        {
            // 4410 samples at 44100 per second last 0.1 s, far less than the 1 s the node lives.
            e.Clip = new SoundClip("shot", new float[4410], 44100);
            e.PlayOnCreate = true;
        });
        template.AddComponent<AudioEventMonoB>();
        template.AddComponent<Destroy>(d => d.destroyTime = 1f);
        return (host, registry!, shooter!, template);
    }

    private static AudioEventMonoB Spawn(HeadlessHost host, SceneNode template, SceneNode? owner, SceneNode? parent = null)
    {
        var clone = host.Scene.Instantiate(template, Vec3.Zero, Quat.Identity, parent);
        var sound = clone.GetComponent<AudioEventMonoB>()!;
        // The announcement to listeners carries the owner, so it has to be set before the host
        // steps.
        sound.owner = owner; // as the gun does, right after cloning
        return sound;
    }

    [Fact]
    public void A_sound_with_an_owner_reaches_a_listener_announces_itself_and_leaves_the_registry_when_destroyed()
    {
        var (host, registry, shooter, template) = Setup();
        var added = new List<(SoundEmitter? Source, SceneNode? Owner)>();
        var removed = new List<AudioEventMonoB>();
        var playing = new List<(float Time, SceneNode? Owner)>();
        registry.onAudioStartedInstantiated += (mb, source, owner, type) =>
        {
            added.Add((source, owner));
            // Subscribing inside the start event is early enough to catch the sound's very first
            // playing event.
            mb.onAudioPlaying += (_, o, _) => playing.Add((host.Runtime.Clock.Time, o));
        };
        registry.onAudioDestroyed += (mb, _, _, _) => removed.Add(mb);

        var sound = Spawn(host, template, shooter);
        host.Step();

        var (src, who) = Assert.Single(added);
        Assert.Same(shooter, who);
        Assert.Same(sound.Node.GetComponent<SoundEmitter>(), src);
        Assert.Same(sound, Assert.Single(registry.audiosBeingPlayed));

        host.StepSeconds(1.2f);

        Assert.False(sound.Node.IsAlive);
        Assert.Empty(registry.audiosBeingPlayed);
        Assert.Same(sound, Assert.Single(removed));
        // Each wait ends on the first frame past 0.25 s, so the delays add up and the fifth event,
        // close to 1 s, may miss the sound's lifetime.
        Assert.InRange(playing.Count, 4, 5); // its first frame, then every 0.25 s while it lived
        Assert.All(playing, p => Assert.Same(shooter, p.Owner));
        for (int i = 1; i < playing.Count; i++) Assert.True(playing[i].Time - playing[i - 1].Time > 0.25f);
    }

    [Fact]
    public void Sounds_destroyed_with_their_parent_leave_the_registry_so_it_does_not_grow()
    {
        var (host, registry, shooter, template) = Setup();
        var gun = host.Scene.CreateNode("Gun");
        int removed = 0;
        registry.onAudioDestroyed += (_, _, _, _) => removed++;

        // The sounds hang below the gun, so destroying it must remove all twenty long before their
        // own 1 s is over.
        for (int i = 0; i < 20; i++) Spawn(host, template, shooter, gun);
        host.Step();
        Assert.Equal(20, registry.audiosBeingPlayed.Count);

        host.Scene.Destroy(gun);
        host.Step();
        Assert.Empty(registry.audiosBeingPlayed);
        Assert.Equal(20, removed);

        // Spawning every 10 frames makes lifetimes overlap, so sounds join and leave the list in
        // turn, unlike the mass removal above.
        for (int i = 0; i < 50; i++)
        {
            Spawn(host, template, shooter);
            host.Step(10);
        }

        // 1.1 s outlasts the 1 s lifetime of the last sound spawned.
        host.StepSeconds(1.1f);
        Assert.Empty(registry.audiosBeingPlayed);
    }

    [Fact]
    public void A_sound_destroyed_in_its_first_frame_still_leaves_the_registry()
    {
        var (host, registry, shooter, template) = Setup();
        int added = 0, removed = 0;
        registry.onAudioStartedInstantiated += (_, _, _, _) => added++;
        registry.onAudioDestroyed += (_, _, _, _) => removed++;

        var sound = Spawn(host, template, shooter);
        // The node is destroyed before the host has stepped once. The sound must still be
        // announced and removed exactly once, so that listeners see a matching pair.
        host.Scene.Destroy(sound.Node);
        host.Step(2);

        Assert.False(sound.Node.IsAlive);
        Assert.Equal(1, added);
        Assert.Equal(1, removed);
        Assert.Empty(registry.audiosBeingPlayed);
    }

    [Fact]
    public void Without_a_registry_a_sound_plays_unheard_says_so_once_and_goes_without_fault()
    {
        using var log = new LogCapture();
        var (host, _, shooter, template) = Setup(withRegistry: false);

        var sound = Spawn(host, template, shooter);
        host.StepSeconds(1.2f);

        Assert.False(sound.Node.IsAlive);
        // The sound lives for a second, long enough for several announcements, yet the missing
        // registry is reported only once.
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "AudiosBeingPlayedMGR"));
    }

    [Fact]
    public void Removing_a_sound_that_is_not_listed_raises_nothing()
    {
        var (_, registry, _, template) = Setup();
        int removed = 0;
        registry.onAudioDestroyed += (_, _, _, _) => removed++;

        // The template's component was never spawned and so never registered; a null argument is
        // ignored in the same way.
        registry.RemoveAudio(template.GetComponent<AudioEventMonoB>());
        registry.RemoveAudio(null);

        Assert.Equal(0, removed);
    }
}
