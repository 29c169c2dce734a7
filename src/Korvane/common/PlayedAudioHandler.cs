using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>A sound object's "still playing" announcement: its source, who made it (may be null) and its kind.</summary>
public delegate void PlayedAudioHandler(SoundEmitter? audioSource, SceneNode? owner, AudioEventMonoB.AudioType audType);
