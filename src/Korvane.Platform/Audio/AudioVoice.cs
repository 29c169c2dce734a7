namespace Korvane.Platform.Audio;

/// <summary>
/// One sound being played: an emitter's clip, one of its one-shots, or a sound played at a point. The
/// <see cref="AudioSystem"/> keeps its time and, each frame, its gain and pan as heard by the listener; the desktop
/// mixer reads those to make the sound.
/// </summary>
/// <remarks>
/// <see cref="Id"/> names one play. Once an emitter's voice has ended (run out, stopped, or replaced by a restart) the
/// emitter may play a later sound with the same object under a new <see cref="Id"/>, so pooled guns make no garbage:
/// follow a voice by its id, as the mixer does, rather than by keeping the object.
/// </remarks>
public sealed class AudioVoice
{
    internal AudioVoice(long id, SoundClip clip, SoundEmitter? emitter, bool oneShot, float volumeScale, int startFrame)
    {
        Emitter = emitter;
        Arm(id, clip, oneShot, volumeScale, startFrame);
    }

    /// <summary>A number unique to this play within its system (the mixer follows voices by it).</summary>
    public long Id { get; private set; }

    /// <summary>The clip played.</summary>
    public SoundClip Clip { get; private set; }

    /// <summary>The emitter playing it, or null for a sound played at a point.</summary>
    public SoundEmitter? Emitter { get; }

    /// <summary>True for a one-shot (it never loops and does not count as the emitter's clip).</summary>
    public bool IsOneShot { get; private set; }

    /// <summary>The one-shot's own volume factor.</summary>
    public float VolumeScale { get; private set; }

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

    internal int StartFrame { get; private set; }

    internal bool Spatial { get; set; }

    internal float SpatialBlend { get; set; }

    /// <summary>True while the voice is in its system's list of voices playing.</summary>
    internal bool Live { get; set; }

    /// <summary>Makes the voice a fresh play of <paramref name="clip"/> from its start, as a new voice would be.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Clip))]
    internal void Arm(long id, SoundClip clip, bool oneShot, float volumeScale, int startFrame)
    {
        Id = id;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        StartFrame = startFrame;
        Time = 0f;
        Pitch = 1f;
        Loop = false;
        Gain = 1f;
        Pan = 0f;
        Position = default;
        IsPaused = false;
        Spatial = false;
        SpatialBlend = 0f;
        Live = false;
    }
}
