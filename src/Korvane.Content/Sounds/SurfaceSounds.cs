using Korvane.Content.Effects;
using Korvane.Platform.Audio;

namespace Korvane.Content.Sounds;

/// <summary>
/// The synthesised impact and footstep sounds of each surface: a few variations each, so repeated hits and steps do
/// not sound like one sample on a loop. Built once when the effects are set up (a fraction of a second of work).
/// </summary>
public sealed class SurfaceSounds
{
    /// <summary>Impact variations per surface.</summary>
    public const int ImpactVariations = 2;

    /// <summary>Footstep variations per surface.</summary>
    public const int FootstepVariations = 4;

    private static readonly Lazy<SurfaceSounds> _shared = new(() => new SurfaceSounds());

    /// <summary>One set for the whole program: the clips never change once made.</summary>
    public static SurfaceSounds Shared => _shared.Value;

    private readonly Dictionary<string, SoundClip[]> _impacts = new();
    private readonly Dictionary<string, SoundClip[]> _footsteps = new();

    /// <summary>Synthesises every surface's sounds.</summary>
    public SurfaceSounds()
    {
        uint seed = 101;
        foreach (var tag in SurfaceTags.All)
        {
            var impacts = new SoundClip[ImpactVariations];
            for (int i = 0; i < impacts.Length; i++) impacts[i] = Impact(tag, new SoundSynth(seed: seed++), i);
            _impacts[tag] = impacts;
            var steps = new SoundClip[FootstepVariations];
            for (int i = 0; i < steps.Length; i++) steps[i] = Footstep(tag, new SoundSynth(seed: seed++), i);
            _footsteps[tag] = steps;
        }
    }

    /// <summary>The bullet-impact clips of a surface (those of <see cref="SurfaceTags.Default"/> for an unknown one).</summary>
    public IReadOnlyList<SoundClip> ImpactsOf(string tag) => _impacts.TryGetValue(tag, out var c) ? c : _impacts[SurfaceTags.Default];

    /// <summary>The footstep clips of a surface (those of <see cref="SurfaceTags.Default"/> for an unknown one).</summary>
    public IReadOnlyList<SoundClip> FootstepsOf(string tag) => _footsteps.TryGetValue(tag, out var c) ? c : _footsteps[SurfaceTags.Default];

    private static SoundClip Impact(string tag, SoundSynth s, int variation)
    {
        float v = 1f + 0.07f * variation; // a slightly different pitch per variation
        float[] b;
        switch (tag)
        {
            case SurfaceTags.Metal:
                // A bright clang that rings on.
                b = s.Buffer(0.45f);
                s.AddNoise(b, 0f, 0.02f, 0.8f);
                s.AddTone(b, 0f, 0.45f, 1870f * v, 0.35f);
                s.AddTone(b, 0f, 0.45f, 2730f * v, 0.25f);
                s.AddTone(b, 0f, 0.3f, 4120f * v, 0.15f);
                SoundSynth.Decay(b, s.SampleRate, 0.001f, 0.12f);
                break;
            case SurfaceTags.Wood:
                // A hollow knock with splinters.
                b = s.Buffer(0.22f);
                s.AddTone(b, 0f, 0.15f, 420f * v, 0.6f, Waveform.Triangle, endFrequency: 300f * v);
                s.AddNoise(b, 0f, 0.06f, 0.5f);
                s.AddCrackle(b, 0.01f, 0.12f, 120f, 0.3f);
                s.BandPass(b, 900f * v, 0.9f);
                SoundSynth.Decay(b, s.SampleRate, 0.001f, 0.045f);
                break;
            case SurfaceTags.Dirt:
                // A dull thud and a spray of grit.
                b = s.Buffer(0.25f);
                s.AddNoise(b, 0f, 0.25f, 0.9f, NoiseColor.Brown);
                s.AddCrackle(b, 0.02f, 0.2f, 90f, 0.25f);
                s.LowPass(b, 1400f * v);
                SoundSynth.Decay(b, s.SampleRate, 0.002f, 0.06f);
                break;
            case SurfaceTags.Flesh:
                // A soft, wet thump.
                b = s.Buffer(0.18f);
                s.AddTone(b, 0f, 0.12f, 120f * v, 0.8f, Waveform.Sine, endFrequency: 60f);
                s.AddNoise(b, 0f, 0.08f, 0.4f, NoiseColor.Brown);
                s.LowPass(b, 700f);
                SoundSynth.Decay(b, s.SampleRate, 0.002f, 0.04f);
                break;
            default:
                // Concrete and anything without its own sound: a sharp crack with a short ricochet whine.
                b = s.Buffer(0.3f);
                s.AddNoise(b, 0f, 0.3f, 1f);
                s.AddTone(b, 0.01f, 0.2f, 3200f * v, 0.15f, Waveform.Sine, endFrequency: 1800f * v);
                s.BandPass(b, 2400f * v, 0.7f);
                SoundSynth.Decay(b, s.SampleRate, 0.001f, 0.035f);
                break;
        }

        SoundSynth.Normalize(b, 0.8f);
        return s.ToClip($"Impact {tag} {variation + 1}", b);
    }

    private static SoundClip Footstep(string tag, SoundSynth s, int variation)
    {
        float v = 1f + 0.05f * (variation - 1.5f);
        var b = s.Buffer(0.2f);
        switch (tag)
        {
            case SurfaceTags.Metal:
                s.AddNoise(b, 0f, 0.05f, 0.6f);
                s.AddTone(b, 0f, 0.2f, 640f * v, 0.3f);
                s.AddTone(b, 0f, 0.2f, 1150f * v, 0.15f);
                SoundSynth.Decay(b, s.SampleRate, 0.002f, 0.05f);
                break;
            case SurfaceTags.Wood:
                s.AddTone(b, 0f, 0.1f, 220f * v, 0.6f, Waveform.Triangle, endFrequency: 160f * v);
                s.AddNoise(b, 0f, 0.05f, 0.3f);
                s.LowPass(b, 1800f);
                SoundSynth.Decay(b, s.SampleRate, 0.003f, 0.04f);
                break;
            case SurfaceTags.Dirt:
            case SurfaceTags.Flesh:
                // Gravel crunch: the heel, then the roll onto the toes.
                s.AddCrackle(b, 0f, 0.16f, 260f, 0.5f);
                s.AddNoise(b, 0f, 0.16f, 0.5f, NoiseColor.Brown);
                s.LowPass(b, 2600f * v);
                SoundSynth.Decay(b, s.SampleRate, 0.004f, 0.06f);
                break;
            default:
                // A hard sole on concrete: a short scuff.
                s.AddNoise(b, 0f, 0.08f, 0.8f);
                s.AddNoise(b, 0.05f, 0.06f, 0.3f, NoiseColor.Brown);
                s.BandPass(b, 1500f * v, 0.8f);
                SoundSynth.Decay(b, s.SampleRate, 0.002f, 0.03f);
                break;
        }

        SoundSynth.Normalize(b, 0.5f);
        return s.ToClip($"Footstep {tag} {variation + 1}", b);
    }
}
