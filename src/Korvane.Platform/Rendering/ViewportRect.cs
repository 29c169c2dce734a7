namespace Korvane.Platform.Rendering;

/// <summary>The part of the window a camera draws into, as fractions of its width and height from the top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole window.</summary>
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);

    /// <summary>This rectangle clamped inside the window; an empty or broken one becomes <see cref="Full"/>.</summary>
    public ViewportRect Clamped()
    {
        if (!float.IsFinite(X + Y + Width + Height)) return Full;
        float x = Math.Clamp(X, 0f, 1f), y = Math.Clamp(Y, 0f, 1f);
        float w = Math.Clamp(Width, 0f, 1f - x), h = Math.Clamp(Height, 0f, 1f - y);
        return w > 0f && h > 0f ? new ViewportRect(x, y, w, h) : Full;
    }
}
