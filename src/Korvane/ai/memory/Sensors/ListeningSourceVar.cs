using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>One sound the hearing sensor is listening to, and the suspicion it feeds.</summary>
public class ListeningSourceVar
{
    /// <summary>A listening entry for <paramref name="sound"/>.</summary>
    public ListeningSourceVar(AIInfoSuspicion info, SceneNode? transformId, SoundEmitter? audioSource, AudioEventMonoB sound)
    {
        this.info = info;
        this.transformId = transformId;
        this.audioSource = audioSource;
        this.sound = sound;
    }

    /// <summary>The suspicion this sound feeds.</summary>
    public AIInfoSuspicion info;

    /// <summary>Who made the sound, or the emitter's node when nobody is named.</summary>
    public SceneNode? transformId;

    /// <summary>The emitter playing the sound.</summary>
    public SoundEmitter? audioSource;

    /// <summary>The sound object itself, so an entry is forgotten with its sound even when it has no emitter.</summary>
    public AudioEventMonoB sound;
}
