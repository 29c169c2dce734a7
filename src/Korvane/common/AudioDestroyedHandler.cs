using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>A sound object left the registry because it is being destroyed: the same four values as when it joined.</summary>
public delegate void AudioDestroyedHandler(AudioEventMonoB mb, SoundEmitter? audioSource, SceneNode? owner,
    AudioEventMonoB.AudioType audType);
