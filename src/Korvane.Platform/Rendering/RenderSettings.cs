namespace Korvane.Platform.Rendering;

/// <summary>
/// A scene's sky, ambient light and fog. The defaults give the game's look: a cool blue sky that pales towards the
/// horizon, cool ambient light from above and warm bounce from below, and a light haze in the horizon's colour.
/// </summary>
public sealed class RenderSettings
{
    private float _fogDensity = 0.012f;

    /// <summary>The sky straight up.</summary>
    public Rgba SkyZenithColor { get; set; } = new(0.33f, 0.52f, 0.80f);

    /// <summary>The sky at the horizon.</summary>
    public Rgba SkyHorizonColor { get; set; } = new(0.74f, 0.81f, 0.88f);

    /// <summary>The sky below the horizon (seen only past the edge of the world).</summary>
    public Rgba SkyGroundColor { get; set; } = new(0.42f, 0.40f, 0.37f);

    /// <summary>Draws the sun's disc in the sky, in the direction the sun comes from.</summary>
    public bool SunDisc { get; set; } = true;

    /// <summary>Ambient light on surfaces facing up (light from the sky).</summary>
    public Rgba AmbientColor { get; set; } = new(0.36f, 0.40f, 0.48f);

    /// <summary>Ambient light on surfaces facing down (light bounced from the ground).</summary>
    public Rgba AmbientGroundColor { get; set; } = new(0.30f, 0.27f, 0.22f);

    /// <summary>Whether distant surfaces fade into <see cref="FogColor"/>.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>The colour of the haze (by default the horizon's, so the ground melts into the sky).</summary>
    public Rgba FogColor { get; set; } = new(0.74f, 0.81f, 0.88f);

    /// <summary>
    /// Density of the exponential-squared fog per metre, 0 or more: at distance d the fog covers
    /// 1 - exp(-(density·d)²) of a surface. 0.012 hides a fifth of a surface at 40 m and most of it beyond 150 m.
    /// </summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) && value >= 0f ? value : _fogDensity;
    }

    /// <summary>The share of a surface hidden by fog at <paramref name="distance"/> metres, in [0, 1].</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled || !(distance > 0f)) return 0f;
        float x = _fogDensity * distance;
        return 1f - MathF.Exp(-x * x);
    }
}
