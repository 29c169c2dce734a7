using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>
/// A light. A directional light (the sun) shines along its node's forward axis and may cast the scene's shadows; a
/// point light shines from its node's position out to <see cref="Range"/>. The scene's ambient light is in
/// <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Component
{
    private float _intensity = 1f;
    private float _range = 8f;
    private float _shadowStrength = 0.75f;
    [NoClone] private RenderWorld? _world;

    /// <summary>Directional or point.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour (a warm white by default).</summary>
    public Rgba Color { get; set; } = new(1f, 0.94f, 0.82f);

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) && value >= 0f ? value : _intensity;
    }

    /// <summary>The distance at which a point light has faded out, in metres (above 0).</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) && value > 0f ? value : _range;
    }

    /// <summary>Whether a directional light casts the shadow map (point lights never do).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>How dark shadows are: 0 leaves them as lit, 1 removes all of this light inside them.</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : _shadowStrength;
    }

    /// <summary>The direction the light travels (the node's forward axis).</summary>
    public Vec3 Direction => Node.Forward;

    /// <summary>The light's colour times its intensity.</summary>
    public Vec3 Radiance => Color.Rgb * _intensity;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world = Scene!.GetSystem<RenderWorld>();
        _world.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
    }
}
