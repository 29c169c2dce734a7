using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>A listed sound object announced that it still plays; see <see cref="AudiosBeingPlayedMGR.onAudioStillPlaying"/>.</summary>
public delegate void AudioStillPlayingHandler(AudioEventMonoB mb, SoundEmitter? audioSource, SceneNode? owner,
    AudioEventMonoB.AudioType audType);
