namespace Korvane.Platform.Input;

/// <summary>
/// Maps window pixels to the 1024 × 576 reference space that the UI and touches use. The window is scaled uniformly
/// so the reference rectangle always fits; on a window of another aspect ratio the reference space grows along the
/// longer side (a 1280 × 576 reference screen on a 20:9 window), so nothing is cropped. Reference space has its
/// origin at the bottom-left with y up; windows have theirs at the top-left with y down.
/// </summary>
public readonly struct ReferenceScreen
{
    /// <summary>Width of the reference space the screens are designed for.</summary>
    public const float ReferenceWidth = 1024f;

    /// <summary>Height of the reference space the screens are designed for.</summary>
    public const float ReferenceHeight = 576f;

    /// <summary>Fits the reference space into a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public ReferenceScreen(float windowWidth, float windowHeight)
    {
        if (!(windowWidth >= 1f) || !(windowHeight >= 1f) || !float.IsFinite(windowWidth) || !float.IsFinite(windowHeight))
        {
            windowWidth = ReferenceWidth;
            windowHeight = ReferenceHeight;
        }

        WindowSize = new Vec2(windowWidth, windowHeight);
        Scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        Size = WindowSize / Scale;
    }

    /// <summary>The reference screen of a window exactly 1024 × 576 pixels.</summary>
    public static ReferenceScreen Default => new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window size in pixels.</summary>
    public Vec2 WindowSize { get; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; }

    /// <summary>The screen's size in reference pixels (at least 1024 × 576).</summary>
    public Vec2 Size { get; }

    /// <summary>Converts a window pixel position (top-left origin, y down) to reference space.</summary>
    public Vec2 WindowToReference(Vec2 window) => new(window.X / Scale, (WindowSize.Y - window.Y) / Scale);

    /// <summary>Converts a window pixel movement (y down) to a reference-space movement (y up).</summary>
    public Vec2 WindowDeltaToReference(Vec2 windowDelta) => new(windowDelta.X / Scale, -windowDelta.Y / Scale);

    /// <summary>Converts a reference-space position to window pixels (top-left origin, y down).</summary>
    public Vec2 ReferenceToWindow(Vec2 reference) => new(reference.X * Scale, WindowSize.Y - reference.Y * Scale);
}
