/*
 * Synthesises the game's gun noises in code and wraps each one in a scene node that can be cloned.
 * The private constructor runs once, on first use of the shared instance, and builds the whole set
 * with one seeded synth. Each sound takes the same path: a recipe method mixes noise and tones
 * into a buffer, filters it, fades it, levels it and turns it into a clip, then a wrapper puts the
 * clip on a node with an emitter and a lifetime.
 */
using Korvane.Common;
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// Synthesised gun sounds as sound templates: each plays once on creation and removes itself. The shots carry the
/// audible-sound component, so soldiers hear them and know who fired; clicks and impacts do not.
/// </summary>
public sealed class GunSounds
{
    /// <summary>
    /// Lazy runs the constructor under a lock, so threads that ask at the same time get the same
    /// set.
    /// </summary>
    private static readonly Lazy<GunSounds> Built = new(() => new GunSounds());
    /// <summary>
    /// Field initialisers run before the constructor body, so the synth is ready when the recipes
    /// use it.
    /// </summary>
    private readonly SoundSynth _synth = new(22050, seed: 41);

    private GunSounds()
    {
        RifleShot = Audible("Rifle Shot", Shot(0.35f, 2600f, 0.055f, 140f, 0.7f));
        PistolShot = Audible("Pistol Shot", Shot(0.25f, 3400f, 0.04f, 190f, 0.55f));
        ShotgunShot = Audible("Shotgun Shot", Shot(0.55f, 1500f, 0.11f, 85f, 1f));
        SniperShot = Audible("Sniper Shot", Shot(0.8f, 2200f, 0.09f, 110f, 1f));
        RocketLaunch = Audible("Rocket Launch", Whoosh());
        // Click levels its clips alike, so the volumes here set how loud these three are against
        // each other.
        DryShot = Plain("Dry Shot", Click(0.05f, 4200f), 0.5f);
        Impact = Plain("Bullet Impact", Click(0.08f, 1800f), 0.35f);
        Mechanism = Plain("Gun Mechanism", Click(0.12f, 2400f), 0.45f);
    }

    /// <summary>The shared set.</summary>
    public static GunSounds Shared => Built.Value;

    /// <summary>An assault-rifle shot.</summary>
    public SceneNode RifleShot { get; }

    /// <summary>A pistol shot.</summary>
    public SceneNode PistolShot { get; }

    /// <summary>A shotgun blast.</summary>
    public SceneNode ShotgunShot { get; }

    /// <summary>A sniper-rifle shot with a long tail.</summary>
    public SceneNode SniperShot { get; }

    /// <summary>A rocket leaving the tube.</summary>
    public SceneNode RocketLaunch { get; }

    /// <summary>The click of an empty gun.</summary>
    public SceneNode DryShot { get; }

    /// <summary>A bullet striking a surface.</summary>
    public SceneNode Impact { get; }

    /// <summary>Drawing, holstering, aiming and reloading noises.</summary>
    public SceneNode Mechanism { get; }

    /// <summary>
    /// Layers a short burst of noise, brown noise over the full length and a low tone over the
    /// first half. For the rifle that is 0.055 s of crack, a rumble at 0.6 × 0.7 = 0.42 and 0.175 s
    /// of 140 Hz.
    /// </summary>
    private SoundClip Shot(float seconds, float crackCutoff, float crackLength, float thump, float tail)
    {
        var buffer = _synth.Buffer(seconds);
        _synth.AddNoise(buffer, 0f, crackLength, 1f);
        _synth.AddNoise(buffer, 0f, seconds, 0.6f * tail, NoiseColor.Brown);
        _synth.AddTone(buffer, 0f, seconds * 0.5f, thump, 0.8f, Waveform.Sine, thump * 0.45f);
        _synth.LowPass(buffer, crackCutoff);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.001f, seconds * 0.22f);
        SoundSynth.Drive(buffer, 1.6f);
        // Levelling comes last because the filter, the decay and the drive all change the peak.
        SoundSynth.Normalize(buffer, 0.95f);
        return _synth.ToClip("shot", buffer);
    }

    private SoundClip Whoosh()
    {
        var buffer = _synth.Buffer(1.2f);
        _synth.AddNoise(buffer, 0f, 0.06f, 1f);
        _synth.AddNoise(buffer, 0.02f, 1.15f, 0.7f);
        _synth.BandPass(buffer, 900f, 0.8f);
        // Added after the band-pass around 900, which would otherwise weaken this 90 Hz tone.
        _synth.AddTone(buffer, 0f, 0.3f, 90f, 0.7f, Waveform.Sine, 45f);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.01f, 0.4f);
        SoundSynth.Normalize(buffer, 0.9f);
        return _synth.ToClip("rocket", buffer);
    }

    private SoundClip Click(float seconds, float centre)
    {
        var buffer = _synth.Buffer(seconds);
        _synth.AddNoise(buffer, 0f, 0.006f, 1f);
        // The second burst ends at 0.035 s, so it still fits the shortest click, 0.05 s.
        _synth.AddNoise(buffer, 0.03f, 0.005f, 0.6f);
        _synth.BandPass(buffer, centre, 2f);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.0005f, seconds * 0.3f);
        SoundSynth.Normalize(buffer, 0.8f);
        return _synth.ToClip("click", buffer);
    }

    private static SceneNode Audible(string name, SoundClip clip)
    {
        var node = Plain(name, clip, 1f);
        node.AddComponent<AudioEventMonoB>();
        return node;
    }

    private static SceneNode Plain(string name, SoundClip clip, float volume)
    {
        var node = new SceneNode(name);
        node.AddComponent<SoundEmitter>(e =>
        {
            e.Clip = clip;
            e.Volume = volume;
            e.SpatialBlend = 1f;
            e.MinDistance = 2f;
            e.MaxDistance = 120f;
            e.PlayOnCreate = true;
        });
        // The lifetime follows the clip with a margin of 0.1 s, so the node is not removed while
        // its sound still plays.
        node.AddComponent<Destroy>(d => d.destroyTime = clip.Length + 0.1f);
        return node;
    }
}
