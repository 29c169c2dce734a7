using System.Text;

namespace Korvane.Platform.Audio;

/// <summary>
/// Records what a scene sounds like with no sound device: after each frame it mixes the scene's voices through an
/// <see cref="AudioMixer"/> for exactly that frame's length of game time and keeps the stereo samples, so a headless
/// run can be listened to (<see cref="WriteWav(string)"/>) or checked (<see cref="Level"/>) at the moment something happened.
/// </summary>
public sealed class AudioRecorder
{
    private readonly AudioMixer _mixer;
    private readonly List<float> _samples = new();
    private float[] _buffer = Array.Empty<float>();
    private double _owedFrames;

    /// <summary>Creates a recorder producing <paramref name="sampleRate"/> frames per second.</summary>
    public AudioRecorder(int sampleRate = 48000)
    {
        _mixer = new AudioMixer(sampleRate);
        SampleRate = _mixer.OutputRate;
    }

    /// <summary>Frames per second of the recording.</summary>
    public int SampleRate { get; }

    /// <summary>Stereo frames recorded so far.</summary>
    public int FrameCount => _samples.Count / 2;

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => FrameCount / (double)SampleRate;

    /// <summary>
    /// Mixes the next <paramref name="deltaTime"/> seconds of <paramref name="audio"/> (the active scene's system, or
    /// null for silence). Call once after each frame with that frame's real time.
    /// </summary>
    public void Capture(AudioSystem? audio, float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) return;
        _mixer.Sync(audio);
        // Frame times rarely divide the sample rate: carry the fraction so the recording keeps in step with game time.
        _owedFrames += deltaTime * (double)SampleRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        if (frames == 0) return;
        if (_buffer.Length < frames * 2) _buffer = new float[frames * 2];
        var span = _buffer.AsSpan(0, frames * 2);
        _mixer.Render(span);
        foreach (float s in span) _samples.Add(s);
    }

    /// <summary>
    /// The loudness (root mean square over both channels, 0 … 1) of the recording from <paramref name="fromSeconds"/>
    /// for <paramref name="lengthSeconds"/>; 0 outside what was recorded.
    /// </summary>
    public float Level(double fromSeconds, double lengthSeconds)
    {
        int start = Math.Clamp((int)(fromSeconds * SampleRate), 0, FrameCount);
        int end = Math.Clamp((int)((fromSeconds + lengthSeconds) * SampleRate), start, FrameCount);
        if (end == start) return 0f;
        double sum = 0.0;
        for (int i = start * 2; i < end * 2; i++) sum += _samples[i] * (double)_samples[i];
        return (float)Math.Sqrt(sum / ((end - start) * 2));
    }

    /// <summary>The loudest single sample (absolute) from <paramref name="fromSeconds"/> for <paramref name="lengthSeconds"/>.</summary>
    public float Peak(double fromSeconds, double lengthSeconds)
    {
        int start = Math.Clamp((int)(fromSeconds * SampleRate), 0, FrameCount);
        int end = Math.Clamp((int)((fromSeconds + lengthSeconds) * SampleRate), start, FrameCount);
        float peak = 0f;
        for (int i = start * 2; i < end * 2; i++) peak = MathF.Max(peak, MathF.Abs(_samples[i]));
        return peak;
    }

    /// <summary>Writes the recording as a 16-bit stereo PCM WAV file (through a temporary file, so a cut-short write leaves no torn file).</summary>
    public void WriteWav(string path)
    {
        using var bytes = new MemoryStream();
        WriteWav(bytes);
        Storage.AtomicFile.Write(path, bytes.GetBuffer().AsSpan(0, (int)bytes.Length), keepBackup: false);
    }

    /// <summary>Writes the recording as a 16-bit stereo PCM WAV stream.</summary>
    public void WriteWav(Stream stream)
    {
        const int channels = 2, bytesPerSample = 2;
        int dataBytes = _samples.Count * bytesPerSample;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)channels);
        w.Write(SampleRate);
        w.Write(SampleRate * channels * bytesPerSample);
        w.Write((short)(channels * bytesPerSample));
        w.Write((short)(bytesPerSample * 8));
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in _samples) w.Write((short)(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
