namespace Korvane.Platform.Rendering;

/// <summary>What kind of light a <see cref="Light"/> is.</summary>
public enum LightType
{
    /// <summary>A light from infinitely far away along the node's forward axis (the sun); the only kind that casts shadows.</summary>
    Directional,

    /// <summary>A light shining from the node's position in every direction, fading to nothing at its range (muzzle flashes, explosions).</summary>
    Point,

    /// <summary>
    /// A cone of light from the node's position along its forward axis, fading with distance like a point light
    /// (flashlights, lamps); never casts shadows.
    /// </summary>
    Spot,
}
