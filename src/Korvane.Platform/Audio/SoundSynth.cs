namespace Korvane.Platform.Audio;

/// <summary>The shape of a synthesised tone.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>Hollow and buzzy.</summary>
    Square,
    /// <summary>Bright and buzzy.</summary>
    Saw,
    /// <summary>Soft, between sine and square.</summary>
    Triangle,
}

/// <summary>The colour of synthesised noise.</summary>
public enum NoiseColor
{
    /// <summary>Even at all frequencies: hiss, sparks.</summary>
    White,
    /// <summary>Falls 6 dB an octave: rumble, thuds, wind.</summary>
    Brown,
}

/// <summary>
/// A small synthesiser for making the game's sounds at start (gunshots, footsteps, impacts, clicks): tones and
/// sweeps, noise, envelopes, filters and saturation on mono float buffers, then a <see cref="SoundClip"/>. Its noise
/// comes from its own seed, so the same recipe gives the same clip on every run.
/// </summary>
/// <example>
/// <code>
/// var s = new SoundSynth(seed: 3);
/// var shot = s.Buffer(0.4f);
/// s.AddNoise(shot, 0f, 0.4f, 1f);
/// s.AddTone(shot, 0f, 0.12f, 140f, 0.8f, Waveform.Sine, endFrequency: 45f);
/// s.LowPass(shot, 3500f);
/// SoundSynth.Decay(shot, s.SampleRate, 0.002f, 0.06f);
/// SoundSynth.Normalize(shot);
/// var clip = s.ToClip("Rifle", shot);
/// </code>
/// </example>
public sealed class SoundSynth
{
    private LinearMath.XorShift32 _noise;

    /// <summary>Creates a synthesiser at <paramref name="sampleRate"/> whose noise follows <paramref name="seed"/>.</summary>
    public SoundSynth(int sampleRate = 44100, uint seed = 1)
    {
        SampleRate = sampleRate is >= 8000 and <= 96000 ? sampleRate : 44100;
        _noise = new LinearMath.XorShift32(seed);
    }

    /// <summary>Samples per second of the buffers and clips made.</summary>
    public int SampleRate { get; }

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public float[] Buffer(float seconds) => new float[Frames(seconds)];

