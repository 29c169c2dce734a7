namespace Korvane.Platform.Rendering;

/// <summary>
/// A linear colour with alpha, each channel nominally in [0, 1]. The render model's own colour type, so that nothing
/// above the desktop program depends on a drawing library.
/// </summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Rgba White = new(1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static readonly Rgba Black = new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a 0xRRGGBB value and an alpha.</summary>
    public static Rgba FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>The red, green and blue channels.</summary>
    public Vec3 Rgb => new(R, G, B);

    /// <summary>This colour with another alpha.</summary>
    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Interpolates channel by channel with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Multiplies channel by channel (tinting).</summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales the colour channels and keeps the alpha.</summary>
    public static Rgba operator *(Rgba a, float scale) => new(a.R * scale, a.G * scale, a.B * scale, a.A);

    /// <summary>True when every channel is a finite number.</summary>
    public bool IsFinite => float.IsFinite(R) && float.IsFinite(G) && float.IsFinite(B) && float.IsFinite(A);
}
