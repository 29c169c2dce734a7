using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>
/// A light. A directional light (the sun) shines along its node's forward axis and may cast the scene's shadows; a
/// point light shines from its node's position out to <see cref="Range"/>; a spot light does the same inside a cone
/// around the node's forward axis (<see cref="SpotAngle"/>, softened inside <see cref="InnerSpotAngle"/>). Point and
/// spot lights cast no shadows. The scene's ambient light is in <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Component
{
    /// <summary>The widest cone a spot light takes, in degrees (a wider one would no longer be a cone).</summary>
    public const float MaxSpotAngle = 179f;

    private float _intensity = 1f;
    private float _range = 8f;
    private float _shadowStrength = 0.75f;
    private float _spotAngle = 30f;
    private float _innerSpotAngle = 20f;
    [NoClone] private RenderWorld? _world;

    /// <summary>Directional, point or spot.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour (a warm white by default).</summary>
    public Rgba Color { get; set; } = new(1f, 0.94f, 0.82f);

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) && value >= 0f ? value : _intensity;
    }

    /// <summary>The distance at which a point or spot light has faded out, in metres (above 0).</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) && value > 0f ? value : _range;
    }

    /// <summary>
    /// The full opening angle of a spot light's cone, edge to edge, in degrees: above 0 up to
    /// <see cref="MaxSpotAngle"/>. Nothing outside it is lit.
    /// </summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsFinite(value) && value > 0f && value <= MaxSpotAngle ? value : _spotAngle;
    }

    /// <summary>
    /// The full opening angle of a spot light's fully lit core, in degrees: 0 up to <see cref="MaxSpotAngle"/>. Between
    /// it and <see cref="SpotAngle"/> the light fades smoothly to nothing; a core as wide as the cone or wider gives a
    /// hard edge.
    /// </summary>
    public float InnerSpotAngle
    {
        get => _innerSpotAngle;
        set => _innerSpotAngle = float.IsFinite(value) && value >= 0f && value <= MaxSpotAngle ? value : _innerSpotAngle;
    }

    /// <summary>Whether a directional light casts the shadow map (point and spot lights never do).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>How dark shadows are: 0 leaves them as lit, 1 removes all of this light inside them.</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _shadowStrength;
    }

    /// <summary>The direction the light travels (the node's forward axis).</summary>
    public Vec3 Direction => Node.Forward;

    /// <summary>The light's colour times its intensity.</summary>
    public Vec3 Radiance => Color.Rgb * _intensity;

    /// <summary>The cosine of half <see cref="SpotAngle"/>: a direction from the light whose cosine to its axis is below this is unlit.</summary>
    public float SpotOuterCos => MathF.Cos(_spotAngle * (MathF.PI / 360f));

    /// <summary>
    /// The cosine of half the fully lit core's angle (the core no wider than the cone), always a little above
    /// <see cref="SpotOuterCos"/> so the fade between the two never divides by zero.
    /// </summary>
    public float SpotInnerCos
    {
        get
        {
            float outer = SpotOuterCos;
            float inner = MathF.Cos(MathF.Min(_innerSpotAngle, _spotAngle) * (MathF.PI / 360f));
            return MathF.Max(inner, outer + 1e-4f);
        }
    }

    /// <summary>
    /// How much of this light reaches <paramref name="worldPoint"/>, 0 to 1, before the surface's facing: 1 everywhere
    /// for a directional light; for point and spot lights the fade with distance, squared, to nothing at
    /// <see cref="Range"/>; for a spot light also the fade across the cone's soft edge. Shadows are not considered.
    /// </summary>
    public float FalloffAt(Vec3 worldPoint)
    {
        if (Type == LightType.Directional) return 1f;
        var toPoint = worldPoint - Node.Position;
        float distance = toPoint.Length();
        float fade = Math.Clamp(1f - distance / _range, 0f, 1f);
        fade *= fade;
        if (Type != LightType.Spot || fade <= 0f) return fade;
        if (distance < 1e-4f) return fade;
        float cos = Vec3.Dot(toPoint / distance, Vec3.Normalize(Direction));
        return fade * SmoothStep(SpotOuterCos, SpotInnerCos, cos);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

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
