using Korvane.Common;
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// Synthesised sounds of the gun parts: the shot through the suppressor (a short, muffled cough with the crack cut
/// away, about a third as loud and heard a quarter as far), the under-barrel launcher's hollow thump, and the click of
/// a part being fitted. Built once and shared.
/// </summary>
public sealed class PartSounds
{
    private static readonly Lazy<PartSounds> Built = new(() => new PartSounds());
    private readonly SoundSynth _synth = new(22050, seed: 57);

    private PartSounds()
    {
        SuppressedShot = Sound("Suppressed Rifle Shot", Suppressed(), 0.35f, 30f, audible: true);
        LauncherThump = Sound("Grenade Launcher Thump", Thump(), 0.9f, 80f, audible: true);
        PartFitted = Sound("Part Fitted", Click(), 0.5f, 10f, audible: false);
    }

    /// <summary>The shared set.</summary>
    public static PartSounds Shared => Built.Value;

    /// <summary>A rifle shot through the suppressor.</summary>
    public SceneNode SuppressedShot { get; }

    /// <summary>The under-barrel launcher firing.</summary>
    public SceneNode LauncherThump { get; }

    /// <summary>A part snapping onto the gun.</summary>
    public SceneNode PartFitted { get; }

    private SoundClip Suppressed()
    {
        var buffer = _synth.Buffer(0.22f);
        _synth.AddNoise(buffer, 0f, 0.12f, 0.8f, NoiseColor.Brown);
        _synth.AddNoise(buffer, 0f, 0.03f, 0.35f);
        _synth.AddTone(buffer, 0f, 0.08f, 120f, 0.5f, Waveform.Sine, 70f);
        _synth.LowPass(buffer, 900f);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.002f, 0.04f);
        SoundSynth.Normalize(buffer, 0.8f);
        return _synth.ToClip("suppressed", buffer);
    }

    private SoundClip Thump()
    {
        var buffer = _synth.Buffer(0.5f);
        _synth.AddTone(buffer, 0f, 0.25f, 75f, 1f, Waveform.Sine, 40f);
        _synth.AddNoise(buffer, 0f, 0.06f, 0.6f, NoiseColor.Brown);
        _synth.AddNoise(buffer, 0.01f, 0.3f, 0.3f);
        _synth.BandPass(buffer, 500f, 0.7f);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.003f, 0.12f);
        SoundSynth.Normalize(buffer, 0.9f);
        return _synth.ToClip("thump", buffer);
    }

    private SoundClip Click()
    {
        var buffer = _synth.Buffer(0.15f);
        _synth.AddNoise(buffer, 0f, 0.008f, 1f);
        _synth.AddNoise(buffer, 0.05f, 0.006f, 0.8f);
        _synth.BandPass(buffer, 2800f, 2f);
        SoundSynth.Decay(buffer, _synth.SampleRate, 0.0005f, 0.05f);
        SoundSynth.Normalize(buffer, 0.8f);
        return _synth.ToClip("part click", buffer);
    }

    private static SceneNode Sound(string name, SoundClip clip, float volume, float maxDistance, bool audible)
    {
        var node = new SceneNode(name);
        node.AddComponent<SoundEmitter>(e =>
        {
            e.Clip = clip;
            e.Volume = volume;
            e.SpatialBlend = 1f;
            e.MinDistance = 2f;
            e.MaxDistance = maxDistance;
            e.PlayOnCreate = true;
        });
        if (audible) node.AddComponent<AudioEventMonoB>();
        node.AddComponent<Destroy>(d => d.destroyTime = clip.Length + 0.1f);
        return node;
    }
}
