/*
 * Checks that an emitter can play again and again without one play leaking into the next, whether
 * or not a voice object is reused underneath. Radio builds a scene with one silent emitter, and
 * the tests then play, end and replay it while reading the AudioSystem's voice list, where a play
 * is told apart by its Id. Mix carries the same voices on into an AudioMixer to compare actual
 * samples. The clone tests check that a copied emitter does not share voices with the one it was
 * copied from.
 */
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Audio;

/// <summary>An emitter plays its later sounds with the voices of its ended ones: each play is still a fresh voice.</summary>
public class VoiceReuseTests
{
    private static SoundClip Tone(float seconds, int rate = 8000)
    {
        var synth = new SoundSynth(rate);
        var buffer = synth.Buffer(seconds);
        synth.AddTone(buffer, 0f, seconds, 440f, 0.5f);
        return synth.ToClip("Tone", buffer);
    }

    /// <summary>
    /// Nothing plays yet when this returns; the caller starts the sound. A SpatialBlend of 0 keeps
    /// distance and direction out of the mix, so the scene needs no listener.
    /// </summary>
    private static (HeadlessHost Host, SoundEmitter Emitter, AudioSystem Audio) Radio(float seconds)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        SoundEmitter emitter = null!;
        host.Load(scene => emitter = scene.CreateNode("Radio").AddComponent<SoundEmitter>(e =>
        {
            e.Clip = Tone(seconds);
            e.SpatialBlend = 0f;
        }));
        return (host, emitter, host.Scene.GetSystem<AudioSystem>());
    }

    /// <summary>
    /// Sync comes first so that the buffer reflects plays and stops made since the last call. The
    /// mixer keeps its position between calls, so successive buffers follow on from one another.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, AudioSystem audio, int frames)
    {
        mixer.Sync(audio);
        var buffer = new float[2 * frames];
        mixer.Render(buffer);
        return buffer;
    }

    // How the emitter's previous play ended before it plays again.
    public enum Ending { RanOut, Stopped, NodeSwitchedOff, Restarted }

    [Theory]
    [InlineData(Ending.RanOut)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.NodeSwitchedOff)]
    [InlineData(Ending.Restarted)]
    public void A_sound_played_again_is_a_new_voice_from_the_start_and_the_old_one_stays_gone(Ending ending)
    {
        var (host, emitter, audio) = Radio(0.25f);
        emitter.Play();
        host.Step(6);
        var first = Assert.Single(audio.Voices);
        // The number is saved now because a reused voice object would show the new play's Id
        // through the first reference.
        long firstId = first.Id;
        Assert.True(first.Time > 0f);

        // Restarted has no case: the first play is left running, about 0.1 s into its 0.25 s clip,
        // so that the next Play has to replace it.
        switch (ending)
        {
            case Ending.RanOut:
                host.StepUntil(() => !emitter.IsPlaying, 60);
                break;
            case Ending.Stopped:
                emitter.Stop();
                break;
            case Ending.NodeSwitchedOff:
                emitter.Node.SetActive(false);
                host.Step();
                emitter.Node.SetActive(true);
                break;
        }

        // Switching the node back on does not resume the sound, so only the Restarted case is
        // still playing here.
        Assert.Equal(ending == Ending.Restarted, emitter.IsPlaying);
        emitter.Play();

        var again = Assert.Single(audio.Voices);
        Assert.NotEqual(firstId, again.Id);
        Assert.Equal(0f, again.Time);
        Assert.Equal(0f, emitter.Time);
        Assert.False(again.IsOneShot);
        Assert.Same(emitter, again.Emitter);
        host.Step();
        Assert.True(emitter.IsPlaying);
        Assert.InRange(emitter.Time, 0.01f, 0.02f); // one frame of playing: it started over
        Assert.DoesNotContain(audio.Voices, v => v.Id == firstId);
    }

    [Fact]
    public void The_mixer_plays_a_sound_played_again_from_its_first_sample_and_lets_the_stopped_play_go()
    {
        var (host, emitter, audio) = Radio(1f);
        emitter.Play();
        var mixer = new AudioMixer(8000);
        var start = Mix(mixer, audio, 200);
        host.Step(10);
        Mix(mixer, audio, 800);

        // There is no Sync between Stop and Play, so the mixer meets both changes at once and must
        // still fade the old play and start the new one at its beginning.
        emitter.Stop();
        emitter.Play();
        var restart = Mix(mixer, audio, 200);
        Mix(mixer, audio, 400); // the stopped play has faded out by now
        Assert.Equal(1, mixer.ActiveVoiceCount);

        // Past the stopped play's short fade, the new play sounds exactly as the first one did at its start.
        for (int i = 2 * 100; i < start.Length; i++) Assert.Equal(start[i], restart[i], 5);
        // Guards against comparing silence with silence. Frame 150 is 440 * 150 / 8000 = 8.25
        // cycles into the tone, away from its zero crossings.
        Assert.True(MathF.Abs(start[2 * 150]) + MathF.Abs(start[2 * 150 + 1]) > 0f);
    }

    [Fact]
    public void A_one_shot_reusing_an_ended_voice_keeps_its_own_volume_and_does_not_count_as_the_emitters_clip()
    {
        var (host, emitter, audio) = Radio(0.1f);
        emitter.Play();
        host.StepUntil(() => !emitter.IsPlaying, 30);
        Assert.Empty(audio.Voices);

        emitter.PlayOneShot(Tone(0.5f), 0.5f);
        var shot = Assert.Single(audio.Voices);
        Assert.True(shot.IsOneShot);
        Assert.Equal(0.5f, shot.VolumeScale);
        Assert.False(emitter.IsPlaying);
        // Twenty frames are about 0.33 s: longer than the emitter's 0.1 s clip but shorter than
        // the 0.5 s one-shot, so the voice survives only if it follows its own clip's length.
        host.Step(20);
        Assert.Single(audio.Voices);
        Assert.False(shot.Loop);
    }

    [Fact]
    public void A_clone_of_a_playing_emitter_starts_silent_and_playing_it_leaves_the_originals_sound_alone()
    {
        var (host, emitter, audio) = Radio(1f);
        emitter.Play();
        host.Step();
        // The copy is made while the original sounds, which is when a copied reference to a live
        // voice would make the twin report that it is playing.
        var twin = host.Scene.Instantiate(emitter.Node).GetComponent<SoundEmitter>()!;
        Assert.False(twin.IsPlaying);

        twin.Play();
        host.Step();
        Assert.True(emitter.IsPlaying);
        Assert.Equal(2, audio.Voices.Count);
        Assert.Contains(audio.Voices, v => ReferenceEquals(v.Emitter, emitter));
        Assert.Contains(audio.Voices, v => ReferenceEquals(v.Emitter, twin));
    }

    [Fact]
    public void A_clone_of_an_emitter_plays_and_stops_its_own_voices_not_its_templates()
    {
        var (host, emitter, audio) = Radio(1f);
        emitter.Play();
        host.Step();
        emitter.Stop(); // the template now keeps an ended voice to reuse
        SceneNode copy = host.Scene.Instantiate(emitter.Node);
        var twin = copy.GetComponent<SoundEmitter>()!;

        twin.Play();
        var voice = Assert.Single(audio.Voices);
        // Had the clone taken over the template's ended voice, this voice would still name the
        // template as its emitter.
        Assert.Same(twin, voice.Emitter);
        Assert.True(twin.IsPlaying);
        Assert.False(emitter.IsPlaying);
        twin.Stop();
        Assert.Empty(audio.Voices);
        Assert.False(twin.IsPlaying);
    }
}
