using Korvane.Platform.Scenes;

namespace Korvane.Platform.Audio;

/// <summary>
/// A sound source on a node: plays its <see cref="Clip"/> (or overlapping one-shots) at the node's position. Headless
/// it keeps time with no sound, so <see cref="IsPlaying"/> turns false when a clip that does not loop runs out.
/// Disabling the emitter or deactivating its node stops it.
/// </summary>
public sealed class SoundEmitter : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _blend = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 100f;
    [NoClone] private readonly Stack<AudioVoice> _spareVoices = new();
    [NoClone] private AudioVoice? _mainVoice;

    /// <summary>The clip that <see cref="Play"/> plays.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>Volume, 0 … 1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp01(value, _volume); }

    /// <summary>Playback rate, 0.05 … 4 (1 = as recorded; 2 = an octave up and twice as fast).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : _pitch;
    }

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip each time the emitter becomes active and enabled (on creation, and on re-activation).</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Silences the emitter while it keeps time.</summary>
    public bool Mute { get; set; }

    /// <summary>0 = a flat 2D sound (UI, music), 1 = fully positioned in 3D; between mixes the two.</summary>
    public float SpatialBlend { get => _blend; set => _blend = Clamp01(value, _blend); }

    /// <summary>Stereo position of the 2D part: −1 left … +1 right.</summary>
    public float StereoPan { get; set; }

    /// <summary>Distance up to which a 3D sound plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) && value > 0.01f ? value : _minDistance;
    }

    /// <summary>Distance at which the fade ends (silence for linear, the floor for logarithmic).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) && value > 0.02f ? value : _maxDistance;
    }

    /// <summary>How a 3D sound fades with distance.</summary>
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Keeps playing while the audio system is paused (UI sounds on the pause screen).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>True while the emitter's clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => MainVoice != null;

    /// <summary>Seconds into the clip that is playing (0 when stopped).</summary>
    public float Time => MainVoice?.Time ?? 0f;

    /// <summary>True while <see cref="Pause"/> holds the emitter.</summary>
    public bool IsPaused { get; private set; }

    // A clone starts silent: the voice belongs to the emitter that played it.
    internal AudioVoice? MainVoice { get => _mainVoice; set => _mainVoice = value; }

    /// <summary>This emitter's voices whose play has ended, kept to play later sounds with (a clone has its own).</summary>
    internal Stack<AudioVoice> SpareVoices => _spareVoices;

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it plays). Does nothing without a clip or while inactive.</summary>
    public void Play()
    {
        IsPaused = false;
        if (Clip == null || !IsActiveAndEnabled || Scene == null) return;
        Scene.GetSystem<AudioSystem>().PlayMain(this, Clip);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled || Scene == null) return;
        Scene.GetSystem<AudioSystem>().PlayOneShot(this, clip, Clamp01(volumeScale, 1f));
    }

    /// <summary>Stops the clip and every one-shot of this emitter.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (Scene != null && Scene.TryGetSystem<AudioSystem>(out var audio)) audio.StopEmitter(this);
    }

    /// <summary>Holds the emitter's sounds where they are.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Lets paused sounds go on.</summary>
    public void UnPause() => IsPaused = false;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnCreate) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    private static float Clamp01(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
