using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Audio;

/// <summary>
/// The scene's audio model: the voices being played, their time, and how loud and where each is heard from the
/// listener. It never touches a sound device: headless, sounds keep time in silence; on the desktop the mixer reads
/// <see cref="Voices"/> after each frame.
/// </summary>
/// <remarks>
/// Voices advance in the late frame by real time times their pitch (sound goes on while the game is paused, as the
/// pause screen's clicks need; set <see cref="Paused"/> to hold game sounds). A voice started during a frame begins at
/// time 0 and first advances in the next frame, which is when the mixer first plays it.
/// </remarks>
public sealed class AudioSystem : SceneSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.Audio;

    /// <summary>The most voices that play at once; starting another drops the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private long _nextId;
    private bool _warnedNoListener;
    private float _masterVolume = 1f;

    /// <summary>The voices playing now, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener that hears the scene (the last one enabled), or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Holds every voice whose emitter does not ignore the pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Overall volume, 0 … 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>Plays <paramref name="clip"/> once at a fixed world position, fully 3D (an explosion, a ricochet).</summary>
    public AudioVoice? PlayAtPoint(SoundClip? clip, Vec3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var v = Add(new AudioVoice(++_nextId, clip, null, oneShot: true, Clamp01(volume), Scene.Runtime.Clock.FrameCount));
        v.Position = position;
        v.Spatial = true;
        v.SpatialBlend = 1f;
        Hear(v);
        return v;
    }

    internal void Register(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    internal void PlayMain(SoundEmitter emitter, SoundClip clip)
    {
        if (emitter.MainVoice is { } playing)
        {
            _voices.Remove(playing);
            Retire(playing);
        }
        var v = Add(NewVoice(emitter, clip, oneShot: false, 1f));
        emitter.MainVoice = v;
        Hear(v);
    }

    internal void PlayOneShot(SoundEmitter emitter, SoundClip clip, float volumeScale)
    {
        var v = Add(NewVoice(emitter, clip, oneShot: true, volumeScale));
        Hear(v);
    }

    /// <summary>A voice for a new play of the emitter: one of its ended voices re-armed, or a new one.</summary>
    private AudioVoice NewVoice(SoundEmitter emitter, SoundClip clip, bool oneShot, float volumeScale)
    {
        int frame = Scene.Runtime.Clock.FrameCount;
        if (emitter.SpareVoices.TryPop(out var spare))
        {
            spare.Arm(++_nextId, clip, oneShot, volumeScale, frame);
            return spare;
        }
        return new AudioVoice(++_nextId, clip, emitter, oneShot, volumeScale, frame);
    }

    /// <summary>A voice taken out of the list: its play is over, so its emitter may re-arm it later.</summary>
    private static void Retire(AudioVoice voice)
    {
        if (!voice.Live) return;
        voice.Live = false;
        voice.Emitter?.SpareVoices.Push(voice);
    }

    internal void StopEmitter(SoundEmitter emitter)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Emitter, emitter)) continue;
            _voices.RemoveAt(i);
            Retire(v);
        }
        emitter.MainVoice = null;
    }

    /// <inheritdoc />
    protected internal override void OnLateFrame(float deltaTime)
    {
        var clock = Scene.Runtime.Clock;
        float dt = clock.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var emitter = v.Emitter;
            if (emitter != null && !emitter.IsActiveAndEnabled)
            {
                Remove(i);
                continue;
            }

            Hear(v);
            if (v.StartFrame == clock.FrameCount || v.IsPaused) continue;
            v.Time += dt * v.Pitch;
            float length = v.Clip.Length;
            if (v.Time < length) continue;
            if (v.Loop && length > 0f) v.Time %= length;
            else Remove(i);
        }
    }

    /// <inheritdoc />
    protected internal override void OnUnload()
    {
        foreach (var v in _voices)
        {
            if (v.Emitter != null) v.Emitter.MainVoice = null;
            Retire(v);
        }
        _voices.Clear();
        _listeners.Clear();
    }

    /// <summary>
    /// The distance attenuation of a 3D sound at <paramref name="distance"/> with the given rolloff: 1 up to
    /// <paramref name="minDistance"/>, then falling to the value at <paramref name="maxDistance"/>.
    /// </summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        if (!(distance > minDistance)) return 1f;
        if (maxDistance <= minDistance) return 0f;
        if (rolloff == AudioRolloff.Linear) return Math.Clamp(1f - (distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
        return minDistance / MathF.Min(distance, maxDistance);
    }

    private AudioVoice Add(AudioVoice voice)
    {
        if (_voices.Count >= MaxVoices)
        {
            int drop = 0;
            for (int i = 0; i < _voices.Count; i++)
            {
                if (_voices[i].IsOneShot)
                {
                    drop = i;
                    break;
                }
            }

            Remove(drop);
        }

        _voices.Add(voice);
        voice.Live = true;
        return voice;
    }

    private void Remove(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.Emitter != null && ReferenceEquals(v.Emitter.MainVoice, v)) v.Emitter.MainVoice = null;
        Retire(v);
    }

    /// <summary>Works out how the listener hears a voice now: gain from volumes and distance, pan from direction.</summary>
    private void Hear(AudioVoice v)
    {
        var e = v.Emitter;
        float volume = v.VolumeScale * _masterVolume;
        float blend = v.SpatialBlend;
        float flatPan = 0f;
        if (e != null)
        {
            volume *= e.Mute ? 0f : e.Volume;
            v.Pitch = e.Pitch;
            v.Loop = !v.IsOneShot && e.Loop;
            v.IsPaused = (e.IsPaused || Paused) && !e.IgnorePause;
            v.Position = e.Node.Position;
            blend = e.SpatialBlend;
            flatPan = Math.Clamp(e.StereoPan, -1f, 1f);
            v.SpatialBlend = blend;
        }
        else
        {
            v.IsPaused = Paused;
        }

        float attenuation = 1f, side = 0f;
        var listener = Listener;
        if (blend > 0f && listener == null && !_warnedNoListener)
        {
            Log.Info("Audio: no AudioListener in the scene; 3D sounds play unattenuated.");
            _warnedNoListener = true;
        }

        if (blend > 0f && listener != null)
        {
            var ear = listener.Node;
            var d = v.Position - ear.Position;
            float dist = d.Length();
            float min = e?.MinDistance ?? 1f, max = e?.MaxDistance ?? 100f;
            attenuation = Attenuation(e?.Rolloff ?? AudioRolloff.Logarithmic, dist, min, max);
            side = dist > 1e-4f ? Vec3.Dot(d / dist, ear.Right) : 0f;
        }

        v.Gain = Clamp01(volume * (1f - blend + blend * attenuation));
        v.Pan = Math.Clamp(flatPan * (1f - blend) + side * blend, -1f, 1f);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
