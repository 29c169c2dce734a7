namespace Korvane.Platform.Rendering;

/// <summary>
/// A pattern the lighting shader lays over a surface in world space, so that distance and motion read on large flat
/// areas without textures.
/// </summary>
public enum SurfacePattern
{
    /// <summary>The plain colour.</summary>
    Plain,

    /// <summary>A faint one-metre checker (concrete slabs, floors).</summary>
    Checker,

    /// <summary>A faint blotchy noise (ground, sandbags, painted metal).</summary>
    Noise,
}
