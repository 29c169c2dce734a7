using Korvane.Common;
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Sounds;

/// <summary>
/// Synthesised grenade sounds as sound templates that play once on creation and remove themselves: the explosion (a
/// crack, a low boom and a rumbling tail that carries far, audible to soldiers, who learn who threw it), the pin, the
/// take-out, the throwing swing and the clink of a grenade striking something.
/// </summary>
public sealed class ExplosionSounds
{
    private static readonly Lazy<ExplosionSounds> Built = new(() => new ExplosionSounds());
    private readonly SoundSynth _synth = new(22050, seed: 77);

    private ExplosionSounds()
    {
        Explosion = Make("Explosion", Boom(), 1f, minDistance: 6f, maxDistance: 400f, audible: true);
        Pin = Make("Grenade Pin", Ping(0.18f, 3800f), 0.5f, 1f, 30f, audible: true);
        PullOut = Make("Grenade Pull Out", Rustle(0.25f), 0.35f, 1f, 20f, audible: false);
        Swing = Make("Grenade Throw", Rustle(0.3f), 0.4f, 1f, 20f, audible: false);
        Clink = Make("Grenade Clink", Ping(0.12f, 2200f), 0.45f, 1f, 35f, audible: false);
    }

    /// <summary>The shared set.</summary>
    public static ExplosionSounds Shared => Built.Value;

    /// <summary>A grenade exploding.</summary>
    public SceneNode Explosion { get; }

    /// <summary>The pin pulled.</summary>
    public SceneNode Pin { get; }

    /// <summary>The grenade taken from its pouch.</summary>
    public SceneNode PullOut { get; }

    /// <summary>The throwing swing.</summary>
    public SceneNode Swing { get; }

    /// <summary>A grenade striking the ground or a wall.</summary>
    public SceneNode Clink { get; }

    private SoundClip Boom()
    {
        const float seconds = 2.4f;
        var buffer = _synth.Buffer(seconds);
        _synth.AddNoise(buffer, 0f, 0.05f, 1f);
        _synth.AddNoise(buffer, 0f, seconds, 0.9f, NoiseColor.Brown);
        _synth.AddTone(buffer, 0f, 0.9f, 55f, 1f, Waveform.Sine, 28f);
        _synth.AddCrackle(buffer, 0.05f, 1.2f, 40f, 0.25f);
        _synth.LowPass(buffer, 1400f);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.002f, 0.45f);
        SoundSynth.Drive(buffer, 2.2f);
        SoundSynth.Normalize(buffer, 0.98f);
        return _synth.ToClip("explosion", buffer);
    }

    private SoundClip Ping(float seconds, float centre)
    {
        var buffer = _synth.Buffer(seconds);
        _synth.AddNoise(buffer, 0f, 0.004f, 1f);
        _synth.AddTone(buffer, 0f, seconds, centre, 0.4f, Waveform.Sine, centre * 0.98f);
        _synth.BandPass(buffer, centre, 3f);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.0005f, seconds * 0.3f);
        SoundSynth.Normalize(buffer, 0.7f);
        return _synth.ToClip("ping", buffer);
    }

    private SoundClip Rustle(float seconds)
    {
        var buffer = _synth.Buffer(seconds);
        _synth.AddNoise(buffer, 0f, seconds, 0.6f, NoiseColor.Brown);
        _synth.BandPass(buffer, 1200f, 0.7f);
        SoundSynth.Adsr(buffer, _synth.SampleRate, seconds * 0.3f, seconds * 0.3f, 0.4f, seconds * 0.3f);
        SoundSynth.Normalize(buffer, 0.5f);
        return _synth.ToClip("rustle", buffer);
    }

    private static SceneNode Make(string name, SoundClip clip, float volume, float minDistance, float maxDistance, bool audible)
    {
        var node = new SceneNode(name);
        node.AddComponent<SoundEmitter>(e =>
        {
            e.Clip = clip;
            e.Volume = volume;
            e.SpatialBlend = 1f;
            e.MinDistance = minDistance;
            e.MaxDistance = maxDistance;
            e.PlayOnCreate = true;
        });
        node.AddComponent<Destroy>(d => d.destroyTime = clip.Length + 0.1f);
        if (audible) node.AddComponent<AudioEventMonoB>();
        return node;
    }
}
