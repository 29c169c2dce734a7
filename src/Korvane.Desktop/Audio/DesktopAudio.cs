using Korvane.Platform.Audio;
using Korvane.Desktop.Window;
using Korvane.Platform.Diagnostics;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Audio;

/// <summary>
/// Plays the active scene's <see cref="AudioSystem"/> through one raylib audio stream fed by the headless
/// <see cref="AudioMixer"/>. With no sound device (or no stream) the game runs silently: <see cref="Open"/> logs one
/// line and every later call does nothing. Only streams are used, never sound aliases, so an invalid device cannot
/// crash the program.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 48000;

    /// <summary>Frames per stream buffer: small, so a shot is heard within a frame or two.</summary>
    public const int BufferFrames = 1024;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _mix = new float[BufferFrames * 2];
    private readonly short[] _pcm = new short[BufferFrames * 2];
    private Raylib_cs.AudioStream _stream;
    private bool _deviceOpen;

    /// <summary>True once a device and stream are open and sound is being played.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Opens the sound device and the stream. Safe to call with no device; returns whether sound plays.</summary>
    public bool Open()
    {
        if (IsAvailable) return true;
        var probe = new List<string>();
        RaylibLog.Collect = probe;
        try
        {
            using (QuietStandardError.Begin()) InitAudioDevice();
        }
        finally
        {
            RaylibLog.Collect = null;
        }

        _deviceOpen = IsAudioDeviceReady(); // a device that failed to open must not be closed either
        if (!_deviceOpen)
        {
            string why = probe.Count > 0 ? $" ({LogText.Escape(probe[^1], 120)})" : "";
            Log.Info($"Audio: no sound device{why}; the game runs silently.");
            return false;
        }

        SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = LoadAudioStream(SampleRate, 16, 2);
        if (!IsAudioStreamValid(_stream))
        {
            Log.Info("Audio: the sound device gave no stream; the game runs silently.");
            return false;
        }

        PlayAudioStream(_stream);
        IsAvailable = true;
        return true;
    }

    /// <summary>
    /// Takes the voices of <paramref name="audio"/> (the active scene's system, or null when it has none) and tops up the
    /// stream. Call once per frame after the runtime's tick.
    /// </summary>
    public void Mix(AudioSystem? audio)
    {
        if (!IsAvailable) return;
        _mixer.Sync(audio);
        // Two buffers is all the stream holds; a slow frame may have drained both.
        for (int n = 0; n < 2 && IsAudioStreamProcessed(_stream); n++)
        {
            _mixer.Render(_mix);
            for (int i = 0; i < _mix.Length; i++) _pcm[i] = (short)(Math.Clamp(_mix[i] * _volume, -1f, 1f) * 32767f);
            fixed (short* p = _pcm) UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    /// <summary>The gain on everything mixed, 0 (silent) to 1 (the settings screen's volumes).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    private float _volume = 1f;

    /// <summary>Stops the stream and closes the device.</summary>
    public void Close()
    {
        if (IsAvailable) UnloadAudioStream(_stream);
        IsAvailable = false;
        if (_deviceOpen) CloseAudioDevice();
        _deviceOpen = false;
    }

    /// <inheritdoc />
    public void Dispose() => Close();
}
