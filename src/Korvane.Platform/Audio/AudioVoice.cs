namespace Korvane.Platform.Audio;

/// <summary>
/// One sound being played: an emitter's clip, one of its one-shots, or a sound played at a point. The
/// <see cref="AudioSystem"/> keeps its time and, each frame, its gain and pan as heard by the listener; the desktop
/// mixer reads those to make the sound.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, SoundClip clip, SoundEmitter? emitter, bool oneShot, float volumeScale, int startFrame)
    {
        Id = id;
        Clip = clip;
        Emitter = emitter;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        StartFrame = startFrame;
    }

    /// <summary>A number unique to this voice within its system (the mixer follows voices by it).</summary>
    public long Id { get; }

    /// <summary>The clip played.</summary>
    public SoundClip Clip { get; }

    /// <summary>The emitter playing it, or null for a sound played at a point.</summary>
    public SoundEmitter? Emitter { get; }

    /// <summary>True for a one-shot (it never loops and does not count as the emitter's clip).</summary>
    public bool IsOneShot { get; }

    /// <summary>The one-shot's own volume factor.</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip (wrapping when looping).</summary>
    public float Time { get; internal set; }

    /// <summary>Playback rate (1 = as recorded).</summary>
    public float Pitch { get; internal set; } = 1f;

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool Loop { get; internal set; }

    /// <summary>Loudness as heard, 0 … 1: volumes times distance attenuation.</summary>
    public float Gain { get; internal set; } = 1f;

    /// <summary>Stereo position as heard: −1 left … +1 right.</summary>
    public float Pan { get; internal set; }

    /// <summary>Where the sound is in the world.</summary>
    public Vec3 Position { get; internal set; }

    /// <summary>True while the voice is held still (listener pause or emitter pause).</summary>
    public bool IsPaused { get; internal set; }

    internal int StartFrame { get; }

    internal bool Spatial { get; set; }

    internal float SpatialBlend { get; set; }
}
