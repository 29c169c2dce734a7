namespace Korvane.Platform.UI;

/// <summary>Easing curves for UI tweens: each maps progress 0 … 1 to 0 … 1 (some overshoot on the way).</summary>
public enum UiEase
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Fast start, gentle stop.</summary>
    OutCubic,
    /// <summary>Gentle start and stop.</summary>
    InOutSine,
    /// <summary>Overshoots a little, then settles (pop-up panels).</summary>
    OutBack,
}

/// <summary>Evaluates <see cref="UiEase"/> curves.</summary>
public static class UiEasing
{
    /// <summary>The eased value of <paramref name="t"/> (clamped to 0 … 1) on <paramref name="ease"/>.</summary>
    public static float Evaluate(UiEase ease, float t)
    {
        t = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 1f;
        switch (ease)
        {
            case UiEase.OutCubic:
                float u = 1f - t;
                return 1f - u * u * u;
            case UiEase.InOutSine:
                return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case UiEase.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float v = t - 1f;
                return 1f + c3 * v * v * v + c1 * v * v;
            default:
                return t;
        }
    }
}
