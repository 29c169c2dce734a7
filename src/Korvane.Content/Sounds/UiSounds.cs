using Korvane.Platform.Audio;

namespace Korvane.Content.Sounds;

/// <summary>The screens' sounds, made once: a button click and the coins of a reward.</summary>
public sealed class UiSounds
{
    private static readonly Lazy<UiSounds> Made = new(() => new UiSounds());

    private UiSounds()
    {
        var s = new SoundSynth(seed: 41);
        var click = s.Buffer(0.06f);
        s.AddTone(click, 0f, 0.06f, 1800f, 0.6f, Waveform.Triangle, endFrequency: 1200f);
        SoundSynth.Decay(click, s.SampleRate, 0.001f, 0.02f);
        SoundSynth.Normalize(click, 0.6f);
        Click = s.ToClip("Button Click", click);

        var cash = s.Buffer(0.5f);
        for (int i = 0; i < 4; i++) s.AddTone(cash, i * 0.07f, 0.25f, 1320f + 220f * i, 0.4f, Waveform.Sine);
        SoundSynth.Decay(cash, s.SampleRate, 0.002f, 0.18f);
        SoundSynth.Normalize(cash, 0.7f);
        Cash = s.ToClip("Coins", cash);
    }

    /// <summary>The sounds, made on first use.</summary>
    public static UiSounds Shared => Made.Value;

    /// <summary>A button click.</summary>
    public SoundClip Click { get; }

    /// <summary>Coins added.</summary>
    public SoundClip Cash { get; }
}