    /// <summary>The number of frames in <paramref name="seconds"/> (0 for a negative or bad value).</summary>
    public int Frames(float seconds) => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="seconds"/>, sweeping exponentially from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/> when one is given.
    /// </summary>
    public void AddTone(float[] buffer, float start, float seconds, float frequency, float amplitude,
        Waveform wave = Waveform.Sine, float endFrequency = 0f)
    {
        var (from, count) = Range(buffer, start, seconds);
        if (count == 0 || !(frequency > 0f)) return;
        float f1 = endFrequency > 0f ? endFrequency : frequency;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = count > 1 ? i / (float)(count - 1) : 0f;
            float f = frequency * MathF.Pow(f1 / frequency, t);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            buffer[from + i] += amplitude * Shape(wave, (float)phase);
        }
    }

    /// <summary>Adds noise from <paramref name="start"/> for <paramref name="seconds"/>.</summary>
    public void AddNoise(float[] buffer, float start, float seconds, float amplitude, NoiseColor color = NoiseColor.White)
    {
        var (from, count) = Range(buffer, start, seconds);
        float brown = 0f;
        for (int i = 0; i < count; i++)
        {
            float white = NextSigned();
            float s = white;
            if (color == NoiseColor.Brown)
            {
                // Leaky integration keeps brown noise from wandering off; the gain brings it back to about unit level.
                brown = brown * 0.985f + white * 0.15f;
                s = brown;
            }

            buffer[from + i] += amplitude * s;
        }
    }

    /// <summary>Adds short random clicks (crackle, gravel, shell casings): <paramref name="perSecond"/> on average.</summary>
    public void AddCrackle(float[] buffer, float start, float seconds, float perSecond, float amplitude)
    {
        var (from, count) = Range(buffer, start, seconds);
        float chance = perSecond / SampleRate;
        for (int i = 0; i < count; i++)
        {
            if (NextUnit() >= chance) continue;
            float a = amplitude * (0.4f + 0.6f * NextUnit());
            int len = Math.Min(count - i, 1 + (int)(SampleRate * 0.0015f));
            for (int k = 0; k < len; k++) buffer[from + i + k] += a * (1f - k / (float)len) * NextSigned();
        }
    }

    /// <summary>Shapes the whole buffer: a linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static void Decay(float[] buffer, int sampleRate, float attack, float decay)
    {
        float a = MathF.Max(attack, 0f) * sampleRate;
        float k = 1f / MathF.Max(decay * sampleRate, 1f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float env = i < a ? i / a : MathF.Exp(-(i - a) * k);
            buffer[i] *= env;
        }
    }

    /// <summary>
    /// Shapes the whole buffer with attack, decay to <paramref name="sustain"/>, and a release over the last
    /// <paramref name="release"/> seconds.
    /// </summary>
    public static void Adsr(float[] buffer, int sampleRate, float attack, float decay, float sustain, float release)
    {
        int n = buffer.Length;
        float a = MathF.Max(attack, 0f) * sampleRate, d = MathF.Max(decay, 0f) * sampleRate;
        float r = MathF.Min(MathF.Max(release, 0f) * sampleRate, n);
        float releaseStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float env = i < a ? i / a : i < a + d ? 1f - (1f - sustain) * ((i - a) / d) : sustain;
            if (i >= releaseStart && r > 0f) env *= 1f - (i - releaseStart) / r;
            buffer[i] *= env;
        }
    }

    /// <summary>Two-pole low-pass filter (softens, muffles).</summary>
    public void LowPass(float[] buffer, float cutoff, float q = 0.707f)
    {
        var (w, alpha) = Coefficients(cutoff, q);
        float c = MathF.Cos(w);
        Biquad(buffer, (1f - c) / 2f, 1f - c, (1f - c) / 2f, 1f + alpha, -2f * c, 1f - alpha);
    }

    /// <summary>Two-pole high-pass filter (thins, removes rumble).</summary>
    public void HighPass(float[] buffer, float cutoff, float q = 0.707f)
    {
        var (w, alpha) = Coefficients(cutoff, q);
        float c = MathF.Cos(w);
        Biquad(buffer, (1f + c) / 2f, -(1f + c), (1f + c) / 2f, 1f + alpha, -2f * c, 1f - alpha);
    }

    /// <summary>Band-pass filter around <paramref name="centre"/> (ringing metal, footstep thuds).</summary>
    public void BandPass(float[] buffer, float centre, float q = 1f)
    {
        var (w, alpha) = Coefficients(centre, q);
        float c = MathF.Cos(w);
        Biquad(buffer, alpha, 0f, -alpha, 1f + alpha, -2f * c, 1f - alpha);
    }

    /// <summary>Soft saturation: <paramref name="drive"/> above 1 adds grit and loudness.</summary>
    public static void Drive(float[] buffer, float drive)
    {
        if (!(drive > 0f)) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static void Gain(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(float[] buffer, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-9f) Gain(buffer, peak / max);
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from frame <paramref name="offset"/>, scaled by <paramref name="gain"/>.</summary>
    public static void MixInto(float[] target, float[] source, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if ((uint)j < (uint)target.Length) target[j] += source[i] * gain;
        }
    }

    /// <summary>Makes a mono clip of <paramref name="buffer"/> (samples are clamped to −1 … 1).</summary>
    public SoundClip ToClip(string name, float[] buffer)
    {
        var samples = new float[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) samples[i] = Math.Clamp(buffer[i], -1f, 1f);
        return new SoundClip(name, samples, SampleRate);
    }

    /// <summary>A uniform random number in [0, 1) from the synthesiser's seed.</summary>
    public float NextUnit() => _noise.NextUnit();

    private float NextSigned() => NextUnit() * 2f - 1f;

    private (int From, int Count) Range(float[] buffer, float start, float seconds)
    {
        int from = Math.Clamp(Frames(start), 0, buffer.Length);
        int count = Math.Clamp(Frames(seconds), 0, buffer.Length - from);
        return (from, count);
    }

    private (float W, float Alpha) Coefficients(float frequency, float q)
    {
        float f = Math.Clamp(float.IsFinite(frequency) ? frequency : 1000f, 10f, SampleRate * 0.49f);
        float w = 2f * MathF.PI * f / SampleRate;
        return (w, MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    private static void Biquad(float[] x, float b0, float b1, float b2, float a0, float a1, float a2)
    {
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float x0 = x[i];
            float y0 = b0 * x0 + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = y0;
            x[i] = y0;
        }
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };
}
