using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>A sound object joined the registry: the object, its source, who made it (may be null) and its kind.</summary>
public delegate void NewAudioAddedHandler(AudioEventMonoB mb, SoundEmitter? audioSource, SceneNode? owner,
    AudioEventMonoB.AudioType audType);
