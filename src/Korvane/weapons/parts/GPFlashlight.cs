using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A flashlight part: its light node is switched on and off by the gun's <see cref="ModifiableGun.FlashLightOnOff"/>.</summary>
public sealed class GPFlashlight : Component
{
    /// <summary>The light's node; active while the flashlight is on.</summary>
    public SceneNode? childFlashlight;

    /// <summary>The click played when the light goes on.</summary>
    public SceneNode? turnOnAudioPrefab;

    /// <summary>The click played when the light goes off.</summary>
    public SceneNode? turnOffAudioPrefab;
}
