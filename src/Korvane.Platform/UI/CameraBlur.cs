using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// The blur effect on a camera: while this component is enabled on an active node (put it on the camera's node), the
/// renderer blurs the 3D view under the UI (pause and end-of-mission screens switch it on and off).
/// </summary>
public sealed class CameraBlur : Component
{
    private float _strength = 6f;

    /// <summary>Blur radius in reference pixels.</summary>
    public float Strength
    {
        get => _strength;
        set => _strength = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene?.GetSystem<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (Scene != null && Scene.TryGetSystem<UiSystem>(out var ui)) ui.Unregister(this);
    }
}
