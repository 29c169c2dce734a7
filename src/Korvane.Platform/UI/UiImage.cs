namespace Korvane.Platform.UI;

/// <summary>How <see cref="UiImage.FillAmount"/> cuts an image.</summary>
public enum ImageFillMethod
{
    /// <summary>Filled from the left edge.</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge.</summary>
    Vertical,
    /// <summary>Filled clockwise from the top, like a clock hand.</summary>
    Radial,
}

/// <summary>A rectangle of colour, optionally showing a sprite (tinted by the colour) and cut by a fill amount.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    /// <summary>The picture, or null for a plain colour rectangle.</summary>
    public UiSprite? Sprite { get; set; }

    /// <summary>How much of the image shows, 0 … 1 (health bars, cool-downs).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>How the fill amount cuts the image.</summary>
    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (letterboxed).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Turns the image about its centre, in degrees counter-clockwise on screen (crosshair pieces).</summary>
    public float Rotation { get; set; }

    /// <summary>Draws as a circle inscribed in the rectangle (stick bases and knobs).</summary>
    public bool Circle { get; set; }

    /// <inheritdoc />
    public override bool RaycastTarget { get; set; } = true;
}
