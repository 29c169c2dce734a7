using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Effects;

/// <summary>Fades the point light on its node from its set intensity to nothing over <see cref="duration"/> seconds.</summary>
public sealed class FlashFade : Component
{
    /// <summary>Seconds the flash takes to die.</summary>
    public float duration = 0.35f;

    [NoClone] private Light? _light;
    [NoClone] private float _start, _age;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _light = Node.GetComponent<Light>();
        _start = _light?.Intensity ?? 0f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_light == null) return;
        _age += Clock.DeltaTime;
        float t = duration > 0f ? Math.Clamp(_age / duration, 0f, 1f) : 1f;
        // Quick at first, like a real flash: most of the light goes in the first third.
        _light.Intensity = _start * (1f - t) * (1f - t);
    }
}
