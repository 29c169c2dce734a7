/*
 * Checks how sound emitters behave in a headless scene and how the mixer turns their voices into
 * samples. A scene test loads a node, steps frames by hand, then reads the emitter or the voice
 * list of the scene's AudioSystem. The mixer tests go one stage further: Sync hands the current
 * voices to an AudioMixer and Render fills an interleaved stereo buffer, so Sync has to come after
 * the scene change under test and before Render. The last test uses SoundSynth alone, with no
 * scene.
 */
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The tone fills the clip's whole length. The default rate of 8000 equals the rate given to
    /// the mixers below, so 800 mixed frames stand for 0.1 s of the clip.
    /// </summary>
    private static SoundClip Tone(float seconds, int rate = 8000)
    {
        var synth = new SoundSynth(rate);
        var buffer = synth.Buffer(seconds);
        synth.AddTone(buffer, 0f, seconds, 440f, 0.5f);
        return synth.ToClip("Tone", buffer);
    }

    [Fact]
    public void An_emitter_with_play_on_create_plays_for_its_clips_length_then_stops()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        SoundEmitter emitter = null!;
        // The callback sets the clip and the flag before the component starts, so the sound is
        // already playing when Load returns.
        host.Load(scene => emitter = scene.CreateNode("Radio").AddComponent<SoundEmitter>(e => { e.Clip = Tone(0.5f); e.PlayOnCreate = true; }));
        Assert.True(emitter.IsPlaying);

        int frames = host.StepUntil(() => !emitter.IsPlaying, 100);

        // At 60 frames per second, 0.5 s is 30 frames; one frame either way allows for rounding in
        // the summed frame times.
        Assert.InRange(frames, 29, 31);
        Assert.Equal(0f, emitter.Time);
        Assert.Empty(host.Scene.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void A_looping_emitter_plays_on_until_stopped_and_time_wraps()
    {
        var host = new HeadlessHost();
        SoundEmitter emitter = null!;
        host.Load(scene => emitter = scene.CreateNode("Engine").AddComponent<SoundEmitter>(e => { e.Clip = Tone(0.2f); e.Loop = true; }));
        emitter.Play();
        // One second is five lengths of the 0.2 s clip, so Time would read about 1 here if it did
        // not wrap.
        host.StepSeconds(1f);
        Assert.True(emitter.IsPlaying);
        Assert.InRange(emitter.Time, 0f, 0.2f);
        emitter.Stop();
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_node_stops_its_sounds()
    {
        var host = new HeadlessHost();
        SoundEmitter emitter = null!;
        host.Load(scene => emitter = scene.CreateNode("Gun").AddComponent<SoundEmitter>(e => e.Clip = Tone(1f)));
        emitter.Play();
        // A one-shot is a second voice beside the emitter's own clip, and IsPlaying does not count
        // it, so the test looks at the voice list to see that both are gone.
        emitter.PlayOneShot(Tone(1f));
        host.Step();
        emitter.Node.SetActive(false);
        host.Step();
        Assert.Empty(host.Scene.GetSystem<AudioSystem>().Voices);
    }

    /// <summary>
    /// Linear gain falls from 1 at MinDistance to 0 at MaxDistance: at 11, with limits 1 and 21, it
    /// is 1 - 10/20 = 0.5, and at 30 it stays at 0. Logarithmic gain is MinDistance / distance, so
    /// 4 gives 0.25, while 50 is held at the maximum of 20 and gives 1/20 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Linear, 1f, 1f)]
    [InlineData(AudioRolloff.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 30f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 50f, 0.05f)]
    public void A_3d_sound_is_quieter_the_farther_it_is_from_the_listener(AudioRolloff rolloff, float distance, float gain)
    {
        var host = new HeadlessHost();
        SoundEmitter emitter = null!;
        host.Load(scene =>
        {
            scene.CreateNode("Camera").AddComponent<AudioListener>();
            var source = scene.CreateNode("Shot");
            source.LocalPosition = new Vec3(0, 0, distance);
            emitter = source.AddComponent<SoundEmitter>(e =>
            {
                e.Clip = Tone(2f);
                e.Rolloff = rolloff;
                e.MinDistance = 1f;
                e.MaxDistance = rolloff == AudioRolloff.Linear ? 21f : 20f;
            });
        });
        emitter.Play();
        host.Step();
        Assert.Equal(gain, host.Scene.GetSystem<AudioSystem>().Voices[0].Gain, 3);
    }

    [Fact]
    public void A_sound_to_the_listeners_right_pans_right_and_comes_out_of_the_right_channel()
    {
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            scene.CreateNode("Camera").AddComponent<AudioListener>();
            var source = scene.CreateNode("Shot");
            source.LocalPosition = new Vec3(5, 0, 0); // +X is the listener's right
            source.AddComponent<SoundEmitter>(e => { e.Clip = Tone(1f); e.PlayOnCreate = true; });
        });
        host.Step();
        var audio = host.Scene.GetSystem<AudioSystem>();
        Assert.Equal(1f, audio.Voices[0].Pan, 3);

        var mixer = new AudioMixer(8000);
        mixer.Sync(audio);
        // Left and right samples alternate, so 800 frames take 1600 floats and the loop below
        // steps by two.
        var buffer = new float[2 * 800];
        mixer.Render(buffer);
        float left = 0, right = 0;
        for (int i = 0; i < buffer.Length; i += 2)
        {
            left += MathF.Abs(buffer[i]);
            right += MathF.Abs(buffer[i + 1]);
        }

        Assert.True(right > 10f, $"right channel energy {right}");
        Assert.True(left < right * 0.01f, $"left {left} vs right {right}");
    }

    [Fact]
    public void The_mixer_fades_a_stopped_voice_instead_of_cutting_it()
    {
        var host = new HeadlessHost();
        SoundEmitter emitter = null!;
        host.Load(scene => emitter = scene.CreateNode("Hum").AddComponent<SoundEmitter>(e => { e.Clip = Tone(2f); e.SpatialBlend = 0f; }));
        emitter.Play();
        host.Step();
        var mixer = new AudioMixer(8000);
        mixer.Sync(host.Scene.GetSystem<AudioSystem>());
        mixer.Render(new float[2 * 400]);
        emitter.Stop();
        // The mixer learns of the stop only through this second Sync, and it keeps the voice until
        // its fade is done, so the next buffer still opens with sound.
        mixer.Sync(host.Scene.GetSystem<AudioSystem>());
        var tail = new float[2 * 400];
        mixer.Render(tail);
        Assert.Equal(0, mixer.ActiveVoiceCount);
        Assert.True(MathF.Abs(tail[0]) + MathF.Abs(tail[1]) > 0f); // the fade starts where the sound was
        // The second half starts 200 frames in, which is 25 ms at 8000 frames per second; the fade
        // must be over by then.
        Assert.All(tail.AsSpan(2 * 200).ToArray(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Synthesised_clips_are_not_silent_and_differ_from_one_another()
    {
        var synth = new SoundSynth(seed: 5);
        var shot = synth.Buffer(0.35f);
        synth.AddNoise(shot, 0f, 0.35f, 1f);
        synth.AddTone(shot, 0f, 0.1f, 150f, 0.9f, Waveform.Sine, endFrequency: 40f);
        synth.LowPass(shot, 3000f);
        SoundSynth.Decay(shot, synth.SampleRate, 0.002f, 0.06f);
        SoundSynth.Drive(shot, 2f);
        // Normalize runs last because the filter, envelope and drive steps all change the peak. It
        // sets the peaks checked below, 0.9 when no target is passed.
        SoundSynth.Normalize(shot);

        var click = synth.Buffer(0.03f);
        synth.AddTone(click, 0f, 0.03f, 2200f, 1f, Waveform.Square);
        synth.HighPass(click, 1200f);
        SoundSynth.Decay(click, synth.SampleRate, 0f, 0.006f);
        SoundSynth.Normalize(click, 0.6f);

        var step = synth.Buffer(0.12f);
        synth.AddNoise(step, 0f, 0.12f, 1f, NoiseColor.Brown);
        synth.BandPass(step, 400f, 1.5f);
        SoundSynth.Adsr(step, synth.SampleRate, 0.005f, 0.04f, 0.2f, 0.05f);
        SoundSynth.Normalize(step, 0.7f);

        var clips = new[] { synth.ToClip("Shot", shot), synth.ToClip("Click", click), synth.ToClip("Step", step) };
        Assert.All(clips, c => Assert.True(c.Rms() > 0.01f, $"{c.Name} is silent"));
        Assert.Equal(new[] { 0.9f, 0.6f, 0.7f }, clips.Select(c => MathF.Round(c.Peak(), 3)));
        // Length and rounded loudness together form the key, so two clips count as the same only
        // when both match.
        Assert.Equal(3, clips.Select(c => (c.FrameCount, MathF.Round(c.Rms(), 4))).Distinct().Count());

        // Both synths are new and make the same calls in the same order, so their first random
        // draws are what is compared.
        var first = new SoundSynth(seed: 5);
        var shot1 = first.Buffer(0.35f);
        first.AddNoise(shot1, 0f, 0.35f, 1f);
        var replay = new SoundSynth(seed: 5);
        var shot2 = replay.Buffer(0.35f);
        replay.AddNoise(shot2, 0f, 0.35f, 1f);
        Assert.Equal(shot1, shot2); // the same seed makes the same noise
    }
}
