using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The scene's registry of audible sounds, on the effects holder: sound objects (<see cref="AudioEventMonoB"/>) join it
/// before their first frame and leave it when destroyed; listeners (the AI's hearing) learn of both through its events.
/// </summary>
public sealed class AudiosBeingPlayedMGR : Component
{
    /// <summary>The sound objects living now, in the order they joined.</summary>
    [NoClone] public List<AudioEventMonoB> audiosBeingPlayed = new();

    /// <summary>A sound object joined.</summary>
    public event NewAudioAddedHandler? onAudioStartedInstantiated;

    /// <summary>A sound object is being destroyed and has left.</summary>
    public event AudioDestroyedHandler? onAudioDestroyed;

    /// <summary>
    /// A sound object announced that it still plays. Listeners of many sounds subscribe here once instead of to each
    /// sound's own <see cref="AudioEventMonoB.onAudioPlaying"/>: a squad's ears joining and leaving every shot's event
    /// would rebuild its delegate list for each of them.
    /// </summary>
    public event AudioStillPlayingHandler? onAudioStillPlaying;

    /// <summary>Raises <see cref="onAudioStillPlaying"/>.</summary>
    public void AudioStillPlaying(AudioEventMonoB mb, SoundEmitter? audioSource, SceneNode? owner, AudioEventMonoB.AudioType audType) =>
        onAudioStillPlaying?.Invoke(mb, audioSource, owner, audType);

    /// <summary>Lists <paramref name="aemb"/> and raises <see cref="onAudioStartedInstantiated"/>.</summary>
    public void AddBeingPlayedAudio(AudioEventMonoB? aemb)
    {
        if (aemb == null) return;
        audiosBeingPlayed.Add(aemb);
        AudioAdded(aemb, aemb.audioSc, aemb.owner, aemb.audioType);
    }

    /// <summary>Unlists <paramref name="aemb"/> and raises <see cref="onAudioDestroyed"/>; nothing when it is not listed.</summary>
    public void RemoveAudio(AudioEventMonoB? aemb)
    {
        if (aemb == null || !audiosBeingPlayed.Remove(aemb)) return;
        AudioDestroyed(aemb, aemb.audioSc, aemb.owner, aemb.audioType);
    }

    /// <summary>Raises <see cref="onAudioStartedInstantiated"/>.</summary>
    public void AudioAdded(AudioEventMonoB mb, SoundEmitter? audioSource, SceneNode? owner, AudioEventMonoB.AudioType audType) =>
        onAudioStartedInstantiated?.Invoke(mb, audioSource, owner, audType);

    /// <summary>Raises <see cref="onAudioDestroyed"/>.</summary>
    public void AudioDestroyed(AudioEventMonoB mb, SoundEmitter? audioSource, SceneNode? owner, AudioEventMonoB.AudioType audType) =>
        onAudioDestroyed?.Invoke(mb, audioSource, owner, audType);
}
