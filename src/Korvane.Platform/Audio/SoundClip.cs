namespace Korvane.Platform.Audio;

/// <summary>
/// A sound in memory: PCM samples as floats in −1 … 1, interleaved by channel (mono or stereo), at a sample rate.
/// Clips are immutable once made; several emitters can play one clip at the same time.
/// </summary>
public sealed class SoundClip
{
    private readonly float[] _samples;

    /// <summary>Creates a clip. Non-finite samples are replaced by silence.</summary>
    /// <exception cref="ArgumentException">Channels other than 1 or 2, a rate outside 1 000 … 384 000 Hz, or a sample count that is not a whole number of frames.</exception>
    public SoundClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"Clip '{name}': {channels} channels; only 1 or 2 are supported.", nameof(channels));
        if (sampleRate is < 1000 or > 384000) throw new ArgumentException($"Clip '{name}': sample rate {sampleRate} Hz is out of range.", nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {samples.Length} samples is not a whole number of {channels}-channel frames.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>The clip's length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The sample of <paramref name="channel"/> at <paramref name="frame"/> (0 outside the clip; mono reads channel 0 for both).</summary>
    public float Sample(int frame, int channel)
    {
        if ((uint)frame >= (uint)FrameCount) return 0f;
        return _samples[frame * Channels + (Channels == 1 ? 0 : channel)];
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (float s in _samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>The root-mean-square level over the whole clip.</summary>
    public float Rms()
    {
        if (_samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in _samples) sum += s * s;
        return (float)Math.Sqrt(sum / _samples.Length);
    }
}
