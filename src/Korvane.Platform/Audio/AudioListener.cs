using Korvane.Platform.Scenes;

namespace Korvane.Platform.Audio;

/// <summary>
/// The ears of the scene, put on the active camera's node: 3D sounds are attenuated by their distance from it and
/// panned by which side of it they are on. When several are live, the one enabled last listens.
/// </summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc />
    protected internal override void OnEnable() => Scene?.GetSystem<AudioSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (Scene != null && Scene.TryGetSystem<AudioSystem>(out var audio)) audio.Unregister(this);
    }
}
