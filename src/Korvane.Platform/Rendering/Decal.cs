namespace Korvane.Platform.Rendering;

/// <summary>A flat mark on a surface (a bullet hole, a scorch): a square quad lying on the surface, facing out along its normal.</summary>
public struct Decal
{
    /// <summary>The centre of the mark, on the surface.</summary>
    public Vec3 Position;

    /// <summary>The surface's outward normal (unit length).</summary>
    public Vec3 Normal;

    /// <summary>The side of the square in metres.</summary>
    public float Size;

    /// <summary>Turn of the square about its normal, in degrees.</summary>
    public float RotationDegrees;

    /// <summary>The mark's colour and alpha before fading.</summary>
    public Rgba Color;

    /// <summary>Seconds since it was placed.</summary>
    public float Age;

    /// <summary>Seconds it stays; it fades out over the last second.</summary>
    public float Lifetime;

    /// <summary>Its opacity now: 1 until the last second of its life, then fading to 0.</summary>
    public readonly float Fade => Math.Clamp(Lifetime - Age, 0f, 1f);
}
