using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// Makes a sound object audible to the AI: it registers with the scene's sound registry (<see cref="AudiosBeingPlayedMGR"/>
/// on the effects holder) before its first frame, announces every <see cref="updateInterval"/> seconds that it is still
/// playing and who made it, and leaves the registry when it is destroyed.
/// </summary>
public sealed class AudioEventMonoB : Component, IPooledEffectPart
{
    /// <summary>The kinds of audible sound.</summary>
    public enum AudioType
    {
        /// <summary>A gun shot (also used for blasts and the like).</summary>
        GunShot = 0,
    }

    /// <summary>Seconds between the "still playing" announcements.</summary>
    public float updateInterval = 0.25f;

    /// <summary>The kind of sound.</summary>
    public AudioType audioType = AudioType.GunShot;

    /// <summary>The node of whoever made the sound (a character or a throwable); set by the spawning code; may be null.</summary>
    public SceneNode? owner;

    [NoClone] private SoundEmitter? _audioSc;
    [NoClone] private float lastUpTime = float.NegativeInfinity;
    [NoClone] private AudiosBeingPlayedMGR? abpMGR;
    [NoClone] private bool _listOnUpdate;

    /// <summary>"Still playing": in the object's first frame, then whenever more than <see cref="updateInterval"/> has passed.</summary>
    public event PlayedAudioHandler? onAudioPlaying;

    /// <summary>The object's own sound source, found at creation (may be null on a broken template).</summary>
    public SoundEmitter? audioSc => _audioSc;

    /// <summary>Raises <see cref="onAudioPlaying"/> when it has subscribers, then the registry's <see cref="AudiosBeingPlayedMGR.onAudioStillPlaying"/>.</summary>
    public void PlayingAudio(SoundEmitter? audioSource, SceneNode? owner, AudioType audType)
    {
        onAudioPlaying?.Invoke(audioSource, owner, audType);
        if (abpMGR != null && abpMGR.IsAlive) abpMGR.AudioStillPlaying(this, audioSource, owner, audType);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _audioSc = GetComponent<SoundEmitter>();
        // Without a registry the sound is never heard: said once here rather than failing at start and on destroy.
        abpMGR = EffectsHolder.FindAudioRegistry(Scene, this);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (abpMGR != null && abpMGR.IsAlive) abpMGR.AddBeingPlayedAudio(this);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_listOnUpdate)
        {
            _listOnUpdate = false;
            if (abpMGR != null && abpMGR.IsAlive) abpMGR.AddBeingPlayedAudio(this);
        }

        float now = Clock.Time;
        if (now - lastUpTime <= updateInterval) return;
        PlayingAudio(_audioSc, owner, audioType);
        lastUpTime = now;
    }

    /// <inheritdoc />
    public void OnReuse()
    {
        // Heard again as a new sound: listed in its first frame, as a fresh clone is at its start: by then the shooter has set the owner.
        lastUpTime = float.NegativeInfinity;
        _listOnUpdate = true;
    }

    /// <inheritdoc />
    public void OnRelease()
    {
        _listOnUpdate = false;
        abpMGR?.RemoveAudio(this);
        owner = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        abpMGR?.RemoveAudio(this);
        abpMGR = null;
    }
}
